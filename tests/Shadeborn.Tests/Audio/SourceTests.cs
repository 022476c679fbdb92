/*
 * Covers what an AudioSource sounds like in the mix: overlapping one-shots, restarts, loops,
 * pauses, voice limits, distance and direction. Sources mostly play constant clips, so the level
 * captured at a frame is the sum of the voices sounding there and shows which ones are alive. The
 * usual path is to create a world with a capturing output, start sources, step with Run, then read
 * single frames or the last one. Some cases remove the output, where voices must still age, and
 * the last one calls Mix directly, also from a second thread.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Audio;
using static Shadeborn.Tests.Audio.AudioFixture;

namespace Shadeborn.Tests.Audio;

public class SourceTests
{
    [Fact]
    public void One_shots_in_the_same_frame_overlap_and_each_ends_on_its_own()
    {
        var (world, cap) = NewWorld();
        using var _w = world;
        var src = Source(world);
        src.PlayOneShot(Dc(0.2f, 0.1f));
        src.PlayOneShot(Dc(0.3f, 0.2f));
        src.PlayOneShot(Dc(0.1f, 0.1f), volumeScale: 0.5f);
        Run(world, 0.3f);
        // At 48000 frames a second 0.1 s is 4800 frames, so frame 4799 is the last with all three
        // voices and frame 4800 the first without the short ones. The 0.2 s voice likewise ends
        // before frame 9600.
        Assert.Equal(0.55f, cap.Left(100), 5);     // 0.2 + 0.3 + 0.1 × 0.5
        Assert.Equal(0.55f, cap.Right(4799), 5);
        Assert.Equal(0.3f, cap.Left(4800), 5);     // the two short ones are over
        Assert.Equal(0.3f, cap.Left(9599), 5);
        Assert.Equal(0f, cap.Left(9600));
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Later_one_shot_does_not_cut_an_earlier_one_but_play_restarts_the_clip()
    {
        var (world, cap) = NewWorld();
        using var _w = world;
        var src = Source(world, Dc(0.4f, 1f));
        src.PlayOneShot(Dc(0.1f, 1f));
        src.Play();
        Run(world, 0.1f);
        src.PlayOneShot(Dc(0.2f, 1f));
        src.Play();                                 // the first play of the clip fades out; the new one takes over
        Run(world, 0.1f);
        // 0.4 from the restarted clip plus one-shots of 0.1 and 0.2. Had the first play gone on,
        // the sum would be 1.1; had the early one-shot been cut, 0.6.
        Assert.Equal(0.7f, cap.LastLeft, 5);
        // Time follows the newest play of the clip, so it counts 0.1 s from the restart and not
        // 0.2 s from the first start.
        Assert.Equal(0.1f, src.Time, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Looped_source_wraps_at_the_clip_end_at_any_pitch(float pitch)
    {
        var (world, cap) = NewWorld();
        using var _w = world;
        var src = Source(world, Ramp(100), loop: true);
        src.Pitch = pitch;
        src.Play();
        Run(world, 0.02f);                                   // 960 frames, many passes of the clip
        for (int k = 0; k < cap.Frames; k++)
        {
            double pos = k * pitch % 100;                     // linear interpolation of a ramp is the ramp,
            int i0 = (int)pos;                                // except across the wrap, where it heads back to 0
            // At pitch 0.5, frame 199 lies at position 99.5, half-way between the last sample,
            // 0.99, and the first, 0, so 0.495 is expected. At pitch 2, frame 60 lies at 120,
            // which wraps to 20 and gives 0.2.
            double expect = i0 < 99 ? pos / 100 : 0.99 * (1 - (pos - 99));
            Assert.Equal(expect, cap.Left(k), 4);
        }
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Unlooped_source_ends_after_its_length_even_without_an_output()
    {
        using var world = new World(1);
        var src = Source(world, Dc(0.5f, 0.25f));
        src.Play();
        // 0.2 s falls short of the 0.25 s clip, and the next 0.1 s passes its end. No output is
        // attached, so stepping the world alone has to age the voice.
        Run(world, 0.2f);
        Assert.True(src.IsPlaying);
        Run(world, 0.1f);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, world.Audio.ActiveVoices);
    }

    [Fact]
    public void Stop_and_switching_the_object_off_silence_the_source()
    {
        var (world, cap) = NewWorld();
        using var _w = world;
        var a = Source(world, Dc(0.3f), loop: true);
        var b = Source(world, Dc(0.2f), loop: true);
        a.Play();
        b.Play();
        b.PlayOneShot(Dc(0.1f));
        Run(world, 0.05f);
        // The loops at 0.3 and 0.2 plus the one-shot at 0.1.
        Assert.Equal(0.6f, cap.LastLeft, 5);
        a.Stop();
        Assert.False(a.IsPlaying);
        // Switching the object off ends its voices rather than suspending them. After it is
        // switched on again only the new Play is heard, at 0.2.
        b.SceneObject.SetActive(false);
        Assert.False(b.IsPlaying);
        Run(world, 0.05f);
        Assert.Equal(0f, cap.LastLeft);
        b.SceneObject.SetActive(true);
        b.Play();                                             // an active source plays again
        Run(world, 0.05f);
        Assert.Equal(0.2f, cap.LastLeft, 5);
    }

    [Theory]
    [InlineData(true)]   // mixed into an output
    [InlineData(false)]  // no output: the silent clock moves voices on
    public void A_pause_holds_every_voice_in_place_but_those_that_play_through_it(bool output)
    {
        var (world, cap) = NewWorld();
        using var _w = world;
        if (!output) world.Audio.Output = null;
        var step = Source(world, Dc(0.3f, 2f), loop: true);
        var music = Source(world, Dc(0.1f, 2f), loop: true);
        music.PlaysThroughPause = true;
        step.Play();
        music.Play();
        Run(world, 0.2f);

        world.Audio.Paused = true;
        // Gives the fade into the pause time to finish, so that heldAt is read once the voice has
        // really come to rest.
        Run(world, 0.05f);
        float heldAt = step.Time;
        step.PlayOneShot(Dc(0.05f, 0.5f));                   // started under the pause: waits for the end of it
        Run(world, 0.5f);
        Assert.Equal(heldAt, step.Time, 4);
        Assert.True(step.IsPlaying);
        // Music has played for 0.2 + 0.05 + 0.5 = 0.75 s, straight through the pause.
        Assert.InRange(music.Time, 0.74f, 0.76f);
        if (output) Assert.Equal(0.1f, cap.LastLeft, 5);

        world.Audio.Paused = false;
        Run(world, 0.1f);
        // Two decimals leave room for the few milliseconds of fading around the hold.
        Assert.Equal(heldAt + 0.1f, step.Time, 2);
        if (output)
        {
            // 0.3 + 0.1 + 0.05: the one-shot sounds only now. Had it run during the pause, its 0.5
            // s would already be used up.
            Assert.Equal(0.45f, cap.LastLeft, 5);
            // The hold fades in and out over a few milliseconds instead of cutting, so it does not click.
            var steps = Enumerable.Range(1, cap.Frames - 1).Select(i => Math.Abs(cap.Left(i) - cap.Left(i - 1)));
            // Looks at every pair of neighbouring frames captured so far. A hard cut of the 0.3
            // voice would show as a step of 0.3.
            Assert.True(steps.Max() < 0.01f, $"a jump of {steps.Max()}");
        }
        world.Audio.Paused = true;
        step.Stop();                                          // a held voice still stops
        Run(world, 0.05f);
        Assert.False(step.IsPlaying);
    }

    [Fact]
    public void Beyond_the_voice_limit_the_oldest_one_shot_is_stolen_and_loops_are_spared()
    {
        var (world, cap) = NewWorld();
        using var _w = world;
        var music = Source(world, Dc(0.1f), loop: true);
        music.Play();
        var shots = new List<AudioSource>();
        // With the music already playing, this many shots ask for one voice more than the limit,
        // so exactly one has to give way. The music is older than all the shots but loops, so the
        // first shot goes instead.
        for (int i = 0; i < AudioSystem.MaxVoices; i++)
        {
            var s = Source(world);
            s.PlayOneShot(Dc(0.01f));
            shots.Add(s);
        }
        Assert.Equal(AudioSystem.MaxVoices, world.Audio.ActiveVoices);
        Assert.True(music.IsPlaying);
        Assert.False(shots[0].IsPlaying);
        Assert.True(shots[1].IsPlaying && shots[^1].IsPlaying);
        Run(world, 0.05f);
        // The music and the 47 shots left make 0.57. The literal 47 assumes a limit of 48 voices,
        // so changing MaxVoices means changing this line too.
        Assert.Equal(0.1f + 47 * 0.01f, cap.LastLeft, 4);
    }

    [Theory]
    [InlineData(0.5f, 1f)]      // inside the minimum distance: full level
    [InlineData(4f, 0.2105f)]   // (1/4 − 1/20) / (1 − 1/20)
    [InlineData(20f, 0f)]       // at the maximum distance: silent
    public void Spatial_source_fades_with_distance_from_the_listener(float distance, float gain)
    {
        var (world, cap) = NewWorld();
        using var _w = world;
        world.CreateObject("ears").AddComponent<AudioListener>();
        var src = Source(world, Dc(0.5f), loop: true);
        src.SpatialBlend = 1f;
        // The expected gains in the rows are worked out for a maximum of 20 and a minimum distance
        // of 1, so they change with either.
        src.MaxDistance = 20f;
        src.Transform.Position = new Vector3(0, 0, distance);  // straight ahead: no pan
        src.Play();
        Run(world, 0.05f);
        Assert.Equal(0.5f * gain, cap.LastLeft, 4);
        Assert.Equal(0.5f * gain, cap.LastRight, 4);
    }

    [Fact]
    public void Spatial_source_to_the_right_leans_right_and_follows_the_listener()
    {
        var (world, cap) = NewWorld();
        using var _w = world;
        var ears = world.CreateObject("ears").AddComponent<AudioListener>();
        var src = Source(world, Dc(0.5f), loop: true);
        src.SpatialBlend = 1f;
        // Half a unit away is inside the minimum distance, so the level stays full and only the
        // panning is measured.
        src.Transform.Position = new Vector3(0.5f, 0, 0);
        src.Play();
        Run(world, 0.05f);
        Assert.Equal(0.5f, cap.LastRight, 4);
        Assert.Equal(0f, cap.LastLeft, 4);
        // Half a turn about the vertical axis puts the unmoved source on the listener's left. The
        // voice already playing must be panned afresh, as Play is not called again.
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // turned round
        Run(world, 0.05f);
        Assert.Equal(0.5f, cap.LastLeft, 4);
        Assert.Equal(0f, cap.LastRight, 4);
    }

    [Fact]
    public void Bad_source_settings_fail_clearly()
    {
        using var world = new World(1);
        var src = Source(world);
        Assert.Throws<ArgumentOutOfRangeException>(() => src.Pitch = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => src.Pitch = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => src.Volume = float.NaN);
        Assert.Throws<ArgumentNullException>(() => src.PlayOneShot(null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => src.PlayOneShot(Dc(0.1f), -1f));
        using var other = new World(2);
        // Assigning a group from another world is accepted; the mismatch is reported only when the
        // source is played.
        src.Group = other.Audio.CreateMixer("Elsewhere").Master;
        src.Clip = Dc(0.1f);
        Assert.Throws<InvalidOperationException>(() => src.Play());
        // The rejected values of 0 and NaN must have left the pitch as it was.
        Assert.Equal(1f, src.Pitch);
    }

    [Fact]
    public void Mixing_allocates_nothing_and_is_safe_from_another_thread()
    {
        var (world, _) = NewWorld();
        using var _w = world;
        // With no output attached, the Mix calls come from the test itself, first on this thread
        // and then on the other.
        world.Audio.Output = null;
        var mixer = world.Audio.CreateMixer("Sounds");
        var src = Source(world, Dc(0.1f), mixer.AddGroup("Fx"), loop: true);
        src.Play();
        var clip = Dc(0.01f, 0.01f);
        var buf = new float[1024];
        // One mix before measuring keeps any first-call set-up out of the allocation count.
        world.Audio.Mix(buf);
        Assert.Equal(0, AllocationProbe.LeastOf3(() => { for (int i = 0; i < 50; i++) world.Audio.Mix(buf); }));

        // An exception escaping the thread would bring down the test process, so it is caught and
        // kept here. It is read after Join, and done is set even after a failure, so the loop
        // below still ends.
        Exception? failure = null;
        bool done = false;
        var mixing = new Thread(() =>
        {
            var b = new float[512];
            // A device mixes a buffer, then waits for the next; it does not hold the mixer in a spin.
            try { for (int k = 0; k < 300; k++) { world.Audio.Mix(b); Thread.Yield(); } }
            catch (Exception e) { failure = e; }
            Volatile.Write(ref done, true);
        });
        mixing.Start();
        for (int i = 0; !Volatile.Read(ref done); i++)
        {
            src.PlayOneShot(clip);
            // Runs through 0 to −79 dB, staying just above the −80 floor.
            if (i % 7 == 0) mixer.FindGroup("Fx")!.Volume = -(i % 80);
            if (i % 13 == 0) src.Play();
            // Grows the group tree while the other thread is mixing. The cap on i keeps it to at
            // most 20 extra groups, each with its own name.
            if (i % 50 == 0 && i < 1000) mixer.AddGroup("G" + i);
        }
        mixing.Join();
        Assert.Null(failure);
    }
}
