using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.DayNight;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Content.Story;

/// <summary>What <see cref="AltarSetup.Build"/> made: the altar, its rest, the skill window it opens and the two rest buttons.</summary>
public sealed record AltarParts(levelUpAltarScript Altar, AltarRest Rest, SceneObject Window, Button RestButton, Button WindowRestButton);

/// <summary>
/// The altar on the centre hill: walking in with skill points opens the skill window in slow motion;
/// while the player stands in the ring, a rest button on the HUD and one on the skill window heal body
/// and mind fully and turn the day to night.
/// </summary>
public static class AltarSetup
{
    public const string RestButtonName = "AltarRestButton", WindowRestButtonName = "AltarWindowRestButton";

    public static AltarParts Build(IslandScene scene)
    {
        var hud = scene.Hud ?? throw new InvalidOperationException("The HUD must be built before the altar is wired.");
        var player = scene.Player ?? throw new InvalidOperationException("The player must be spawned before the altar is wired.");
        var skills = hud.Skills ?? throw new InvalidOperationException("The skill window must be built before the altar is wired.");
        var place = scene.Places[IslandNames.Altar];
        var window = skills.Window.Root;

        var altar = place.AddComponent<levelUpAltarScript>(a =>
        {
            a.stats = player.Controller.stats;
            a.skillsWindow = window;
        });
        var rest = place.AddComponent<AltarRest>(r =>
        {
            r.health = player.Controller.health;
            r.mana = player.Controller.manaManager;
        });
        var restButton = UiKit.TextButton(hud.Panel, RestButtonName, "Rest at the altar", UiBuild.LowerCenter, new Vector2(0f, 230f), new Vector2(420f, 96f),
            rest.rest, primary: true, fontSize: 38f);
        var windowCard = window.Transform.Find("Window")?.SceneObject ?? window;
        var windowRest = UiKit.TextButton(windowCard, WindowRestButtonName, "Rest until night", UiBuild.LowerLeft, new Vector2(40f, 28f), new Vector2(300f, 64f),
            fontSize: 30f);
        windowRest.onClick.AddCall(rest.rest);
        windowRest.onClick.AddCall(altar.closeLevelUpWindow);
        windowRest.onClick.AddCall(ServiceCalls.GameplayMix);
        rest.restButtons = [restButton.SceneObject, windowRest.SceneObject];
        foreach (var b in rest.restButtons) b.SetActive(false);
        return new AltarParts(altar, rest, window, restButton, windowRest);
    }
}

/// <summary>Resting at the altar: full health and mana, and the day turned to night.</summary>
public sealed class AltarRest : Component
{
    public const string RestedHeading = "Rested", RestedText = "Body and mind are whole again";

    public HealthManager? health;
    public ManaManager? mana;
    /// <summary>Shown while the player stands in the ring.</summary>
    public List<SceneObject> restButtons = new();
    private int playersInside;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != TriggerEvent.PlayerTag) return;
        playersInside++;
        foreach (var b in restButtons) b.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != TriggerEvent.PlayerTag) return;
        playersInside = Math.Max(0, playersInside - 1);
        if (playersInside == 0)
            foreach (var b in restButtons) b.SetActive(false);
    }

    public void rest()
    {
        ServiceCalls.PlayClick(World);
        health?.fullyHeal();
        mana?.fullyHeal();
        World.FindComponent<LightManager>()?.changeTimeToNight();
        ServiceCalls.Notify(World, RestedHeading, RestedText, 3f);
    }
}
