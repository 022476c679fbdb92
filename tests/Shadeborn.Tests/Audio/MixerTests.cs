/*
 * Checks how mixer levels in decibels reach the mixed samples, and how snapshots move those levels
 * over time. Rig feeds a constant signal through a Music group under the mixer's master, so the
 * last captured sample divided by 0.25 is the gain of the whole chain. A test sets levels or
 * starts a transition, steps the world with Run, then reads both the reported decibels and the
 * captured output. Transitions advance only as the world is stepped, except those of zero length,
 * which apply at once.
 */
using Shadeborn.Engine.Audio;
using static Shadeborn.Tests.Audio.AudioFixture;

namespace Shadeborn.Tests.Audio;

public class MixerTests
{
    // A looping constant routed to Music/Music: the last mixed sample is 0.25 × the chain's gain.
    private static (Shadeborn.Engine.World world, CaptureOutput cap, AudioMixer mixer, AudioMixerGroup music) Rig()
    {
        var (world, cap) = NewWorld();
        var mixer = world.Audio.CreateMixer("Music");
        var music = mixer.AddGroup("Music");
        // The parameter drives the master, not the group called Music. Tests can therefore set
        // musicVolume and music.Volume separately and see both gains multiply.
        mixer.ExposeParameter("musicVolume", mixer.Master);
        var src = Source(world, Dc(0.25f), music, loop: true);
        src.Play();
        return (world, cap, mixer, music);
    }

    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]       // below the floor is the floor
    [InlineData(-79.9f, 1.0116e-4f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-6f, 0.50119f)]
    [InlineData(0f, 1f)]
    [InlineData(6f, 1.99526f)]
    public void Exposed_parameter_in_decibels_sets_the_mixed_level(float dB, float gain)
    {
        var (world, cap, mixer, _) = Rig();
        // A deconstructed tuple cannot itself be declared with using, so this second variable is
        // what disposes the world when the test ends.
        using var _w = world;
        mixer.SetFloat("musicVolume", dB);
        Run(world, 0.05f);
        Assert.Equal(0.25f * gain, cap.LastLeft, 5);
        Assert.Equal(0.25f * gain, cap.LastRight, 5);
        // Reading the parameter back gives the clamped value: −200 is stored as −80, while 6 stays
        // 6.
        Assert.Equal(Math.Max(dB, -80f), mixer.GetFloat("musicVolume"));
    }

    [Fact]
    public void Levels_multiply_down_the_group_tree()
    {
        var (world, cap, mixer, music) = Rig();
        using var _w = world;
        var stems = mixer.AddGroup("Stems", music);
        Source(world, Dc(0.5f), stems, loop: true).Play();
        mixer.SetFloat("musicVolume", -6f);
        music.Volume = -6f;
        stems.Volume = -80f;             // the stem is muted; only the first source remains
        Run(world, 0.05f);
        Assert.Equal(0.25f * Decibels.ToGain(-12f), cap.LastLeft, 5);
        stems.Volume = 0f;
        Run(world, 0.05f);
        // Decibels add where gains multiply: −6 on the master and −6 on the group make −12 dB, a
        // gain of about 0.251. The two sources sum to 0.25 + 0.5 = 0.75 before it.
        Assert.Equal(0.75f * Decibels.ToGain(-12f), cap.LastLeft, 5);
    }

    // weights of (a at 0 dB, b at −40 dB) → blended level in dB, reached at the end of the transition
    [Theory]
    [InlineData(1f, 1f, -20f)]
    [InlineData(0.5f, 0.5f, -20f)]
    [InlineData(3f, 1f, -10f)]       // weights are normalised
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 2f, -40f)]
    public void Weighted_snapshot_blend_is_reached_after_the_transition_time(float wa, float wb, float dB)
    {
        var (world, cap, mixer, music) = Rig();
        using var _w = world;
        var a = mixer.CreateSnapshot("Gameplay").SetVolume(music, 0f);
        var b = mixer.CreateSnapshot("Quiet").SetVolume(music, -40f);
        // Starts from a level that is no row's target, so even the row blending to 0 dB has to
        // move.
        music.Volume = -80f;
        // The blend is a weighted mean in decibels. Weights 3 and 1 give (3 × 0 + 1 × −40) / 4 =
        // −10 dB.
        mixer.TransitionToSnapshots([a, b], [wa, wb], 1f);
        Run(world, 1f);
        Assert.False(mixer.InTransition);
        Assert.Equal(dB, music.Volume, 4);
        Assert.Equal(0.25f * Decibels.ToGain(dB), cap.LastLeft, 5);
    }

    [Fact]
    public void Transition_moves_linearly_in_decibels_in_real_time()
    {
        var (world, cap, mixer, music) = Rig();
        using var _w = world;
        // Sets no level for the group, yet going to it later brings the group back to 0 dB, the
        // level it has here.
        var gameplay = mixer.CreateSnapshot("Gameplay");
        var quiet = mixer.CreateSnapshot("Quiet").SetVolume(music, -40f);
        world.ClockSpeed = 0f;               // a stopped game clock must not stop the fade
        quiet.TransitionTo(1f);
        Run(world, 0.5f);
        Assert.True(mixer.InTransition);
        // Half-way from 0 to −40 dB is −20 dB, a gain of 0.1. A fade linear in gain would stand
        // near 0.505 here, about −6 dB.
        Assert.Equal(-20f, music.Volume, 3);
        Assert.Equal(0.25f * 0.1f, cap.LastLeft, 4);

        // Changing course mid-way starts from where the fade had got to and ends at the new target.
        gameplay.TransitionTo(1f);
        Run(world, 0.5f);
        // The new fade runs from −20 to 0 dB over its own full second, so half a second brings it
        // to −10.
        Assert.Equal(-10f, music.Volume, 3);
        Run(world, 0.5f);
        Assert.Equal(0f, music.Volume);
        Assert.Equal(0.25f, cap.LastLeft, 5);
    }

    [Fact]
    public void Silent_snapshot_is_exact_silence_and_zero_time_is_immediate()
    {
        var (world, cap, mixer, music) = Rig();
        using var _w = world;
        var mute = mixer.CreateSnapshot("Mute").SetVolume(music, -80f);
        mute.TransitionTo(0f);
        // Asserted before the world is stepped: a zero-length transition must not wait for the
        // next frame.
        Assert.Equal(-80f, music.Volume);
        Run(world, 0.05f);
        // Compared without rounding. −80 dB taken as an ordinary gain would be 0.0001 and leave
        // 0.000025 in the output, so the floor has to count as true zero.
        Assert.Equal(0f, cap.LastLeft);
        Assert.Equal(0f, cap.LastRight);
    }

    [Fact]
    public void Parameter_set_by_code_is_left_alone_by_snapshots_until_cleared()
    {
        var (world, _, mixer, _) = Rig();
        using var _w = world;
        var loud = mixer.CreateSnapshot("Loud");
        var soft = mixer.CreateSnapshot("Soft").SetVolume("musicVolume", -30f);
        mixer.SetFloat("musicVolume", -40f);
        soft.TransitionTo(0.2f);
        // Runs past the 0.2 s transition, so −40 is the settled value and not one caught on the
        // way to −30.
        Run(world, 0.3f);
        Assert.Equal(-40f, mixer.GetFloat("musicVolume"));
        // Clearing gives the parameter back to the snapshots. The next transition, to one that
        // sets no level for it, then takes it to 0 dB.
        mixer.ClearFloat("musicVolume");
        loud.TransitionTo(0.2f);
        Run(world, 0.3f);
        Assert.Equal(0f, mixer.GetFloat("musicVolume"));
    }

    [Fact]
    public void Bad_mixer_calls_fail_with_clear_errors()
    {
        using var world = new Shadeborn.Engine.World(1);
        var mixer = world.Audio.CreateMixer("Sounds");
        mixer.ExposeParameter("soundsVolume", mixer.Master);
        var a = mixer.CreateSnapshot("A");
        var other = world.Audio.CreateMixer("Music").CreateSnapshot("B");

        // Parameter names are case-sensitive: only the first letter differs from the exposed name.
        var unknown = Assert.Throws<KeyNotFoundException>(() => mixer.SetFloat("SoundsVolume", 0f));
        Assert.Contains("soundsVolume", unknown.Message);          // lists what is exposed
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.SetFloat("soundsVolume", float.NaN));
        Assert.Throws<ArgumentException>(() => mixer.TransitionToSnapshots([a], [1f, 1f], 1f));
        // Weights that sum to zero cannot be normalised, so they are refused, as is a single
        // negative weight below.
        Assert.Throws<ArgumentException>(() => mixer.TransitionToSnapshots([a], [0f], 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.TransitionToSnapshots([a], [-1f], 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.TransitionToSnapshots([a], [1f], -1f));
        // A snapshot belongs to the mixer that created it and cannot be blended by another one.
        Assert.Throws<ArgumentException>(() => mixer.TransitionToSnapshots([a, other], [1f, 1f], 1f));
        Assert.Throws<ArgumentException>(() => world.Audio.CreateMixer("Sounds"));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Master"));
        Assert.Equal(0f, mixer.GetFloat("soundsVolume"));           // nothing changed by the failures
    }
}
