/*
 * Checks the procedural sound generators and the building blocks under them: filters, envelope,
 * waveforms and normalising. Generated clips are judged by measurable properties such as peak,
 * edge values, zero crossings and the step between neighbouring samples, since there is no
 * reference recording to compare with. Randomness comes only through the seed, so equal seeds must
 * give identical samples. The filters and Normalize change the buffer they are given, so the tests
 * build a fresh buffer for each measurement.
 */
using Shadeborn.Engine.Audio;

namespace Shadeborn.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Rows hold functions rather than clips, so the test can generate the same sound several times
    /// with seeds of its choice.
    /// </summary>
    public static TheoryData<string, Func<int, AudioClip>> Generators => new()
    {
        { "click", s => ClipSynth.Click(s) },
        { "swing", s => ClipSynth.Swing(s) },
        { "hit", s => ClipSynth.Hit(s) },
        { "hit heavy", s => ClipSynth.Hit(s, heavy: true) },
        { "grass", s => ClipSynth.Footstep(FootstepSurface.Grass, s) },
        { "stone", s => ClipSynth.Footstep(FootstepSurface.Stone, s) },
        { "jump", s => ClipSynth.Jump(s) },
        { "land", s => ClipSynth.Land(s) },
        { "roll", s => ClipSynth.Roll(s) },
        { "splash", s => ClipSynth.Splash(s) },
        { "chime", s => ClipSynth.LevelUpChime(s) },
        { "boar", s => ClipSynth.CreatureCall(CreatureVoice.BoarGrunt, 1f, s) },
        { "wolf", s => ClipSynth.CreatureCall(CreatureVoice.WolfHowl, 1f, s) },
        { "skeleton", s => ClipSynth.CreatureCall(CreatureVoice.SkeletonRattle, 1f, s) },
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void Generated_sounds_are_audible_bounded_click_free_and_seeded(string name, Func<int, AudioClip> make)
    {
        var a = make(7);
        Assert.InRange(a.Length, 0.02f, 2f);
        Assert.InRange(a.Peak(), 0.3f, 0.95f);
        Assert.Equal(0f, a.Samples[0], 3);                    // edges faded: no click at start or end
        Assert.Equal(0f, a.Samples[^1], 3);
        // Each call must start its random sequence afresh from the seed; state kept between calls
        // would make the second result differ.
        Assert.Equal(a.Samples.ToArray(), make(7).Samples.ToArray());
        if (name is not ("click" or "hit" or "hit heavy" or "land" or "chime"))   // these are fixed recipes
            Assert.NotEqual(a.Samples.ToArray(), make(8).Samples.ToArray());
    }

    [Fact]
    public void Creature_pitch_moves_the_call_up()
    {
        // Zero crossings over the loud middle of the howl count its fundamental.
        static int Crossings(AudioClip c)
        {
            int n = 0;
            var s = c.Samples.ToArray();
            ClipSynth.LowPass(s, 1500f);        // the breath noise would add crossings of its own
            ClipSynth.LowPass(s, 1500f);
            // The comparisons bind tighter than !=, so this counts changes of sign, with zero
            // taken as positive. A steady tone changes sign twice per period, so the count rises
            // in step with frequency.
            for (int i = s.Length * 2 / 5; i < s.Length * 3 / 5; i++) if (s[i - 1] < 0 != s[i] < 0) n++;
            return n;
        }
        var low = ClipSynth.CreatureCall(CreatureVoice.WolfHowl, 0.8f);
        var high = ClipSynth.CreatureCall(CreatureVoice.WolfHowl, 1.6f);
        // Doubling the pitch from 0.8 to 1.6 should double the crossings; the range allows 20%
        // either way. The cast keeps the division from being done in integers.
        Assert.InRange(Crossings(high) / (float)Crossings(low), 1.6f, 2.4f);
        Assert.Throws<ArgumentOutOfRangeException>(() => ClipSynth.CreatureCall(CreatureVoice.BoarGrunt, 0f));
    }

    [Fact]
    public void Music_loop_is_stereo_and_joins_without_a_seam()
    {
        var m = ClipSynth.MusicLoop(seed: 3, bars: 2, bpm: 80f);
        Assert.Equal(2, m.Channels);
        // Two bars of four beats at 80 beats a minute: 8 × 60 / 80 = 6 seconds.
        Assert.Equal(2 * 4 * 60f / 80f, m.Length, 3);
        var s = m.Samples;
        float maxStep = 0f;
        // Samples alternate left and right, so the previous value of the same channel is two back.
        // For the same reason s[^2] and s[^1] below are the last left and right samples.
        for (int i = 2; i < s.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 2]));
        // The wrap from the last frame to the first is no bigger a step than the music makes anyway.
        Assert.True(MathF.Abs(s[0] - s[^2]) <= maxStep);
        Assert.True(MathF.Abs(s[1] - s[^1]) <= maxStep);
        Assert.True(MathF.Abs(s[0]) > 1e-4f || MathF.Abs(s[1]) > 1e-4f);   // tails really fold onto the start
        Assert.NotEqual(s.ToArray(), ClipSynth.MusicLoop(seed: 4, bars: 2, bpm: 80f).Samples.ToArray());
    }

    /// <summary>
    /// Root mean square, summed in double so that many small squares are not lost. A full-level
    /// sine gives about 0.707; an empty span gives NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s) { double sum = 0; foreach (var v in s) sum += v * v; return (float)Math.Sqrt(sum / s.Length); }

    private static float[] Sine(float hz)
    {
        var b = ClipSynth.Buffer(0.2f);
        new ClipSynth(1).Tone(b, Waveform.Sine, hz, hz);
        return b;
    }

    [Fact]
    public void Filters_pass_and_stop_the_right_frequencies()
    {
        // Measured after the first 20 ms so filter start-up does not count.
        float After(float[] b) => Rms(b.AsSpan(960));
        var lowThroughLp = Sine(100f); ClipSynth.LowPass(lowThroughLp, 1000f);
        var highThroughLp = Sine(8000f); ClipSynth.LowPass(highThroughLp, 1000f);
        Assert.InRange(After(lowThroughLp), 0.68f, 0.72f);     // 1/√2 when untouched
        // The tone lies three octaves above the cutoff and must fall to about a fifth of its 0.707
        // or less.
        Assert.True(After(highThroughLp) < 0.15f);

        var lowThroughHp = Sine(100f); ClipSynth.HighPass(lowThroughHp, 2000f);
        Assert.True(After(lowThroughHp) < 0.05f);

        var centre = Sine(1500f); ClipSynth.BandPass(centre, 1500f, 4f);
        var off = Sine(300f); ClipSynth.BandPass(off, 1500f, 4f);
        // Compares two filtered tones with each other, so the filter's overall gain does not
        // matter, only how sharply it selects.
        Assert.True(After(centre) > 8f * After(off));
    }

    [Fact]
    public void Envelope_and_tone_shapes()
    {
        // Attack 0.1 s, decay 0.2 s, sustain level 0.5, release 0.4 s. At takes the time and how
        // long the note is held. At 0.2 s the decay is half done, so the level is half-way from 1
        // to 0.5, which is 0.75.
        var env = new Adsr(0.1f, 0.2f, 0.5f, 0.4f);
        Assert.Equal(0.5f, env.At(0.05f, 1f), 5);
        Assert.Equal(1f, env.At(0.1f, 1f), 5);
        Assert.Equal(0.75f, env.At(0.2f, 1f), 5);
        Assert.Equal(0.5f, env.At(0.9f, 1f), 5);
        Assert.Equal(0.125f, env.At(1.2f, 1f), 5);              // half-way through the release: 0.5 × 0.5²
        Assert.Equal(0f, env.At(1.4f, 1f), 5);
        Assert.Equal(0f, env.At(2f, 1f));
        // The one second held plus the 0.4 s release.
        Assert.Equal(1.4f, env.Duration(1f), 5);

        Assert.Equal(1f, ClipSynth.Wave(Waveform.Square, 0.25), 5);
        Assert.Equal(-1f, ClipSynth.Wave(Waveform.Square, 0.75), 5);
        // Phase is counted in cycles and wraps, so 1.5 is the middle of the second cycle.
        Assert.Equal(0f, ClipSynth.Wave(Waveform.Saw, 1.5), 5);
        Assert.Equal(-1f, ClipSynth.Wave(Waveform.Triangle, 0.5), 5);
        Assert.Equal(1f, ClipSynth.Wave(Waveform.Sine, 0.25), 5);

        var b = new float[] { 0.1f, -0.4f, 0.2f };
        // The largest magnitude is 0.4, on a negative sample, so everything is scaled by 0.8 / 0.4
        // = 2 with signs kept.
        ClipSynth.Normalize(b, 0.8f);
        Assert.Equal(new[] { 0.2f, -0.8f, 0.4f }, b);
    }
}
