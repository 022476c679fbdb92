/*
 * Gives the island tests a shared cache of generated layouts and a flood fill over each layout's
 * terrain samples that tells which spots can be walked to. The first request for a seed generates
 * the layout and builds its Walkable, and later requests reuse that pair. Walkable does its whole
 * search in the constructor, so Reached only reads the finished grid.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Tests.Content;

/// <summary>Generated layouts shared by the island tests (generation is pure, so sharing is safe).</summary>
internal static class Islands
{
    /// <summary>
    /// GetOrAdd may run its factory twice when threads race, but one Lazy wins and only its Value
    /// is read, so a seed is generated once.
    /// </summary>
    private static readonly ConcurrentDictionary<int, Lazy<(IslandLayout layout, Walkable walk)>> Cache = new();

    public static readonly int[] Seeds = [1, 2, 3];

    public static IslandLayout Get(int seed) => Entry(seed).layout;

    public static Walkable Walk(int seed) => Entry(seed).walk;

    private static (IslandLayout layout, Walkable walk) Entry(int seed) =>
        Cache.GetOrAdd(seed, s => new Lazy<(IslandLayout, Walkable)>(() =>
        {
            var layout = IslandGenerator.Generate(s);
            return (layout, new Walkable(layout));
        })).Value;

    public static Vector2 Flat(this Vector3 v) => new(v.X, v.Z);
}

/// <summary>
/// Which terrain samples can be walked to from the spawn point: ground no steeper than a climb,
/// water no deeper than a wade, and the log bridge across the river.
/// </summary>
internal sealed class Walkable
{
    public const float MaxClimb = 42f, MaxWade = 0.6f;

    private readonly IslandLayout layout;
    /// <summary>
    /// One flag per terrain sample, stored row by row at j * SamplesX + i.
    /// </summary>
    private readonly bool[] reached;

    public Walkable(IslandLayout layout)
    {
        // Cell and CanStand read this field, so it must be set before the fill starts.
        this.layout = layout;
        var t = layout.Terrain;
        int nx = t.SamplesX, nz = t.SamplesZ;
        reached = new bool[nx * nz];
        var open = new Queue<int>();
        var (si, sj) = Cell(layout.Spawn.Position);
        // Samples are marked when queued, not when taken out, so none enters the queue twice.
        reached[sj * nx + si] = true;
        open.Enqueue(sj * nx + si);
        while (open.Count > 0)
        {
            int c = open.Dequeue();
            // Undoes j * nx + i: with nx = 257, index 600 is row 2, column 86.
            int ci = c % nx, cj = c / nx;
            for (int d = 0; d < 4; d++)
            {
                int i = ci + (d == 0 ? 1 : d == 1 ? -1 : 0), j = cj + (d == 2 ? 1 : d == 3 ? -1 : 0);
                if (i < 0 || j < 0 || i >= nx || j >= nz || reached[j * nx + i]) continue;
                if (!CanStand(t.Origin.X + i * t.CellSize, t.Origin.Z + j * t.CellSize)) continue;
                reached[j * nx + i] = true;
                open.Enqueue(j * nx + i);
            }
        }
    }

    public bool CanStand(float x, float z)
    {
        var log = layout.Bridge;
        var a = log.From.Flat(); var b = log.To.Flat(); var p = new Vector2(x, z);
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        // Tested before water and slope, so a point on the log passes whatever lies beneath it.
        if (Vector2.Distance(p, a + ab * t) <= log.Radius + 0.6f) return true;
        return layout.WaterDepthAt(x, z) <= MaxWade && layout.SlopeAt(x, z) <= MaxClimb;
    }

    public bool Reached(Vector3 at) => Reached(at, 0f);

    /// <summary>True when some reached sample lies within <paramref name="radius"/> of the point.</summary>
    public bool Reached(Vector3 at, float radius)
    {
        var t = layout.Terrain;
        var (ci, cj) = Cell(at);
        // The extra cell makes up for the rounding in Cell; radius 0 searches a 3 by 3 block.
        int r = (int)MathF.Ceiling(radius / t.CellSize) + 1;
        for (int j = Math.Max(0, cj - r); j <= Math.Min(t.SamplesZ - 1, cj + r); j++)
            for (int i = Math.Max(0, ci - r); i <= Math.Min(t.SamplesX - 1, ci + r); i++)
            {
                float x = t.Origin.X + i * t.CellSize, z = t.Origin.Z + j * t.CellSize;
                if (reached[j * t.SamplesX + i] && Vector2.Distance(new Vector2(x, z), at.Flat()) <= radius + t.CellSize) return true;
            }
        return false;
    }

    private (int i, int j) Cell(Vector3 p)
    {
        var t = layout.Terrain;
        return ((int)MathF.Round((p.X - t.Origin.X) / t.CellSize), (int)MathF.Round((p.Z - t.Origin.Z) / t.CellSize));
    }
}
