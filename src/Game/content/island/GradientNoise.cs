namespace Shadeborn.Game.Content.Island;

/// <summary>Seeded 2D gradient noise and its fractal sum; smooth, values roughly in [-1, 1].</summary>
internal sealed class GradientNoise
{
    private readonly int[] perm = new int[512];
    private static readonly float[] GradX = new float[16];
    private static readonly float[] GradY = new float[16];

    static GradientNoise()
    {
        for (int i = 0; i < 16; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / 16f;
            GradX[i] = MathF.Cos(a);
            GradY[i] = MathF.Sin(a);
        }
    }

    public GradientNoise(Shadeborn.Engine.Rng rng)
    {
        var p = new int[256];
        for (int i = 0; i < 256; i++) p[i] = i;
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 512; i++) perm[i] = p[i & 255];
    }

    public float Sample(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)fx & 255, yi = (int)fy & 255;
        float u = x - fx, v = y - fy;
        float n00 = Dot(xi, yi, u, v);
        float n10 = Dot(xi + 1, yi, u - 1, v);
        float n01 = Dot(xi, yi + 1, u, v - 1);
        float n11 = Dot(xi + 1, yi + 1, u - 1, v - 1);
        float su = Fade(u), sv = Fade(v);
        float a = n00 + (n10 - n00) * su;
        float b = n01 + (n11 - n01) * su;
        // Gradient noise peaks near 0.7; scale it so the range is about [-1, 1].
        return (a + (b - a) * sv) * 1.4f;
    }

    /// <summary>Fractal sum of octaves, normalised so the result stays in about [-1, 1].</summary>
    public float Fractal(float x, float y, int octaves, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0, freq = 1;
        for (int o = 0; o < octaves; o++)
        {
            // Each octave is shifted so the lattices of the octaves do not line up.
            sum += Sample(x * freq + o * 17.31f, y * freq - o * 9.77f) * amp;
            norm += amp;
            amp *= gain;
            freq *= 2f;
        }
        return sum / norm;
    }

    private float Dot(int xi, int yi, float u, float v)
    {
        int h = perm[perm[xi & 255] + (yi & 255)] & 15;
        return GradX[h] * u + GradY[h] * v;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
}
