/*
 * Opens and closes the stats window, slowing the game while it is open, and keeps the level,
 * experience, attribute and point displays current. Loading, gained experience, spent points and
 * boosts end in updateTexts, which compares each value with the one last shown and rewrites only
 * texts that differ. Callers must change the values first.
 */
using System.Globalization;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Player;

public partial class PlayerStats
{
    public const float WindowClockSpeed = 0.2f;
    public const float WindowPhysicsStep = 0.01f;
    public const float NormalPhysicsStep = 0.02f;

    // What each text last showed, so a frame that changes nothing builds no string.
    private int shownLevel = int.MinValue, shownExp = int.MinValue, shownExpTo = int.MinValue, shownPoints = int.MinValue;
    /// <summary>
    /// Loaded attributes are at least 1, so int.MinValue makes the first updateTexts write them
    /// all.
    /// </summary>
    private int shownStrength = int.MinValue, shownAgility = int.MinValue, shownIntelligence = int.MinValue;
    // The experience line changes with every whole point absorbed: its lines are made once per threshold.
    private AmountText expLine = new() { plain = true };

    /// <summary>Opens the stats window in slow motion with a finer physics step.</summary>
    public void showStats()
    {
        World.ClockSpeed = WindowClockSpeed;
        World.PhysicsStep = WindowPhysicsStep;
        if (statsWindow.Exists()) statsWindow!.SetActive(true);
        if (levelUpBlink.Exists()) levelUpBlink!.SetBool("blink", false);
        ServiceCalls.InPanelMix();
        // Only switches the buttons on; addStat hides them when the last point is spent.
        if (SavedValues.Points(SavedKeys.AttributePoints) > 0) SetRaiseButtons(true);
        ServiceCalls.PlayClick(World);
    }

    public void closeStats()
    {
        // Fixed values, not those in force before the window opened.
        World.ClockSpeed = 1f;
        World.PhysicsStep = NormalPhysicsStep;
        if (statsWindow.Exists()) statsWindow!.SetActive(false);
        ServiceCalls.PlayClick(World);
        ServiceCalls.GameplayMix();
    }

    public void updateTexts()
    {
        if (currentLevel != shownLevel)
        {
            shownLevel = currentLevel;
            var line = "Level : " + Num(currentLevel);
            SetText(levelText, line);
            SetText(levelTextStatsButton, line);
        }

        // Needs expToLevelUp set beforehand. During a level-up this runs twice: 120 experience at
        // level 1 gives 120 / 100 = 1.2, then addExp subtracts the threshold and it becomes 20 /
        // 150, about 0.13.
        float fill = currentExp / expToLevelUp;
        if (expFillBar.Exists()) expFillBar!.fillAmount = fill;
        if (expFillBarGameplayScreen.Exists()) expFillBarGameplayScreen!.fillAmount = fill;

        // The cast drops the fraction, so 99.9 shows as 99.
        int exp = (int)currentExp;
        if (exp != shownExp || expToLevelUp != shownExpTo)
        {
            shownExp = exp;
            shownExpTo = expToLevelUp;
            var line = expLine.Line(exp, expToLevelUp, "XP");
            SetText(expText, line);
            SetText(expTextGameplayScreen, line);
        }

        // Attributes shown here include running boosts.
        if (strength != shownStrength) { shownStrength = strength; SetText(strengthText, "Strength : " + Num(strength)); }
        if (agility != shownAgility) { shownAgility = agility; SetText(agilityText, "Agility : " + Num(agility)); }
        if (intelligence != shownIntelligence) { shownIntelligence = intelligence; SetText(intelligenceText, "Intelligence : " + Num(intelligence)); }

        // Read from the store, so new points must be saved before this call.
        int points = SavedValues.Points(SavedKeys.AttributePoints);
        if (points != shownPoints) { shownPoints = points; SetText(AttributePointsText, Num(points)); }
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? t, string value)
    {
        if (t.Exists()) t!.text = value;
    }
}
