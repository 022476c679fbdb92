using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Content.Hud;

/// <summary>The clock's sun and moon and the glare's soft washes, drawn once per process.</summary>
public static class DaySprites
{
    private static readonly Lazy<Sprite> sun = new(() => SpriteFactory.FromShape("sun", 96, SunShape));
    private static readonly Lazy<Sprite> moon = new(() => SpriteFactory.FromShape("moon", 96, p =>
        MathF.Max(Disc(p, Vector2.Zero, 0.72f), -Disc(p, new Vector2(0.34f, 0.26f), 0.6f))));
    private static readonly Lazy<Sprite> wash = new(() => Soft("glare wash", 128, 64, d => 1f - 0.45f * d * d));
    private static readonly Lazy<Sprite> scorch = new(() => Soft("glare scorch", 128, 64, d => Mathx.Clamp01((d - 0.45f) / 0.55f)));

    public static Sprite Sun => sun.Value;
    public static Sprite Moon => moon.Value;
    /// <summary>White, opaque in the middle and fading a little towards the corners.</summary>
    public static Sprite Wash => wash.Value;
    /// <summary>White at the edges and clear in the middle: a vignette to tint.</summary>
    public static Sprite Scorch => scorch.Value;

    // A disc with eight rays.
    private static float SunShape(Vector2 p)
    {
        float disc = Disc(p, Vector2.Zero, 0.46f);
        float rays = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            rays = MathF.Min(rays, Stroke(p, dir * 0.62f, dir * 0.9f, 0.07f));
        }
        return MathF.Min(disc, rays);
    }

    private static float Disc(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    // A round-ended line from a to b.
    private static float Stroke(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        float h = Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * h) - halfWidth;
    }

    /// <summary>A white sprite whose alpha is a function of the distance from its centre (0 centre, 1 corner).</summary>
    private static Sprite Soft(string name, int width, int height, Func<float, float> alpha)
    {
        var sprite = new Sprite(name, width, height);
        var px = sprite.Pixels;
        float corner = new Vector2(1f, 1f).Length();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2((x + 0.5f) / width * 2f - 1f, (y + 0.5f) / height * 2f - 1f);
                int i = (y * width + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(Mathx.Clamp01(alpha(p.Length() / corner)) * 255f);
            }
        return sprite;
    }
}
