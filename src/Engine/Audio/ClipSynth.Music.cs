namespace Shadeborn.Engine.Audio;

// The calm background loop: pad chords, a plucked bass and a pentatonic melody.
public sealed partial class ClipSynth
{
    private static readonly int[][] Progression = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]]; // Am F C G
    private static readonly int[] Pentatonic = [69, 72, 74, 76, 79, 81];                                     // A minor, around A4

    /// <summary>
    /// A stereo loop of <paramref name="bars"/> bars of four beats. Note tails that run past the end
    /// are folded back onto the start, so the last sample leads straight into the first and the
    /// clip loops without a seam.
    /// </summary>
    public static AudioClip MusicLoop(int seed = 1, int bars = 4, float bpm = 76f)
    {
        if (bars < 1 || bars > 64) throw new ArgumentOutOfRangeException(nameof(bars), bars, "A loop has 1..64 bars.");
        if (!(bpm >= 30f && bpm <= 240f)) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "Tempo must be 30..240 beats a minute.");
        var s = new ClipSynth(seed);
        float beat = 60f / bpm;
        int frames = FramesOf(bars * 4 * beat);
        var mix = new float[frames * 2];

        for (int bar = 0; bar < bars; bar++)
        {
            var chord = Progression[bar % Progression.Length];
            float barStart = bar * 4 * beat;
            foreach (int m in chord)
            {
                // Pad: two slightly detuned voices, one per side, for width.
                var l = Note(s, Waveform.Triangle, Hz(m) * 0.998f, 4 * beat, new Adsr(0.7f, 0.8f, 0.7f, 1.4f), 0.2f);
                var r = Note(s, Waveform.Triangle, Hz(m) * 1.002f, 4 * beat, new Adsr(0.7f, 0.8f, 0.7f, 1.4f), 0.2f);
                AddWrapped(mix, l, barStart, 1f, 0f);
                AddWrapped(mix, r, barStart, 0f, 1f);
            }
            for (int b = 0; b < 4; b += 2)
            {
                var bass = Note(s, Waveform.Sine, Hz(chord[0] - 12), beat * 1.8f, new Adsr(0.01f, 0.9f, 0.2f, 0.3f), 0.55f);
                AddWrapped(mix, bass, barStart + b * beat, 0.8f, 0.8f);
            }
            // Melody on an eighth-note grid: a chord tone on the downbeat, then a few pentatonic steps.
            int idx = Array.IndexOf(Pentatonic, NearestIn(Pentatonic, chord[0] + 12));
            for (int e = 0; e < 8; e++)
            {
                if (e > 0 && s.NextFloat() < 0.45f) continue;
                if (e > 0) idx = Math.Clamp(idx + (int)MathF.Floor(s.Range(-2f, 3f)), 0, Pentatonic.Length - 1);
                float len = beat * s.Range(0.45f, 1.2f);
                var note = Note(s, Waveform.Sine, Hz(Pentatonic[idx]), len, new Adsr(0.015f, 0.25f, 0.45f, 0.6f), 0.22f);
                float pan = s.Range(-0.3f, 0.3f);
                AddWrapped(mix, note, barStart + e * beat / 2, 1f - MathF.Max(0f, pan), 1f + MathF.Min(0f, pan));
            }
        }
        Normalize(mix, 0.5f);
        return new AudioClip("MusicLoop", mix, 2, Rate);
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static int NearestIn(int[] scale, int midi)
    {
        int best = scale[0];
        foreach (int m in scale) if (Math.Abs(m - midi) < Math.Abs(best - midi)) best = m;
        return best;
    }

    private static float[] Note(ClipSynth s, Waveform w, float hz, float hold, Adsr env, float amp)
    {
        var b = Buffer(env.Duration(hold));
        s.Tone(b, w, hz, hz, amp);
        s.Tone(b, Waveform.Sine, hz * 2f, hz * 2f, amp * 0.12f);
        Envelope(b, env, hold);
        return b;
    }

    private static void AddWrapped(float[] stereo, float[] mono, float startSeconds, float gl, float gr)
    {
        int frames = stereo.Length / 2;
        int start = (int)MathF.Round(startSeconds * Rate) % frames;
        for (int i = 0; i < mono.Length; i++)
        {
            int j = (start + i) % frames;
            stereo[2 * j] += mono[i] * gl;
            stereo[2 * j + 1] += mono[i] * gr;
        }
    }
}
