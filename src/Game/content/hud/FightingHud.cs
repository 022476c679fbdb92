using Shadeborn.Engine;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Player;

namespace Shadeborn.Game.Content.Hud;

/// <summary>
/// Every fighting and levelling piece of the gameplay screen under one canvas. The island builder makes
/// it first, hands its parts to the player's components inside their configure steps
/// (<see cref="ApplyTo(HealthManager)"/> and the others), and wires the buttons once the components exist.
/// </summary>
public sealed class FightingHud
{
    public required PlayerBars Bars;
    public required StatsButton StatsButton;
    public required StatsWindow StatsWindow;
    public required WeaponPanel Weapons;

    public static FightingHud Create(SceneObject canvas) => new()
    {
        Bars = PlayerBars.Create(canvas),
        StatsButton = StatsButton.Create(canvas),
        Weapons = WeaponPanel.Create(canvas),
        StatsWindow = StatsWindow.Create(canvas),
    };

    public void ApplyTo(HealthManager health) => Bars.ApplyTo(health);
    public void ApplyTo(ManaManager mana) => Bars.ApplyTo(mana);
    public void ApplyTo(weaponsManager weapons) => Weapons.ApplyTo(weapons);

    /// <summary>Texts, bars, window and raise buttons of the stats (before its creation step reads them).</summary>
    public void ApplyTo(PlayerStats s)
    {
        var w = StatsWindow;
        s.statsWindow = w.Root;
        s.expFillBar = w.ExpFill;
        s.expFillBarGameplayScreen = StatsButton.ExpFill;
        s.levelText = w.LevelText;
        s.levelTextStatsButton = StatsButton.LevelText;
        s.strengthText = w.StrengthText;
        s.agilityText = w.AgilityText;
        s.intelligenceText = w.IntelligenceText;
        s.increaseStatButton = w.RaiseButtons;
        s.closeButton = w.CloseObject;
        s.levelUpBlink = StatsButton.Blink;
        s.AttributePointsText = w.PointsText;
        s.expText = w.ExpText;
        s.expTextGameplayScreen = StatsButton.ExpText;
    }

    /// <summary>Stats button, raise buttons, close buttons and the weapon button call their components.</summary>
    public void Wire(PlayerStats stats, weaponsManager weapons)
    {
        StatsButton.Button.onClick.AddCall(stats.showStats);
        StatsWindow.Close.onClick.AddCall(stats.closeStats);
        for (int i = 0; i < StatsWindow.Raise.Length; i++)
        {
            string attribute = StatsWindow.Attributes[i];
            StatsWindow.Raise[i].onClick.AddCall(() => stats.addStat(attribute));
        }
        Weapons.Wire(weapons);
    }
}
