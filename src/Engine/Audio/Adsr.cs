namespace Shadeborn.Engine.Audio;

/// <summary>
/// Attack, decay, sustain level, release. A note held for <c>hold</c> seconds rises over Attack,
/// falls to Sustain over Decay, stays there, and after <c>hold</c> falls to 0 over Release.
/// Segments are linear, except the release, which is exponential-looking (squared) so tails fade smoothly.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A percussive shape: instant attack, then a decay to silence.</summary>
    public static Adsr Pluck(float decay) => new(0.002f, decay, 0f, 0.01f);

    public float Duration(float hold) => MathF.Max(hold, Attack + Decay) + Release;

    public float At(float t, float hold)
    {
        if (t < 0f) return 0f;
        float held = Level(MathF.Min(t, MathF.Max(hold, 0f)));
        if (t <= hold) return held;
        if (Release <= 0f) return 0f;
        float r = 1f - (t - hold) / Release;
        return r <= 0f ? 0f : held * r * r;
    }

    private float Level(float t)
    {
        if (t < Attack) return Attack <= 0f ? 1f : t / Attack;
        t -= Attack;
        if (t < Decay) return 1f + (Sustain - 1f) * (t / Decay);
        return Sustain;
    }
}
