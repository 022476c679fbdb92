using System.Numerics;
using System.Text.Json.Nodes;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Game.Camera;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Services;

namespace Shadeborn.Game;

/// <summary>
/// The game's sections of the run report: the player, the camera, the creatures, the chapter, the
/// time of day, the panels on screen and the notifications raised. A section whose owner is not in
/// the scene is left out.
/// </summary>
public static class GameReport
{
    private static bool registered;

    public static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        RunReport.Contributors.Add(Contribute);
    }

    /// <summary>Adds the game's sections to <paramref name="report"/>.</summary>
    public static void Contribute(World world, JsonObject report)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(report);
        var info = IslandSceneInfo.instance;
        if (info != null && info.World == world) report["timeOfDay"] = Round(info.timeOfDay);
        var camera = world.FindComponent<CameraController>();
        if (camera != null)
            report["camera"] = new JsonObject { ["offset"] = Vector(camera.offset), ["obstructed"] = camera.obstructed };
        report["panels"] = Panels(world);
        report["notifications"] = Notifications(world);
    }

    /// <summary>Always-on layers of the canvas that are not panels a player switches between.</summary>
    private static readonly HashSet<string> Overlays = new(StringComparer.Ordinal) { "Notifications", "Fade" };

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
