using System.Numerics;
using System.Text.Json.Nodes;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Camera;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Player;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Services;

namespace Shadeborn.Game;

/// <summary>
/// The game's sections of the run report: the player, the camera, the creatures, the chapter, the
/// time of day, the panels on screen and the notifications raised. A section whose owner is not in
/// the scene is left out.
/// </summary>
public static partial class GameReport
{
    private static bool registered;

    public static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        RunReport.Contributors.Add(Contribute);
        RunReport.Contributors.Add(SkillsReport.Contribute);
        RunReport.Contributors.Add(SettingsReport.Contribute);
    }

    /// <summary>Adds the game's sections to <paramref name="report"/>.</summary>
    public static void Contribute(World world, JsonObject report)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(report);
        Daylight(world, report);
        var player = world.FindComponent<PlayerController>();
        if (player != null) report["player"] = Player(player);
        var camera = world.FindComponent<CameraController>();
        if (camera != null)
            report["camera"] = new JsonObject { ["offset"] = Vector(camera.offset), ["obstructed"] = camera.obstructed };
        var creatures = Creatures(world);
        if (creatures.Count > 0) report["creatures"] = creatures;
        report["panels"] = Panels(world);
        report["notifications"] = Notifications(world);
        StoryReport.Contribute(world, report);
        Ads.AdsReport.Contribute(world, report);
    }

    /// <summary>The player's body, locomotion, combat, health, mana, stats and weapon.</summary>
    public static JsonObject Player(PlayerController c)
    {
        var o = new JsonObject
        {
            ["position"] = Vector(c.Transform.Position),
            ["velocity"] = Vector(c.SceneObject.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero),
            ["grounded"] = c.Grounded,
            ["state"] = c.playerAnim != null ? c.playerAnim.GetCurrentState(0).Name : "",
            ["isSprinting"] = c.isSprinting,
            ["dead"] = c.dead,
        };
        if (c.health.Exists())
        {
            o["health"] = Round(c.health.currentHealth);
            o["maxHealth"] = Round(c.health.maxHealth);
        }
        if (c.manaManager.Exists())
        {
            o["mana"] = Round(c.manaManager.currentMana);
            o["maxMana"] = Round(c.manaManager.maxMana);
        }
        if (c.stats.Exists())
        {
            o["level"] = c.stats!.currentLevel;
            o["exp"] = Round(c.stats.currentExp);
            o["strength"] = c.stats.strength;
            o["agility"] = c.stats.agility;
            o["intelligence"] = c.stats.intelligence;
        }
        if (c.WeaponsManager.Exists() && c.WeaponsManager!.currentWeapon != null) o["weapon"] = c.WeaponsManager.currentWeapon.Name;
        o["inCombat"] = c.InCombat;
        o["combo"] = c.Combo;
        return o;
    }

    /// <summary>Every active creature (fighters and scripted enemies): name, tag, state, health, position.</summary>
    public static JsonArray Creatures(World world)
    {
        var list = new JsonArray();
        var fighters = new List<AIBehabiourScript>();
        world.FindComponents(fighters);
        foreach (var f in fighters) list.Add(Creature(f.SceneObject, f.AIState));
        var scripted = new List<EnemyBehaviourScript>();
        world.FindComponents(scripted);
        foreach (var e in scripted) list.Add(Creature(e.SceneObject, e.currentState.ToString()));
        return list;
    }

    private static JsonObject Creature(SceneObject o, string state)
    {
        var c = new JsonObject { ["name"] = o.Name, ["tag"] = o.Tag, ["state"] = state };
        var health = o.GetComponent<HealthManager>();
        if (health != null) c["health"] = Round(health.currentHealth);
        c["position"] = Vector(o.Transform.Position);
        return c;
    }

    /// <summary>Always-on layers of the canvas that are not panels a player switches between.</summary>
    private static readonly HashSet<string> Overlays = new(StringComparer.Ordinal) { "Notifications", "Fade", CreatureBars.HolderName };

    /// <summary>Every pop-up raised in this world: real time in seconds, heading, text.</summary>
    public static JsonArray Notifications(World world)
    {
        var list = new JsonArray();
        foreach (var n in NotificationLog.For(world))
            list.Add(new JsonObject { ["t"] = Math.Round(n.RealTime, 3), ["heading"] = n.Heading, ["text"] = n.Text });
        return list;
    }

    /// <summary>Names of the active panels directly under each active canvas, in drawing order (overlays left out).</summary>
    public static JsonArray Panels(World world)
    {
        var names = new JsonArray();
        foreach (var canvas in world.Ui.Canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            foreach (var child in canvas.Transform.Children)
                if (child.SceneObject.ActiveSelf && !Overlays.Contains(child.SceneObject.Name)) names.Add(child.SceneObject.Name);
        }
        return names;
    }

    internal static JsonArray Vector(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    internal static double Round(float v) => Math.Round(v, 3);
}
