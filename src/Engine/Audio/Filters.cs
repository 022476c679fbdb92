namespace Shadeborn.Engine.Audio;

/// <summary>One-pole low/high pass (6 dB per octave): cheap smoothing for synthesised sounds.</summary>
public struct OnePoleFilter
{
    private float a, y;

    public OnePoleFilter(float cutoffHz, int sampleRate = AudioClip.DefaultSampleRate) { a = 0; y = 0; SetCutoff(cutoffHz, sampleRate); }

    public void SetCutoff(float cutoffHz, int sampleRate = AudioClip.DefaultSampleRate) =>
        a = 1f - MathF.Exp(-MathF.Tau * Math.Clamp(cutoffHz, 1f, sampleRate * 0.49f) / sampleRate);

    public float LowPass(float x) => y += a * (x - y);
    public float HighPass(float x) => x - LowPass(x);
}

/// <summary>
/// Two-pole state-variable filter giving band, low and high pass at once; the cutoff can move
/// every sample (sweeps). Kept below a sixth of the sample rate, where this form stays stable.
/// </summary>
public struct StateVariableFilter
{
    private float f, damping, low, band;

    public StateVariableFilter(float centerHz, float q, int sampleRate = AudioClip.DefaultSampleRate)
    {
        f = damping = low = band = 0;
        Set(centerHz, q, sampleRate);
    }

    public void Set(float centerHz, float q, int sampleRate = AudioClip.DefaultSampleRate)
    {
        float fc = Math.Clamp(centerHz, 10f, sampleRate / 6f);
        f = 2f * MathF.Sin(MathF.PI * fc / sampleRate);
        damping = 1f / MathF.Max(0.5f, q);
    }

    /// <summary>Feeds one sample; returns the band-pass output.</summary>
    public float Band(float x)
    {
        low += f * band;
        float high = x - low - damping * band;
        band += f * high;
        return band;
    }

    public readonly float Low => low;
}
