using System.Numerics;
using Shadeborn.Engine.UI;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Story;

/// <summary>A small software painter for the game's illustrations: fills, gradients, discs, polygons, soft glows.</summary>
internal sealed class Canvas2D
{
    public readonly int Width, Height;
    private readonly Vector4[] px; // straight (not premultiplied) colour and coverage

    public Canvas2D(int width, int height)
    {
        Width = width;
        Height = height;
        px = new Vector4[width * height];
    }

    /// <summary>Top-to-bottom gradient through the given stops (0 top, 1 bottom).</summary>
    public void VerticalGradient(params (float at, Color color)[] stops)
    {
        for (int y = 0; y < Height; y++)
        {
            float t = y / (float)(Height - 1);
            var c = Sample(stops, t);
            for (int x = 0; x < Width; x++) px[y * Width + x] = c;
        }
    }

    private static Vector4 Sample((float at, Color color)[] stops, float t)
    {
        if (t <= stops[0].at) return V(stops[0].color);
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].at)
            {
                float k = (t - stops[i - 1].at) / MathF.Max(1e-5f, stops[i].at - stops[i - 1].at);
                return Vector4.Lerp(V(stops[i - 1].color), V(stops[i].color), k);
            }
        return V(stops[^1].color);
    }

    private static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Blends colour c at (x, y) with coverage a.</summary>
    public void Blend(int x, int y, Color c, float a)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || a <= 0f) return;
        a = MathF.Min(1f, a * c.A);
        ref var p = ref px[y * Width + x];
        // "Over" compositing, so paint on a clear canvas keeps soft, fringe-free edges.
        float outA = a + p.W * (1f - a);
        float keep = p.W * (1f - a) / outA;
        p = new Vector4(c.R * a / outA + p.X * keep, c.G * a / outA + p.Y * keep, c.B * a / outA + p.Z * keep, outA);
    }

    /// <summary>A disc with a one-pixel soft edge; x, y and r in pixels.</summary>
    public void Disc(float cx, float cy, float r, Color c)
    {
        for (int y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
            for (int x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                Blend(x, y, c, Math.Clamp(r - d + 0.5f, 0f, 1f));
            }
    }

    /// <summary>A glow that fades from c at the centre to nothing at radius r.</summary>
    public void Glow(float cx, float cy, float r, Color c, float strength = 1f)
    {
        for (int y = (int)(cy - r); y <= (int)(cy + r); y++)
            for (int x = (int)(cx - r); x <= (int)(cx + r); x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
                if (d < 1f) Blend(x, y, c, (1f - d) * (1f - d) * strength);
            }
    }

    /// <summary>A filled polygon (even-odd rule), points in pixels.</summary>
    public void Polygon(Color c, params Vector2[] pts)
    {
        float minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        var xs = new List<float>();
        for (int y = Math.Max(0, (int)minY); y <= Math.Min(Height - 1, (int)maxY); y++)
        {
            xs.Clear();
            float sy = y + 0.5f;
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy)) xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            xs.Sort();
            for (int k = 0; k + 1 < xs.Count; k += 2)
                for (int x = Math.Max(0, (int)MathF.Round(xs[k])); x < Math.Min(Width, (int)MathF.Round(xs[k + 1])); x++) Blend(x, y, c, 1f);
        }
    }

    /// <summary>A ridge line filled down to the bottom: height(x) in pixels from the top.</summary>
    public void Ridge(Color c, Func<float, float> top)
    {
        for (int x = 0; x < Width; x++)
        {
            float t = top(x);
            for (int y = Math.Max(0, (int)t); y < Height; y++) Blend(x, y, c, y == (int)t ? 1f - (t - (int)t) : 1f);
        }
    }

    public void Rect(float x0, float y0, float x1, float y1, Color c) =>
        Polygon(c, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1));

    /// <summary>A thick line segment.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color c)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-6f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width * 0.5f);
        Polygon(c, a + n, b + n, b - n, a - n);
    }

    public Sprite ToSprite(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < px.Length; i++)
        {
            var p = px[i];
            bytes[i * 4] = (byte)(Math.Clamp(p.X, 0f, 1f) * 255f + 0.5f);
            bytes[i * 4 + 1] = (byte)(Math.Clamp(p.Y, 0f, 1f) * 255f + 0.5f);
            bytes[i * 4 + 2] = (byte)(Math.Clamp(p.Z, 0f, 1f) * 255f + 0.5f);
            bytes[i * 4 + 3] = (byte)(Math.Clamp(p.W, 0f, 1f) * 255f + 0.5f);
        }
        return new Sprite(name, Width, Height, bytes);
    }
}
