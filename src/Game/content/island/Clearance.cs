using System.Numerics;
using Shadeborn.Engine;

namespace Shadeborn.Game.Content.Island;

/// <summary>
/// Where props may stand: out of water, off the paths and the river banks, on ground that is not too
/// steep, and clear of reserved spots (pads, camps, crossings) and of props already placed.
/// </summary>
internal sealed class Clearance
{
    private readonly Heightfield field;
    private readonly IslandRiver river;
    private readonly Dictionary<(int, int), List<(Vector2 at, float halfWidth)>> pathPoints = [];
    private readonly List<(Vector2 at, float radius)> reserved = [];
    private readonly Dictionary<(int, int), List<(Vector2 at, float radius)>> taken = [];
    private const float Bucket = 8f;

    public Clearance(Heightfield field, IslandRiver river, IEnumerable<IslandPath> paths)
    {
        this.field = field;
        this.river = river;
        foreach (var path in paths)
            foreach (var p in path.Points)
            {
                var key = Key(p.Flat());
                if (!pathPoints.TryGetValue(key, out var list)) pathPoints[key] = list = [];
                list.Add((p.Flat(), path.Width * 0.5f));
            }
    }

    public void Reserve(Vector2 at, float radius) => reserved.Add((at, radius));

    public void Reserve(OrientedBox box)
    {
        float r = MathF.Sqrt(box.Size.X * box.Size.X + box.Size.Z * box.Size.Z) * 0.5f;
        reserved.Add((box.Center.Flat(), r + 0.5f));
    }

    /// <summary>True when a prop of footprint <paramref name="radius"/> fits at p with <paramref name="spacing"/> to other props.</summary>
    public bool Fits(Vector2 p, float radius, float spacing, float maxSlope, float minHeight)
    {
        if (!field.Contains(p.X, p.Y)) return false;
        if (field.HeightAt(p.X, p.Y) < minHeight || field.SlopeAt(p.X, p.Y) > maxSlope) return false;
        var (distance, width, _, _) = river.Nearest(p.X, p.Y);
        if (distance < width * 0.5f + 2.5f + radius) return false;
        var (kx, kz) = Key(p);
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
                if (pathPoints.TryGetValue((kx + dx, kz + dz), out var near))
                    foreach (var (at, half) in near)
                        if (Vector2.DistanceSquared(at, p) < Sq(half + 1.5f + radius)) return false;
        foreach (var (at, r) in reserved)
            if (Vector2.DistanceSquared(at, p) < Sq(r + radius)) return false;
        return !Crowded(p, radius, spacing);
    }

    /// <summary>True when nothing already placed stands within <paramref name="radius"/> of p.</summary>
    public bool IsFree(Vector2 p, float radius) => !Crowded(p, radius, 0f);

    public void Take(Vector2 p, float radius)
    {
        var key = Key(p);
        if (!taken.TryGetValue(key, out var list)) taken[key] = list = [];
        list.Add((p, radius));
    }

    private bool Crowded(Vector2 p, float radius, float spacing)
    {
        var (kx, kz) = Key(p);
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
                if (taken.TryGetValue((kx + dx, kz + dz), out var list))
                    foreach (var (at, r) in list)
                        if (Vector2.DistanceSquared(at, p) < Sq(MathF.Max(spacing, r + radius))) return true;
        return false;
    }

    private static (int, int) Key(Vector2 p) => ((int)MathF.Floor(p.X / Bucket), (int)MathF.Floor(p.Y / Bucket));

    private static float Sq(float v) => v * v;
}
