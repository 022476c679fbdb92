using System.Globalization;

namespace Shadeborn.Game.Services;

/// <summary>Every key the game keeps in the saved store, exactly as stored (case and spaces matter).</summary>
/// <remarks>The default named on each key is what its readers pass; an absent key reads as that.</remarks>
public static class SavedKeys
{
    // Attributes as spent, without temporary boosts. int, default 1 at scene start.
    public const string Strength = "Strength";
    public const string Agility = "Agility";
    public const string Intelligence = "Intelligence";

    /// <summary>int, default 1: the player's level.</summary>
    public const string Level = "Level";
    /// <summary>float, default 0: experience gathered towards the next level.</summary>
    public const string CurrentExp = "CurrentExp";
    /// <summary>int, default 0: attribute points not yet spent (+2 per level, −1 per point spent).</summary>
    public const string AttributePoints = "AttributePoints";
    /// <summary>int, default 0: skill points not yet spent (+2 per level, minus skill costs).</summary>
    public const string SkillPoints = "SkillPoints";

    /// <summary>int, default 1: the number of the chapter in progress.</summary>
    public const string CurrentChapter = "CurrentChapter";
    // float each, default 0: the player's position when the last chapter was completed, metres.
    public const string PlayerPosX = "PlayerPosX";
    public const string PlayerPosY = "PlayerPosY";
    public const string PlayerPosZ = "PlayerPosZ";

    /// <summary>text, default "": two characters per skill slot, "NN" for empty, else a two-digit
    /// skill code (container index, then skill index).</summary>
    public const string EquippedSkill = "EquippedSkill";
    /// <summary>Prefix of a container's level string; see <see cref="SkillContainer"/>.</summary>
    public const string SkillContainerPrefix = "skillContainer";
    /// <summary>text, default "": the unlocked-weapons string.</summary>
    public const string UnlockedWeapons = "Unlocked Weapons";
    /// <summary>Suffix of an item's pick-up count; see <see cref="Collected"/>.</summary>
    public const string CollectedSuffix = "Collected";

    /// <summary>float 0..1, default 1 on the settings screen and 0 when applied to the mixer.</summary>
    public const string SoundsVolume = "Sounds Volume";
    /// <summary>float 0..1, defaults as <see cref="SoundsVolume"/>.</summary>
    public const string MusicVolume = "Music Volume";
    /// <summary>int, default 1: the graphics quality level; 2 also targets 60 fps, any other 30.</summary>
    public const string QualityLevel = "Quality Level";
    /// <summary>int, default 0: when not 0, no start-up interstitial and no app-open advert. Nothing writes it.</summary>
    public const string RemoveAds = "RemoveAds";
    /// <summary>int, default 0: running total, +100 per claimed rewarded offer.</summary>
    public const string TotalEarning = "TotalEarning";

    /// <summary>float 0.75..1.5, default 1: the size of every panel and text over the fitted canvas.</summary>
    public const string UiScale = "UI Scale";
    /// <summary>int, default 0: frames a second the window aims for; 0 follows the display with vsync, −1 is no limit.</summary>
    public const string FrameCap = "Frame Cap";
    /// <summary>int, default 0: 1 plays fullscreen, 0 in a window.</summary>
    public const string Fullscreen = "Fullscreen";
    /// <summary>float 0.25..3, default 1: how fast a mouse drag turns the camera.</summary>
    public const string LookSensitivity = "Look Sensitivity";
    /// <summary>int, default 0: 1 turns the camera the other way for a drag or the right stick.</summary>
    public const string InvertLook = "Invert Look";
    /// <summary>int, default 1: the game pauses when its window loses focus.</summary>
    public const string PauseOnFocusLoss = "Pause On Focus Loss";
    /// <summary>Prefix of an action's key binding, text, a key name ("Key Jump" = "Space"); absent: its default.</summary>
    public const string KeyBindingPrefix = "Key ";
    /// <summary>Prefix of an action's gamepad binding, text, a button name or "None"; absent: its default.</summary>
    public const string PadBindingPrefix = "Pad ";

    // Defaults as their readers pass them.
    public const int DefaultAttribute = 1;
    public const int DefaultLevel = 1;
    public const int DefaultChapter = 1;
    public const int DefaultQualityLevel = 1;
    public const float DefaultVolumeOnSettingsScreen = 1f;
    public const float DefaultVolumeOnMixer = 0f;

    /// <summary>text, default "": the level string of container <paramref name="index"/>, one digit
    /// per skill ("0" locked, "1".."9" its level). Index in decimal, no leading zeros: "skillContainer0".</summary>
    public static string SkillContainer(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return SkillContainerPrefix + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>int, default 0: how many of the item the inventory slot counted: "WoodCollected".</summary>
    public static string Collected(string itemName)
    {
        ArgumentNullException.ThrowIfNull(itemName);
        return itemName + CollectedSuffix;
    }
}
