using System.Numerics;
using Shadeborn.Engine;

namespace Shadeborn.Game.Content.Island;

/// <summary>
/// Carves walking paths into the terrain: each path's height profile follows the ground with its
/// grade limited to <see cref="MaxGradeDegrees"/>, or to the least grade that still meets the ground
/// at both ends; the ground across the path is levelled and eased back over the shoulders.
/// Paths carved earlier keep their surface where a later one joins them.
/// </summary>
internal sealed class PathCarver
{
    public const float MaxGradeDegrees = 12f;
    private const float Shoulder = 5f;

    private readonly Heightfield field;

    public PathCarver(Heightfield field)
    {
        this.field = field;
        Mask = new float[field.SamplesX * field.SamplesZ];
    }

    /// <summary>Per sample, how much of it is path surface (0 to 1).</summary>
    public float[] Mask { get; }

    public List<Vector2> Carve(IReadOnlyList<Vector2> control, float width)
    {
        var points = Shape.Spline(control, 1f);
        int n = points.Count;
        var s = new float[n];
        for (int i = 1; i < n; i++) s[i] = s[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        var profile = GradeLimited(points, s);
        Stamp(points, profile, width);
        return points;
    }

    /// <summary>
    /// The gentlest grade-limited profile that still meets the ground at both ends (so no step is
    /// left where a path starts or stops), rounded by a short moving average.
    /// </summary>
    private float[] GradeLimited(List<Vector2> points, float[] s)
    {
        int n = points.Count;
        var raw = new float[n];
        for (int i = 0; i < n; i++) raw[i] = field.HeightAt(points[i].X, points[i].Y);
        float[] mid = raw;
        for (float degrees = MaxGradeDegrees; degrees <= MaxGradeDegrees + 24f; degrees += 1f)
        {
            mid = Limited(raw, s, MathF.Tan(degrees * Mathx.Deg2Rad));
            if (MathF.Abs(mid[0] - raw[0]) < EndTolerance && MathF.Abs(mid[^1] - raw[^1]) < EndTolerance) break;
        }
        var smooth = new float[n];
        for (int i = 0; i < n; i++)
        {
            float sum = 0; int count = 0;
            for (int k = Math.Max(0, i - 3); k <= Math.Min(n - 1, i + 3); k++) { sum += mid[k]; count++; }
            smooth[i] = sum / count;
        }
        return smooth;
    }

    private const float EndTolerance = 0.25f;

    /// <summary>
    /// The mean of the lowest profile above the ground and the highest one below it, both with grade
    /// at most g: it has grade at most g and hugs the ground wherever the ground allows.
    /// </summary>
    private static float[] Limited(float[] raw, float[] s, float g)
    {
        int n = raw.Length;
        var upper = (float[])raw.Clone();
        var lower = (float[])raw.Clone();
        for (int i = 1; i < n; i++)
        {
            float ds = s[i] - s[i - 1];
            upper[i] = MathF.Min(upper[i], upper[i - 1] + g * ds);
            lower[i] = MathF.Max(lower[i], lower[i - 1] - g * ds);
        }
        for (int i = n - 2; i >= 0; i--)
        {
            float ds = s[i + 1] - s[i];
            upper[i] = MathF.Min(upper[i], upper[i + 1] + g * ds);
            lower[i] = MathF.Max(lower[i], lower[i + 1] - g * ds);
        }
        var mid = new float[n];
        for (int i = 0; i < n; i++) mid[i] = (upper[i] + lower[i]) * 0.5f;
        return mid;
    }

    private void Stamp(List<Vector2> points, float[] profile, float width)
    {
        float half = width * 0.5f, reach = half + Shoulder;
        var min = points[0]; var max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        int i0 = Cell(min.X - reach, field.Origin.X, field.SamplesX), i1 = Cell(max.X + reach, field.Origin.X, field.SamplesX) + 1;
        int j0 = Cell(min.Y - reach, field.Origin.Z, field.SamplesZ), j1 = Cell(max.Y + reach, field.Origin.Z, field.SamplesZ) + 1;
        for (int j = j0; j <= Math.Min(j1, field.SamplesZ - 1); j++)
            for (int i = i0; i <= Math.Min(i1, field.SamplesX - 1); i++)
            {
                float x = field.Origin.X + i * field.CellSize, z = field.Origin.Z + j * field.CellSize;
                float best2 = float.MaxValue, target = 0;
                for (int k = 0; k + 1 < points.Count; k++)
                {
                    float ax = points[k].X, az = points[k].Y;
                    float dx = points[k + 1].X - ax, dz = points[k + 1].Y - az;
                    float rx = x - ax, rz = z - az;
                    float l2 = dx * dx + dz * dz;
                    float t = l2 > 0 ? Math.Clamp((rx * dx + rz * dz) / l2, 0f, 1f) : 0f;
                    float px = rx - dx * t, pz = rz - dz * t;
                    float d2 = px * px + pz * pz;
                    if (d2 < best2) { best2 = d2; target = profile[k] + (profile[k + 1] - profile[k]) * t; }
                }
                if (best2 >= reach * reach) continue;
                float best = MathF.Sqrt(best2);
                int idx = j * field.SamplesX + i;
                float w = (1f - Shape.Smoothstep(half, reach, best)) * (1f - Mask[idx]);
                field[i, j] = Shape.Lerp(field[i, j], target, w);
                Mask[idx] = MathF.Max(Mask[idx], 1f - Shape.Smoothstep(half - 0.3f, half + 0.6f, best));
            }
    }

    private int Cell(float world, float origin, int samples) =>
        Math.Clamp((int)MathF.Floor((world - origin) / field.CellSize), 0, samples - 1);
}
