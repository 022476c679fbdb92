using System.Globalization;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Content.Story;

/// <summary>What <see cref="AltarSetup.Build"/> made.</summary>
public sealed record AltarParts(levelUpAltarScript Altar, AltarRest Rest, SceneObject Window, Button RestButton, Button WindowRestButton, Button CloseButton);

/// <summary>
/// The altar on the centre hill: walking in with skill points opens its window in slow motion, and
/// while the player stands in the ring a rest button heals body and mind fully.
/// </summary>
public static class AltarSetup
{
    public const string WindowName = "AltarPanel", CloseButtonName = "AltarCloseButton", WindowRestButtonName = "AltarWindowRestButton",
        RestButtonName = "AltarRestButton";

    public static AltarParts Build(IslandScene scene)
    {
        var hud = scene.Hud ?? throw new InvalidOperationException("The HUD must be built before the altar is wired.");
        var player = scene.Player ?? throw new InvalidOperationException("The player must be spawned before the altar is wired.");
        var place = scene.Places[IslandNames.Altar];

        var rest = place.AddComponent<AltarRest>(r =>
        {
            r.health = player.Controller.health;
            r.mana = player.Controller.manaManager;
            // Resting sleeps until night: the sky step has built the island's clock by now.
            if (scene.LightManager is { } clock) r.changeTimeToNight = clock.changeTimeToNight;
        });
        var restButton = UiKit.TextButton(hud.Panel, RestButtonName, "Rest at the altar", UiBuild.LowerCenter, new Vector2(0f, 230f), new Vector2(420f, 96f),
            rest.rest, primary: true, fontSize: 38f);
        restButton.SceneObject.SetActive(false);
        rest.restButton = restButton.SceneObject;

        var (window, pointsText, windowRest, close) = Window(hud.Canvas);
        var altar = place.AddComponent<levelUpAltarScript>(a =>
        {
            a.stats = player.Controller.stats;
            a.skillsWindow = window;
        });
        rest.pointsText = pointsText;
        windowRest.onClick.AddCall(rest.rest);
        windowRest.onClick.AddCall(altar.closeLevelUpWindow);
        close.onClick.AddCall(() => ServiceCalls.PlayClick(scene.World));
        close.onClick.AddCall(altar.closeLevelUpWindow);
        return new AltarParts(altar, rest, window, restButton, windowRest, close);
    }

    private static (SceneObject root, Text points, Button rest, Button close) Window(SceneObject canvas)
    {
        var root = UiKit.Screen(canvas, WindowName, new UiColor(0.01f, 0.03f, 0.06f, 0.55f));
        var card = UiKit.RoundedPanel(root, "Card", UiBuild.Center, Vector2.Zero, new Vector2(980f, 520f), new UiColor(0.06f, 0.09f, 0.13f, 0.95f), 30f);
        UiKit.Label(card, "Title", "The Altar", UiBuild.UpperCenter, new Vector2(0f, -40f), new Vector2(900f, 90f), UiStyle.HeadingSize + 8f, bold: true,
            color: UiColor.FromHex("#8FE8FF"));
        UiKit.Label(card, "Text", "The stones hum with old power. Spend what you have learned, or rest until nightfall.",
            UiBuild.UpperCenter, new Vector2(0f, -150f), new Vector2(860f, 110f), 34f);
        var points = UiKit.Label(card, "SkillPointsText", "Skill points : 0", UiBuild.UpperCenter, new Vector2(0f, -270f), new Vector2(860f, 60f), 38f,
            bold: true, color: UiStyle.Accent);
        var rest = UiKit.TextButton(card, WindowRestButtonName, "Rest", UiBuild.LowerCenter, new Vector2(-190f, 48f), new Vector2(330f, 96f), primary: true);
        var close = UiKit.TextButton(card, CloseButtonName, "Leave", UiBuild.LowerCenter, new Vector2(190f, 48f), new Vector2(330f, 96f));
        root.SetActive(false);
        return (root, points, rest, close);
    }
}

/// <summary>Resting at the altar: full health and mana (and the night, once the island has a clock to turn).</summary>
public sealed class AltarRest : Component
{
    public const string RestedHeading = "Rested", RestedText = "Body and mind are whole again";

    public HealthManager? health;
    public ManaManager? mana;
    public SceneObject? restButton;
    public Text? pointsText;
    /// <summary>Turns the island's clock to night; wired when the island has a day-night clock.</summary>
    public Action? changeTimeToNight;
    private int playersInside;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != TriggerEvent.PlayerTag) return;
        playersInside++;
        restButton?.SetActive(true);
        if (pointsText != null)
            pointsText.text = "Skill points : " + SaveStore.GetInt(SavedKeys.SkillPoints, 0).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != TriggerEvent.PlayerTag) return;
        playersInside = Math.Max(0, playersInside - 1);
        if (playersInside == 0) restButton?.SetActive(false);
    }

    public void rest()
    {
        ServiceCalls.PlayClick(World);
        health?.fullyHeal();
        mana?.fullyHeal();
        changeTimeToNight?.Invoke();
        ServiceCalls.Notify(World, RestedHeading, RestedText, 3f);
    }
}
