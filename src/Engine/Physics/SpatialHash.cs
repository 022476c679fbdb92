using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>
/// Uniform grid over the ground plane (x, z), hashed by cell. A collider sits in every cell its bounds
/// cover; one covering too many cells goes to a short list that every query checks instead.
/// Cells are kept once made, so steady motion allocates nothing. Cell indices are held to the
/// world's bounds (<see cref="Limit"/>): a collider beyond them sits in the edge cells, so no
/// position, however far, makes a cell range that never ends or grows the table without bound.
/// </summary>
internal sealed class SpatialHash
{
    public const int MaxCellsPerCollider = 256;

    private readonly Dictionary<long, List<Collider>> cells = new();
    private readonly List<Collider> oversized = new();
    private bool any;
    private Bounds occupied;

    private int minCellX, maxCellX, minCellZ, maxCellZ;
    private Bounds limit;

    public SpatialHash(float cellSize, Bounds limit)
    {
        CellSize = cellSize;
        InvCellSize = 1f / cellSize;
        Limit = limit;
    }

    /// <summary>The box cell ranges and the occupied bounds are held to. Set it while the hash is empty.</summary>
    public Bounds Limit
    {
        get => limit;
        set
        {
            limit = value;
            minCellX = RawCell(value.Min.X); maxCellX = RawCell(value.Max.X);
            minCellZ = RawCell(value.Min.Z); maxCellZ = RawCell(value.Max.Z);
        }
    }

    public float CellSize { get; }
    public float InvCellSize { get; }
    public IReadOnlyList<Collider> Oversized => oversized;

    /// <summary>Union of every bounds ever inserted (it only grows): casts without a length stop at its edge.</summary>
    public bool TryGetOccupied(out Bounds b) { b = occupied; return any; }

    private int RawCell(float v) => (int)Math.Clamp(MathF.Floor(v * InvCellSize), -(1 << 30), 1 << 30);
    public int CellX(float x) => Math.Clamp(RawCell(x), minCellX, maxCellX);
    public int CellZ(float z) => Math.Clamp(RawCell(z), minCellZ, maxCellZ);

    public static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public List<Collider>? CellAt(int x, int z) => cells.TryGetValue(Key(x, z), out var l) ? l : null;

    /// <summary>
    /// Adds to <paramref name="into"/> every collider of the cells under the rectangle that does not
    /// carry <paramref name="stamp"/> yet, stamping it, so a collider spanning cells comes once.
    /// </summary>
    public void CollectUnstamped(float minX, float minZ, float maxX, float maxZ, int stamp, List<Collider> into)
    {
        // NaN bounds have nothing to collect (and would clamp to a whole edge row).
        if (!any || !(minX <= maxX && minZ <= maxZ)) return;
        // Only cells anything was ever put in: a query the size of the world walks no more than that.
        int x0 = CellX(MathF.Max(minX, occupied.Min.X)), x1 = CellX(MathF.Min(maxX, occupied.Max.X));
        int z0 = CellZ(MathF.Max(minZ, occupied.Min.Z)), z1 = CellZ(MathF.Min(maxZ, occupied.Max.Z));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!cells.TryGetValue(Key(x, z), out var cell)) continue;
                for (int k = 0; k < cell.Count; k++)
                {
                    var c = cell[k];
                    if (c.stamp == stamp) continue;
                    c.stamp = stamp;
                    into.Add(c);
                }
            }
    }

    public void Insert(Collider c)
    {
        var b = c.bounds;
        int x0 = CellX(b.Min.X), x1 = CellX(b.Max.X), z0 = CellZ(b.Min.Z), z1 = CellZ(b.Max.Z);
        c.cellX0 = x0; c.cellX1 = x1; c.cellZ0 = z0; c.cellZ1 = z1;
        c.inHash = true;
        b = Held(b);
        if (any) occupied.Encapsulate(b); else { occupied = b; any = true; }
        long count = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (count > MaxCellsPerCollider)
        {
            c.oversized = true;
            oversized.Add(c);
            return;
        }
        c.oversized = false;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                long k = Key(x, z);
                if (!cells.TryGetValue(k, out var list)) cells[k] = list = new List<Collider>(4);
                list.Add(c);
            }
    }

    public void Remove(Collider c)
    {
        if (!c.inHash) return;
        c.inHash = false;
        if (c.oversized) { SwapRemove(oversized, c); return; }
        for (int z = c.cellZ0; z <= c.cellZ1; z++)
            for (int x = c.cellX0; x <= c.cellX1; x++)
                if (cells.TryGetValue(Key(x, z), out var list)) SwapRemove(list, c);
    }

    /// <summary>Moves a collider whose bounds changed; nothing happens while it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        if (!c.inHash) { Insert(c); return; }
        var b = c.bounds;
        int x0 = CellX(b.Min.X), x1 = CellX(b.Max.X), z0 = CellZ(b.Min.Z), z1 = CellZ(b.Max.Z);
        if (x0 == c.cellX0 && x1 == c.cellX1 && z0 == c.cellZ0 && z1 == c.cellZ1)
        {
            occupied.Encapsulate(Held(b));
            return;
        }
        Remove(c);
        Insert(c);
    }

    /// <summary>The part of <paramref name="b"/> inside <see cref="Limit"/> (a sliver at its edge when all of it is outside).</summary>
    private Bounds Held(Bounds b) => Bounds.FromMinMax(limit.ClosestPoint(b.Min), limit.ClosestPoint(b.Max));

    public void Clear()
    {
        foreach (var kv in cells) kv.Value.Clear();
        oversized.Clear();
        any = false;
    }

    private static void SwapRemove(List<Collider> list, Collider c)
    {
        int i = list.IndexOf(c);
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }
}
