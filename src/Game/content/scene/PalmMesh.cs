using System.Numerics;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Scene;

/// <summary>A low-poly palm standing on its origin, about 6 m tall: a leaning ringed trunk and drooping fronds.</summary>
internal static class PalmMesh
{
    public const float Height = 6f;

    /// <param name="coarse">The stand-in for the distance: the same palm from a third of the faces (a four-sided
    /// trunk in three lengths, each frond one two-sided kite).</param>
    public static Mesh Build(int seed, bool coarse = false)
    {
        var rng = new Random(seed);
        var b = new FacetBuilder();
        var bark = new Color(0.55f, 0.42f, 0.28f);
        int segments = coarse ? 3 : 6, sides = coarse ? 4 : 6;
        float lean = 0.5f + (float)rng.NextDouble() * 0.5f;
        List<Vector3>? lower = null;
        Vector3 top = Vector3.Zero;
        for (int s = 0; s <= segments; s++)
        {
            float t = s / (float)segments;
            // The trunk bends away along +X more towards its crown.
            var centre = new Vector3(lean * t * t, t * (Height - 0.4f), 0f);
            var ring = FacetBuilder.Ring(centre, 0.24f - 0.1f * t, sides, s * 0.4f);
            if (lower != null) b.Band(lower, ring, FacetBuilder.Shade(bark, (s % 2 == 0 ? 1f : 0.88f)));
            lower = ring;
            top = centre;
        }
        if (!coarse) b.Cap(lower!, up: true, FacetBuilder.Shade(bark, 0.8f));

        var leaf = new Color(0.27f, 0.55f, 0.2f);
        int fronds = 7 + rng.Next(0, 3);
        for (int i = 0; i < fronds; i++)
        {
            float a = MathF.Tau * i / fronds + (float)rng.NextDouble() * 0.3f;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var side = new Vector3(-d.Z, 0f, d.X);
            float length = 2.4f + (float)rng.NextDouble() * 0.8f;
            var root = top + new Vector3(0f, 0.15f, 0f);
            var mid = root + d * (length * 0.5f) + new Vector3(0f, 0.35f, 0f);
            var tip = root + d * length - new Vector3(0f, 1.1f + (float)rng.NextDouble() * 0.4f, 0f);
            var tint = FacetBuilder.Shade(leaf, (0.85f + 0.3f * (float)rng.NextDouble()));
            if (coarse)
            {
                b.TwoSided(root, mid - side * 0.5f, tip, tint);
                b.TwoSided(root, tip, mid + side * 0.5f, FacetBuilder.Shade(tint, 0.88f));
                continue;
            }
            b.TwoSided(root, mid - side * 0.5f, mid, tint);
            b.TwoSided(root, mid, mid + side * 0.5f, FacetBuilder.Shade(tint, 0.93f));
            b.TwoSided(mid - side * 0.5f, tip, mid, FacetBuilder.Shade(tint, 0.9f));
            b.TwoSided(mid, tip, mid + side * 0.5f, FacetBuilder.Shade(tint, 0.82f));
        }
        return b.Build(coarse ? $"Palm{seed} far" : $"Palm{seed}");
    }
}
