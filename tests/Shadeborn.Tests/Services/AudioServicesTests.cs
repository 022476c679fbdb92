/*
 * Tests how saved volumes, music mixes and one-shot sounds reach the audio mixers. All but the
 * snapshot error test build their services with the factory in a fresh world, then act through the
 * static controller instances it leaves behind. The player's volume setting is a mixer parameter,
 * while the quiet and gameplay mixes move the music group's own volume, so the tests read the two
 * separately. Mixes fade over time, so the world is stepped before their results are read.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Audio;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;

namespace Shadeborn.Tests.Services;

public sealed class AudioServicesTests
{
    /// <summary>
    /// The rows fit -80 + 80 × volume: 0.25 gives -60 dB, 0.5 gives -40 dB and 1 gives 0 dB. An
    /// absent value sounds like a stored 0, at -80 dB.
    /// </summary>
    [Theory]
    // stored sounds, stored music (null = absent), expected dB
    [InlineData(0.25f, 0.5f, -60f, -40f)]
    [InlineData(1f, 0f, 0f, -80f)]
    [InlineData(null, null, -80f, -80f)]
    public void Saved_volumes_map_linearly_to_decibels(float? sounds, float? music, float soundsDb, float musicDb)
    {
        using var world = new World();
        if (sounds is float s) SaveStore.SetFloat(SavedKeys.SoundsVolume, s);
        if (music is float m) SaveStore.SetFloat(SavedKeys.MusicVolume, m);

        // The store is filled first, because the mixers take their starting levels from it here,
        // with no call to UpdateValues.
        var audio = AudioServicesFactory.Create(world);

        Assert.Equal(soundsDb, audio.SoundsMixer.GetFloat("soundsVolume"), 3);
        Assert.Equal(musicDb, audio.MusicMixer.GetFloat("musicVolume"), 3);
    }

    [Fact]
    public void UpdateValues_applies_a_changed_setting_at_once()
    {
        using var world = new World();
        var audio = AudioServicesFactory.Create(world);
        SaveStore.SetFloat(SavedKeys.MusicVolume, 0.5f);
        AudioController.instance!.UpdateValues();
        Assert.Equal(-40f, audio.MusicMixer.GetFloat("musicVolume"), 3);
    }

    [Fact]
    public void Panel_then_gameplay_within_the_cross_fade_ends_at_the_gameplay_mix()
    {
        using var world = new World();
        var audio = AudioServicesFactory.Create(world);
        var music = audio.MusicMixer.FindGroup(AudioServicesFactory.MusicGroupName)!;

        // At 0.4 s the fade to the quiet mix is still under way, so the gameplay mix takes over
        // from a level in between. A fade that ran on would leave the group below 0 dB or the
        // mixer in transition.
        musicController.instance!.setInPanelVolume();
        Run(world, 0.4f);
        float midway = music.Volume;
        musicController.instance.setGameplayVolume();
        Run(world, 1.2f);

        Assert.InRange(midway, AudioServicesFactory.QuietMusicDecibels + 0.5f, -0.5f);
        Assert.Equal(0f, music.Volume, 3);
        Assert.False(audio.MusicMixer.InTransition);
    }

    [Fact]
    public void Quiet_mix_lowers_only_the_music_group_and_leaves_the_volume_setting_alone()
    {
        using var world = new World();
        SaveStore.SetFloat(SavedKeys.MusicVolume, 0.75f);
        var audio = AudioServicesFactory.Create(world);

        musicController.instance!.setCinematicVolume();
        Run(world, 1.1f);

        Assert.Equal(AudioServicesFactory.QuietMusicDecibels, audio.MusicMixer.FindGroup("Music")!.Volume, 3);
        // A stored 0.75 is -20 dB, and it stays there while the group drops to the quiet level.
        Assert.Equal(-20f, audio.MusicMixer.GetFloat("musicVolume"), 3);
    }

    [Fact]
    public void Two_one_shots_in_one_frame_both_sound()
    {
        using var world = new World();
        var audio = AudioServicesFactory.Create(world);
        world.Step(0.01f);
        // Taken after a step, so voices already playing, such as the music, are part of the
        // baseline and only the three calls below add to it.
        int before = world.Audio.ActiveVoices;

        SoundsController.instance!.playSound(GameClips.Popup);
        SoundsController.instance.playSound(GameClips.Popup);
        SoundsController.instance.playSound();

        Assert.Equal(before + 3, world.Audio.ActiveVoices);
        Assert.True(audio.MusicSource.IsPlaying);
    }

    [Fact]
    public void Blending_without_two_snapshots_is_a_clear_error()
    {
        using var world = new World();
        var mixer = world.Audio.CreateMixer("m");
        var c = world.CreateObject("music").AddComponent<musicController>(m => { m.mixer = mixer; m.snapshots = [mixer.CreateSnapshot("only")]; });
        // Creating the component with a single snapshot is accepted; the error comes only when a
        // blend is asked for.
        var e = Assert.Throws<InvalidOperationException>(c.setGameplayVolume);
        Assert.Contains("two snapshots", e.Message);
    }

    [Fact]
    public void A_later_instance_replaces_an_earlier_one_and_a_second_scene_reuses_the_mixers()
    {
        using var world = new World();
        var first = AudioServicesFactory.Create(world);
        var second = AudioServicesFactory.Create(world);
        Assert.Same(second.Sounds, SoundsController.instance);
        Assert.Same(second.Music, musicController.instance);
        Assert.Same(second.Volumes, AudioController.instance);
        Assert.Same(first.MusicMixer, second.MusicMixer);

        // The first set of services is still in the world, yet the instance becomes null rather
        // than falling back to it.
        world.Remove(second.Root);
        world.Step(0.01f);
        Assert.Null(SoundsController.instance);
    }

    private static void Run(World world, float seconds)
    {
        // The small margin stops rounding in the summed time from adding a step: 0.4 s is meant to
        // be 8 steps of 0.05 s.
        for (float t = 0; t < seconds - 1e-4f; t += 0.05f) world.Step(0.05f);
    }
}
