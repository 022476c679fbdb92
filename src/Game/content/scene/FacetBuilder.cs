using System.Numerics;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Scene;

/// <summary>Collects flat-shaded, vertex-coloured triangles for the island's own low-poly shapes.</summary>
internal sealed class FacetBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();

    /// <summary>A triangle seen from the side of cross(b - a, c - a).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(color); colors.Add(color); colors.Add(color);
    }

    /// <summary>Both faces of a thin leaf or blade.</summary>
    public void TwoSided(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, b, Shade(color, 0.85f));
    }

    /// <summary>A quad a-b-c-d drawn clockwise from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>The side of a tapered prism between two rings (lists of equal length, same winding).</summary>
    public void Band(IReadOnlyList<Vector3> lower, IReadOnlyList<Vector3> upper, Color color)
    {
        int n = lower.Count;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            // Rings turn from +X towards +Z, so lower-upper-upper faces outwards.
            Quad(lower[i], upper[i], upper[j], lower[j], color);
        }
    }

    /// <summary>A flat cap over a ring, facing up or down.</summary>
    public void Cap(IReadOnlyList<Vector3> ring, bool up, Color color)
    {
        var c = Vector3.Zero;
        foreach (var p in ring) c += p;
        c /= ring.Count;
        for (int i = 0; i < ring.Count; i++)
        {
            int j = (i + 1) % ring.Count;
            if (up) Triangle(c, ring[j], ring[i], color);
            else Triangle(c, ring[i], ring[j], color);
        }
    }

    /// <summary>Points on a horizontal circle, turning from +X towards +Z.</summary>
    public static List<Vector3> Ring(Vector3 center, float radius, int sides, float phase = 0f)
    {
        var ring = new List<Vector3>(sides);
        for (int i = 0; i < sides; i++)
        {
            float a = phase + MathF.Tau * i / sides;
            ring.Add(center + new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius));
        }
        return ring;
    }

    /// <summary>The colour brightened or darkened by k, alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        var idx = new int[positions.Count];
        for (int i = 0; i < idx.Length; i++) idx[i] = i;
        mesh.Set(positions.ToArray(), normals.ToArray(), idx, colors.ToArray());
        return mesh;
    }
}
