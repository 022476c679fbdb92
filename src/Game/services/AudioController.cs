using Shadeborn.Engine;
using Shadeborn.Engine.Audio;
using Shadeborn.Game.Platform;

namespace Shadeborn.Game.Services;

/// <summary>Applies the player's two saved volume settings to the sound and music mixers.</summary>
public sealed class AudioController : Component
{
    public const string SoundsVolumeParameter = "soundsVolume";
    public const string MusicVolumeParameter = "musicVolume";

    public AudioMixer soundsMixer = null!;
    public AudioMixer musicMixer = null!;
    public static AudioController? instance;

    protected override void OnCreate()
    {
        instance = this;
        UpdateValues();
    }

    protected override void OnRemove()
    {
        if (instance == this) instance = null;
    }

    public void UpdateValues()
    {
        soundsMixer.SetFloat(SoundsVolumeParameter, ToDecibels(SavedValues.Float(SavedKeys.SoundsVolume, SavedKeys.DefaultVolumeOnMixer, 0f, 1f)));
        musicMixer.SetFloat(MusicVolumeParameter, ToDecibels(SavedValues.Float(SavedKeys.MusicVolume, SavedKeys.DefaultVolumeOnMixer, 0f, 1f)));
    }

    /// <summary>Slider position 0..1 to a level linear in decibels: 1 is the mix as made, 0 silence.</summary>
    public static float ToDecibels(float slider) => slider * 80f - 80f;
}
