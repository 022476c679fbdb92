using System.Numerics;
using Shadeborn.Engine.UI;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Skills;

/// <summary>
/// Each skill's picture: a white glyph on a disc of the skill's colour with a darker rim, drawn once.
/// The glyphs are signed distances on the −1..1 square (negative inside).
/// </summary>
public static class SkillIcons
{
    public const int Size = 128;

    /// <summary>The icon of a look in its colour.</summary>
    public static Sprite Create(string name, SpriteFactory.Shape glyph, Color color)
    {
        var disc = SpriteFactory.FromShape(name + " disc", Size, p => Sdf.Circle(p, Vector2.Zero, 0.96f));
        var rim = SpriteFactory.FromShape(name + " rim", Size, p => MathF.Abs(Sdf.Circle(p, Vector2.Zero, 0.9f)) - 0.06f);
        // The glyph sits a little smaller than the disc.
        var mark = SpriteFactory.FromShape(name + " glyph", Size, p => glyph(p / 0.62f) * 0.62f);
        var icon = new Sprite(name, Size, Size);
        var px = icon.Pixels;
        var dark = new Color(color.R * 0.35f, color.G * 0.35f, color.B * 0.35f, 1f);
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = disc.Pixels[i + 3] / 255f, r = rim.Pixels[i + 3] / 255f, g = mark.Pixels[i + 3] / 255f;
            // Disc in the skill's colour, the rim over it, the white glyph on top.
            var c = Mix(Mix(color, dark, r), Color.White, g);
            px[i] = To(c.R); px[i + 1] = To(c.G); px[i + 2] = To(c.B);
            px[i + 3] = To(a);
        }
        return icon;
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    private static byte To(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    // ---- glyphs ----

    public static float Cross(Vector2 p) =>
        MathF.Min(Sdf.Box(p, Vector2.Zero, new Vector2(0.26f, 0.8f), 0.08f), Sdf.Box(p, Vector2.Zero, new Vector2(0.8f, 0.26f), 0.08f));

    public static float Star(Vector2 p)
    {
        Span<Vector2> v = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI * 0.5f + i * MathF.PI / 5f;
            float r = (i & 1) == 0 ? 0.95f : 0.42f;
            v[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.05f);
        }
        return Sdf.Polygon(p, v);
    }

    /// <summary>A paw: a pad and four toes.</summary>
    public static float Paw(Vector2 p)
    {
        float pad = Sdf.Box(p, new Vector2(0f, -0.35f), new Vector2(0.38f, 0.28f), 0.25f);
        float toes = MathF.Min(MathF.Min(Sdf.Circle(p, new Vector2(-0.62f, 0.18f), 0.19f), Sdf.Circle(p, new Vector2(-0.24f, 0.55f), 0.2f)),
            MathF.Min(Sdf.Circle(p, new Vector2(0.24f, 0.55f), 0.2f), Sdf.Circle(p, new Vector2(0.62f, 0.18f), 0.19f)));
        return MathF.Min(pad, toes);
    }

    public static float Flame(Vector2 p)
    {
        Span<Vector2> outer = stackalloc Vector2[] {
            new(0.05f, 0.92f), new(0.38f, 0.46f), new(0.5f, 0.62f), new(0.66f, 0.05f), new(0.55f, -0.5f),
            new(0f, -0.9f), new(-0.55f, -0.5f), new(-0.66f, 0f), new(-0.45f, 0.4f), new(-0.32f, 0.26f) };
        return MathF.Min(Sdf.Polygon(p, outer), Sdf.Circle(p, new Vector2(0f, -0.3f), 0.62f));
    }

    /// <summary>A ring of embers round a small core.</summary>
    public static float EmberRing(Vector2 p)
    {
        float d = Sdf.Circle(p, Vector2.Zero, 0.2f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            d = MathF.Min(d, Sdf.Circle(p, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.72f, 0.15f));
        }
        return d;
    }

    /// <summary>A four-pointed spark.</summary>
    public static float Spark(Vector2 p)
    {
        Span<Vector2> v = stackalloc Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.PI * 0.5f + i * MathF.PI / 4f;
            float r = (i & 1) == 0 ? 0.95f : 0.24f;
            v[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return Sdf.Polygon(p, v);
    }

    /// <summary>A ball with a tail streaming up and to the right.</summary>
    public static float Comet(Vector2 p)
    {
        float ball = Sdf.Circle(p, new Vector2(-0.28f, -0.28f), 0.48f);
        float tail = Sdf.Segment(p, new Vector2(-0.2f, -0.2f), new Vector2(0.7f, 0.7f), 0.16f);
        float tail2 = Sdf.Segment(p, new Vector2(-0.4f, 0.1f), new Vector2(0.25f, 0.78f), 0.09f);
        float tail3 = Sdf.Segment(p, new Vector2(0.1f, -0.4f), new Vector2(0.78f, 0.25f), 0.09f);
        return MathF.Min(ball, MathF.Min(tail, MathF.Min(tail2, tail3)));
    }
}
