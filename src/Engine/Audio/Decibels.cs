namespace Shadeborn.Engine.Audio;

/// <summary>
/// Volume levels in decibels. gain = 10^(dB / 20), except that −80 dB and below is exact silence
/// (gain 0), so a slider at zero mutes instead of leaving a −80 dB whisper.
/// </summary>
public static class Decibels
{
    public const float Silence = -80f;
    /// <summary>Highest level a mixer parameter accepts (a +20 dB boost).</summary>
    public const float Max = 20f;

    public static float ToGain(float dB) => dB <= Silence ? 0f : MathF.Pow(10f, dB / 20f);

    public static float FromGain(float gain) => gain <= 1e-4f ? Silence : MathF.Max(Silence, 20f * MathF.Log10(gain));

    /// <summary>Clamps a level into [−80, +20]; NaN or infinity is a caller error.</summary>
    internal static float Check(float dB, string what)
    {
        if (float.IsNaN(dB)) throw new ArgumentOutOfRangeException(what, "A level in decibels must be a number, not NaN.");
        return Math.Clamp(dB, Silence, Max);
    }
}
