using System.Numerics;

namespace Shadeborn.Game.Content.Island;

/// <summary>Smooth blending functions for shaping terrain without creases or spikes.</summary>
internal static class Shape
{
    public static float Smoothstep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Minimum with a rounded joint of width k.</summary>
    public static float SMin(float a, float b, float k)
    {
        float h = MathF.Max(k - MathF.Abs(a - b), 0f) / k;
        return MathF.Min(a, b) - h * h * k * 0.25f;
    }

    public static float SMax(float a, float b, float k) => -SMin(-a, -b, k);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Distance from p to the segment a-b on the ground plane, and the fraction along it.</summary>
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Catmull-Rom resampling of a polyline into points about <paramref name="spacing"/> apart.</summary>
    public static List<Vector2> Spline(IReadOnlyList<Vector2> control, float spacing)
    {
        var result = new List<Vector2>();
        for (int i = 0; i + 1 < control.Count; i++)
        {
            var p0 = control[Math.Max(i - 1, 0)];
            var p1 = control[i];
            var p2 = control[i + 1];
            var p3 = control[Math.Min(i + 2, control.Count - 1)];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(p1, p2) / spacing));
            for (int s = 0; s < steps; s++)
                result.Add(CatmullRom(p0, p1, p2, p3, s / (float)steps));
        }
        result.Add(control[^1]);
        return result;
    }

    public static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    public static Vector3 Ground(this Shadeborn.Engine.Heightfield terrain, Vector2 p) => new(p.X, terrain.HeightAt(p.X, p.Y), p.Y);

    public static Vector2 Flat(this Vector3 v) => new(v.X, v.Z);
}
