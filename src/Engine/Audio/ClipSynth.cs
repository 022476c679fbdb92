namespace Shadeborn.Engine.Audio;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>
/// A small seeded synthesis kit: oscillators with pitch sweeps, noise, envelopes, filters,
/// mixing and normalising, all on float buffers at 48 kHz. The same seed always gives the same
/// samples. Ready-made game sounds are in the other part of this class.
/// </summary>
public sealed partial class ClipSynth
{
    public const int Rate = AudioClip.DefaultSampleRate;
    private uint state;

    public ClipSynth(int seed) { state = (uint)seed * 2654435761u ^ 0x9E3779B9u; if (state == 0) state = 1; }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>White noise sample in [−1, 1).</summary>
    public float NextNoise() => NextFloat() * 2f - 1f;

    public static int FramesOf(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));
    public static float[] Buffer(float seconds) => new float[FramesOf(seconds)];

    /// <summary>One cycle of a waveform at phase <paramref name="cycles"/> (only the fraction counts).</summary>
    public static float Wave(Waveform w, double cycles)
    {
        float p = (float)(cycles - Math.Floor(cycles));
        return w switch
        {
            Waveform.Sine => MathF.Sin(MathF.Tau * p),
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Saw => 2f * p - 1f,
            Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            _ => 0f,
        };
    }

    /// <summary>
    /// Adds a tone to <paramref name="dst"/> whose pitch sweeps from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/> across the span (exponentially, as the ear hears pitch).
    /// Returns the phase reached, to continue the tone seamlessly.
    /// </summary>
    public double Tone(Span<float> dst, Waveform w, float fromHz, float toHz, float amplitude = 1f, double phase = 0)
    {
        int n = dst.Length;
        if (w == Waveform.Noise) { Noise(dst, amplitude); return phase; }
        if (fromHz == toHz)
        {
            double inc = fromHz / (double)Rate;
            for (int i = 0; i < n; i++, phase += inc) dst[i] += amplitude * Wave(w, phase);
            return phase - Math.Floor(phase);
        }
        bool exp = fromHz > 0f && toHz > 0f;
        double ratio = exp ? Math.Log(toHz / (double)fromHz) : 0;
        for (int i = 0; i < n; i++)
        {
            double t = n > 1 ? (double)i / (n - 1) : 0;
            double hz = exp ? fromHz * Math.Exp(ratio * t) : fromHz + (toHz - fromHz) * t;
            dst[i] += amplitude * Wave(w, phase);
            phase += hz / Rate;
        }
        return phase - Math.Floor(phase);
    }

    /// <summary>Adds white noise.</summary>
    public void Noise(Span<float> dst, float amplitude = 1f)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] += amplitude * NextNoise();
    }

    /// <summary>Multiplies the buffer by an envelope whose note is held <paramref name="hold"/> seconds.</summary>
    public static void Envelope(Span<float> dst, Adsr env, float hold)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] *= env.At((float)i / Rate, hold);
    }

    /// <summary>Multiplies by an exponential decay with the given time constant (seconds).</summary>
    public static void Decay(Span<float> dst, float tau)
    {
        float k = MathF.Exp(-1f / (MathF.Max(1e-4f, tau) * Rate)), g = 1f;
        for (int i = 0; i < dst.Length; i++) { dst[i] *= g; g *= k; }
    }

    public static void LowPass(Span<float> dst, float cutoffHz)
    {
        var f = new OnePoleFilter(cutoffHz);
        for (int i = 0; i < dst.Length; i++) dst[i] = f.LowPass(dst[i]);
    }

    public static void HighPass(Span<float> dst, float cutoffHz)
    {
        var f = new OnePoleFilter(cutoffHz);
        for (int i = 0; i < dst.Length; i++) dst[i] = f.HighPass(dst[i]);
    }

    /// <summary>Band pass whose centre sweeps (exponentially) from one frequency to another.</summary>
    public static void BandPass(Span<float> dst, float fromHz, float toHz, float q)
    {
        var f = new StateVariableFilter(fromHz, q);
        int n = dst.Length;
        double ratio = Math.Log(MathF.Max(1f, toHz) / MathF.Max(1f, fromHz));
        for (int i = 0; i < n; i++)
        {
            if ((i & 15) == 0) f.Set((float)(fromHz * Math.Exp(ratio * i / Math.Max(1, n - 1))), q);
            dst[i] = f.Band(dst[i]);
        }
    }

    public static void BandPass(Span<float> dst, float centerHz, float q) => BandPass(dst, centerHz, centerHz, q);

    /// <summary>Adds <paramref name="src"/> × gain into <paramref name="dst"/> from frame <paramref name="offset"/>, cut at the end.</summary>
    public static void MixInto(Span<float> dst, ReadOnlySpan<float> src, float gain = 1f, int offset = 0)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if ((uint)j >= (uint)dst.Length) { if (j < 0) continue; break; }
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>Scales so the largest absolute sample is <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalize(Span<float> dst, float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < dst.Length; i++) max = MathF.Max(max, MathF.Abs(dst[i]));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < dst.Length; i++) dst[i] *= k;
    }

    /// <summary>Short linear fades at both ends so a clip starts and stops without a click.</summary>
    public static void FadeEdges(Span<float> dst, float seconds = 0.003f)
    {
        int n = Math.Min(dst.Length / 2, FramesOf(seconds));
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            dst[i] *= g;
            dst[^(i + 1)] *= g;
        }
    }

    /// <summary>Finishes a mono buffer into a clip: normalised to <paramref name="peak"/>, edges faded.</summary>
    public static AudioClip Finish(string name, float[] samples, float peak = 0.8f)
    {
        FadeEdges(samples);
        Normalize(samples, peak);
        return new AudioClip(name, samples, 1, Rate);
    }
}
