using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Player;
using Shadeborn.Game.Skills;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// The small health bars over the creatures, on a canvas of their own drawn under the HUD's, so the
/// HUD's controls and windows cover them. All bars hang under one full-screen holder.
/// </summary>
public static class CreatureBars
{
    public const string CanvasName = "Creature Bars Canvas";
    /// <summary>The holder under the canvas; an overlay, not a panel.</summary>
    public const string HolderName = "CreatureBars";
    /// <summary>How far above the top of a creature's capsule its bar floats (m).</summary>
    public const float Clearance = 0.45f;

    /// <summary>The bars' holder, on a canvas one sort order below <paramref name="hudCanvas"/>'s.</summary>
    public static SceneObject CreateHolder(World world, SceneObject hudCanvas)
    {
        int hudOrder = hudCanvas.GetComponent<Canvas>()?.sortOrder
            ?? throw new ArgumentException($"'{hudCanvas.Name}' carries no canvas.", nameof(hudCanvas));
        var canvas = world.CreateCanvas(CanvasName, hudOrder - 1);
        return canvas.CreateStretched(HolderName);
    }

    /// <summary>
    /// A bar for <paramref name="creature"/> under <paramref name="holder"/>, filled by the creature's
    /// health, green for the player's side and red for the rest; it is switched on and off with the
    /// creature and goes when the creature goes.
    /// </summary>
    public static CreatureHealthBar Add(SceneObject holder, SceneObject creature)
    {
        var health = creature.GetComponent<HealthManager>()
            ?? throw new ArgumentException($"'{creature.Name}' has no health to show.", nameof(creature));
        float top = creature.GetComponent<CapsuleCollider>()?.Height ?? 2f;
        var color = Sides.IsPlayersSide(creature) ? HudWidgets.AllyGreen : HudWidgets.HealthRed;
        var (bar, fill) = CreatureHealthBar.Create(holder, creature, health, top + Clearance, color);
        // A creature hidden by a hill, a wall or foliage shows no bar floating over what hides it.
        bar.occluderMask = SceneLayers.SunBlockingMask;
        // Creation callbacks of a scene being built wait for its end, so this still precedes the health's start.
        health.healthFillImage = fill;
        creature.AddComponent<CreatureBarLink>(l => l.bar = bar.SceneObject);
        bar.SceneObject.SetActive(creature.ActiveInHierarchy);
        return bar;
    }
}

/// <summary>Keeps a creature's health bar switched on exactly while the creature is, and removes it with the creature.</summary>
public sealed class CreatureBarLink : Component
{
    public SceneObject? bar;

    protected override void OnEnable()
    {
        if (bar.Exists()) bar!.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (bar.Exists()) bar!.SetActive(false);
    }

    protected override void OnRemove()
    {
        if (bar.Exists()) World.Remove(bar);
    }
}
