using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Player;

/// <summary>
/// The player's attributes, level and experience: loaded at creation, saved as they change, shown in
/// the stats window and on the gameplay screen. Every attribute change asks the controller to
/// recompute the working numbers.
/// </summary>
public partial class PlayerStats : Component
{
    public const int PointsPerLevel = 2;
    public const float LevelUpEffectSeconds = 5f;
    public const float KeyExp = 50f;
    public const string LevelUpHeading = "Level Up";
    public const string LevelUpTextPrefix = "You Have Leveled Up Your Current Level is ";
    public const string Strength = "strength", Intelligence = "intelligence", Agility = "agility", All = "all";
    /// <summary>Highest attribute a save may hold; beyond it the working numbers stop making sense.</summary>
    public const int MaxAttribute = 999;

    // Exp And level
    public int currentLevel;
    public float currentExp;
    public int expToLevelUp;
    public int expForFirstLevelUp = 100;
    public int expForLevelUpIncrement = 50;
    /// <summary>A in the stats window adds <see cref="KeyExp"/>: a testing aid, off in play (A walks left).</summary>
    public bool experienceKey;
    /// <summary>Shown on the player for 5 s at each level gained.</summary>
    public SceneObject? levelUpEffect;

    // Player Attributes (temporary boosts included)
    public int strength = 1;
    public int intelligence = 1;
    public int agility = 1;
    public PlayerController? controller;
    public AnimationStateMachine? playerAnim;

    // UI
    public SceneObject? statsWindow;
    public Image? expFillBar, expFillBarGameplayScreen;
    public Text? levelText, levelTextStatsButton;
    public Text? strengthText, agilityText, intelligenceText;
    public List<SceneObject> increaseStatButton = new();
    public SceneObject? closeButton;
    /// <summary>Blinks the stats button after a level is gained (bool "blink").</summary>
    public AnimationStateMachine? levelUpBlink;
    public Text? AttributePointsText;
    public Text? expText, expTextGameplayScreen;

    // Blood Steal Effect
    public SceneObject? playerT;
    /// <summary>One orb; carries a MoveTowardsTarget.</summary>
    public SceneObject? effectPrefab;
    public SceneObject? effectOnPlayer;

    // Sounds
    public AudioClip? levelUpSound, increaseStatSound;

    /// <summary>Experience needed to leave <paramref name="level"/>.</summary>
    public int ThresholdFor(int level) => expForFirstLevelUp + expForLevelUpIncrement * (level - 1);

    /// <summary>The last level whose threshold the level table can still express; no level is gained past it.</summary>
    public int MaxLevel => expForLevelUpIncrement <= 0
        ? int.MaxValue - 1
        : (int)Math.Min(int.MaxValue - 1L, (int.MaxValue - (long)expForFirstLevelUp) / expForLevelUpIncrement + 1);

    protected override void OnCreate()
    {
        strength = StoredAttribute(SavedKeys.Strength);
        agility = StoredAttribute(SavedKeys.Agility);
        intelligence = StoredAttribute(SavedKeys.Intelligence);
        currentExp = SavedValues.Float(SavedKeys.CurrentExp, 0f, min: 0f);
        currentLevel = SavedValues.Int(SavedKeys.Level, SavedKeys.DefaultLevel, 1, MaxLevel);
        expToLevelUp = ThresholdFor(currentLevel);
        updateTexts();
        controller?.updateStats();
    }

    protected override void OnFrame()
    {
        if (absorbing.Count > 0) AbsorbFrame();
        // A walks left too, so the experience key is a tester's, off unless asked for, and only in the stats window.
        if (experienceKey && World.Input.GetKeyDown(Key.A) && statsWindow.Exists() && statsWindow!.ActiveInHierarchy) addExp(KeyExp);
    }

    /// <summary>Gains experience; at most one level per call, the rest waits for the next gain.</summary>
    public void addExp(float amount)
    {
        if (!float.IsFinite(amount)) throw new ArgumentOutOfRangeException(nameof(amount), amount, "Experience must be a finite number.");
        int threshold = ThresholdFor(currentLevel);
        expToLevelUp = threshold;
        // Held finite: two huge gains must not add up to infinity in the store.
        currentExp = Math.Clamp(currentExp + amount, -float.MaxValue, float.MaxValue);
        if (currentLevel >= MaxLevel) currentExp = MathF.Min(currentExp, threshold);
        else if (currentExp >= threshold)
        {
            if (levelUpBlink.Exists() && !levelUpBlink!.GetBool("blink")) levelUpBlink.SetBool("blink", true);
            levelUp();
            ServiceCalls.Notify(World, LevelUpHeading, LevelUpTextPrefix + currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), 5f);
            currentExp -= threshold;
            expToLevelUp = ThresholdFor(currentLevel);
        }
        SaveStore.SetFloat(SavedKeys.CurrentExp, currentExp);
        updateTexts();
    }

    public void levelUp()
    {
        // The top of the level table is the end: no wrap, no threshold the table cannot express.
        if (currentLevel >= MaxLevel) return;
        currentLevel += 1;
        SaveStore.SetInt(SavedKeys.Level, currentLevel);
        if (playerAnim.Exists())
        {
            playerAnim!.SetInteger("skillIndex", 2);
            playerAnim.SetTrigger("perform skill");
        }
        SaveStore.SetInt(SavedKeys.AttributePoints, SavedValues.SaturatingAdd(SavedValues.Points(SavedKeys.AttributePoints), PointsPerLevel));
        SaveStore.SetInt(SavedKeys.SkillPoints, SavedValues.SaturatingAdd(SavedValues.Points(SavedKeys.SkillPoints), PointsPerLevel));
        // Points gained with the window open can be spent at once.
        if (statsWindow.Exists() && statsWindow!.ActiveInHierarchy) SetRaiseButtons(true);
        if (levelUpEffect != null)
        {
            var effect = World.Copy(levelUpEffect, SceneObject.Transform);
            World.Remove(effect, LevelUpEffectSeconds);
        }
        updateTexts();
        ServiceCalls.PlaySound(World, levelUpSound);
    }

    /// <summary>Spends one attribute point on "strength", "intelligence" or "agility".</summary>
    public void addStat(string stat)
    {
        string? key = stat switch
        {
            Strength => SavedKeys.Strength,
            Intelligence => SavedKeys.Intelligence,
            Agility => SavedKeys.Agility,
            _ => null,
        };
        if (key != null)
        {
            AddToAttribute(stat, 1);
            // The stored value, not the boosted one, so a running boost never reaches the store.
            SaveStore.SetInt(key, Math.Min(StoredAttribute(key) + 1, MaxAttribute));
        }
        int points = SavedValues.SaturatingAdd(SavedValues.Points(SavedKeys.AttributePoints), -1);
        SaveStore.SetInt(SavedKeys.AttributePoints, points);
        if (points <= 0) SetRaiseButtons(false);
        controller?.updateStats();
        updateTexts();
        ServiceCalls.PlaySound(World, increaseStatSound);
    }

    private static int StoredAttribute(string key) => SavedValues.Int(key, SavedKeys.DefaultAttribute, 1, MaxAttribute);

    /// <summary>Adds <paramref name="amount"/> to the named attribute ("all": to each); other names change nothing.</summary>
    private void AddToAttribute(string stat, int amount)
    {
        switch (stat)
        {
            case Strength: strength += amount; break;
            case Intelligence: intelligence += amount; break;
            case Agility: agility += amount; break;
            case All: strength += amount; intelligence += amount; agility += amount; break;
        }
    }

    private void SetRaiseButtons(bool on)
    {
        for (int i = 0; i < increaseStatButton.Count; i++)
            if (increaseStatButton[i].Exists()) increaseStatButton[i].SetActive(on);
    }
}
