using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Shell;

/// <summary>
/// The settings screen: two volume sliders and the quality selectors. The store is the truth; the
/// markers show the stored level.
/// </summary>
public sealed class SettingsMenu : Component
{
    public Slider Sound = null!;
    public Slider Music = null!;
    public SceneObject[] qualitySelectors = [];
    public SceneObject[] qualityHighlighters = [];

    protected override void OnStart()
    {
        // A changed value raises the sliders' events, which store it: absent volumes get stored as 1 here.
        Sound.value = SaveStore.GetFloat(SavedKeys.SoundsVolume, SavedKeys.DefaultVolumeOnSettingsScreen);
        Music.value = SaveStore.GetFloat(SavedKeys.MusicVolume, SavedKeys.DefaultVolumeOnSettingsScreen);
        AudioController.instance?.UpdateValues();
        int level = QualitySetting.Effective(World);
        Mark(level, true);
        // The frame rate is the player's frame cap, not a rule of the quality level.
        DisplaySettings.Apply(World);
        World.Render.QualityLevel = level;
        AudioController.instance?.UpdateValues();
    }

    public void updatedValueSound()
    {
        SaveStore.SetFloat(SavedKeys.SoundsVolume, Sound.value);
        AudioController.instance?.UpdateValues();
    }

    public void updatedValueMusic()
    {
        SaveStore.SetFloat(SavedKeys.MusicVolume, Music.value);
        AudioController.instance?.UpdateValues();
    }

    public void changeQualityLevel(int level)
    {
        if (level < 0 || level >= qualitySelectors.Length || level >= qualityHighlighters.Length)
            throw new ArgumentOutOfRangeException(nameof(level), level,
                $"Settings on '{SceneObject.Name}' offer quality levels 0..{Math.Min(qualitySelectors.Length, qualityHighlighters.Length) - 1}.");
        int old = QualitySetting.Effective(World);
        Mark(old, false);
        Mark(level, true);
        QualitySetting.Choose(World, level);
    }

    /// <summary>Switches the markers of a level; a stored level this screen does not offer has none.</summary>
    private void Mark(int level, bool on)
    {
        if (level >= 0 && level < qualitySelectors.Length) qualitySelectors[level].SetActive(on);
        if (level >= 0 && level < qualityHighlighters.Length) qualityHighlighters[level].SetActive(on);
    }
}
