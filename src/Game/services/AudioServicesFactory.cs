using Shadeborn.Engine;
using Shadeborn.Engine.Audio;

namespace Shadeborn.Game.Services;

/// <summary>What <see cref="AudioServicesFactory.Create"/> made, for the scene builder to wire.</summary>
public sealed record AudioServices(
    SceneObject Root,
    SoundsController Sounds,
    musicController Music,
    AudioController Volumes,
    AudioSource MusicSource,
    AudioMixer SoundsMixer,
    AudioMixer MusicMixer);

/// <summary>
/// The two mixers and the three audio services of a scene. The sounds mixer's Master carries the
/// player's "soundsVolume"; effects go to its "Effects" group. The music mixer's Master carries
/// "musicVolume"; the music plays into its "Music" group, which the snapshots move, so the volume
/// setting and the gameplay/quiet blend never fight over one level.
/// </summary>
public static class AudioServicesFactory
{
    public const string SoundsMixerName = "Sounds";
    public const string MusicMixerName = "Music";
    public const string EffectsGroupName = "Effects";
    public const string MusicGroupName = "Music";
    public const string GameplaySnapshotName = "Gameplay";
    public const string QuietSnapshotName = "Quiet";
    /// <summary>How far the quiet mix lowers the music, dB.</summary>
    public const float QuietMusicDecibels = -14f;

    /// <summary>Mixers live as long as the world; a second scene finds the ones the first made.</summary>
    public static AudioMixer SoundsMixer(World world)
    {
        var m = world.Audio.FindMixer(SoundsMixerName);
        if (m != null) return m;
        m = world.Audio.CreateMixer(SoundsMixerName);
        m.AddGroup(EffectsGroupName);
        m.ExposeParameter(AudioController.SoundsVolumeParameter, m.Master);
        return m;
    }

    public static AudioMixer MusicMixer(World world)
    {
        var m = world.Audio.FindMixer(MusicMixerName);
        if (m != null) return m;
        m = world.Audio.CreateMixer(MusicMixerName);
        var music = m.AddGroup(MusicGroupName);
        m.ExposeParameter(AudioController.MusicVolumeParameter, m.Master);
        m.CreateSnapshot(GameplaySnapshotName).SetVolume(music, 0f);
        m.CreateSnapshot(QuietSnapshotName).SetVolume(music, QuietMusicDecibels);
        return m;
    }

    /// <summary>The group every sound effect of the game should play into.</summary>
    public static AudioMixerGroup EffectsGroup(World world) => SoundsMixer(world).FindGroup(EffectsGroupName)!;

    /// <summary>
    /// Makes the "Audio" object: the effects source, the looping music source and the three services,
    /// configured so that their creation callbacks (registration, applying the saved volumes) find
    /// everything set.
    /// </summary>
    public static AudioServices Create(World world, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var soundsMixer = SoundsMixer(world);
        var musicMixer = MusicMixer(world);
        var root = world.CreateObject("Audio", parent?.Transform);

        var effectsGroup = soundsMixer.FindGroup(EffectsGroupName);
        // Voices, steps and creature cries follow the sounds volume like the clicks do.
        world.Audio.DefaultGroup = effectsGroup;
        // The interface's source: its clicks and pop-up sounds carry on under the pause menu.
        var effects = root.AddComponent<AudioSource>(s => { s.Group = effectsGroup; s.PlaysThroughPause = true; });
        var musicObject = world.CreateChild(root, "MusicSource");
        var musicSource = musicObject.AddComponent<AudioSource>(s =>
        {
            s.Clip = GameClips.Music;
            s.Loop = true;
            s.PlayOnEnable = true;
            s.Volume = 0.8f;
            s.PlaysThroughPause = true;
            s.Group = musicMixer.FindGroup(MusicGroupName);
        });

        var sounds = root.AddComponent<SoundsController>(c =>
        {
            c.Source = effects;
            c.clickSound = GameClips.Click;
        });
        var music = root.AddComponent<musicController>(c =>
        {
            c.mixer = musicMixer;
            c.snapshots = [musicMixer.FindSnapshot(GameplaySnapshotName)!, musicMixer.FindSnapshot(QuietSnapshotName)!];
        });
        var volumes = root.AddComponent<AudioController>(c =>
        {
            c.soundsMixer = soundsMixer;
            c.musicMixer = musicMixer;
        });
        return new AudioServices(root, sounds, music, volumes, musicSource, soundsMixer, musicMixer);
    }
}
