using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>
/// Uniform grid over the ground plane (x, z). A collider sits in every cell its bounds cover; one
/// covering too many cells goes to a short list that every query checks instead. Cell indices are
/// held to the world's bounds (<see cref="Limit"/>): a collider beyond them sits in the edge cells, so
/// no position, however far, makes a cell range that never ends or grows the table without bound.
/// Bounds of up to <see cref="MaxDenseCells"/> cells are a dense array (a cell is one index away);
/// larger ones hash their cells. A cell that empties gives its list back to a pool the next new cell
/// takes from, so steady motion over new ground allocates nothing.
/// </summary>
internal sealed class SpatialHash
{
    public const int MaxCellsPerCollider = 256;

    /// <summary>Most cells of a dense grid (a reference each).</summary>
    public const int MaxDenseCells = 1 << 18;

    private readonly Dictionary<long, List<Collider>> cells = new();
    private List<Collider>?[]? dense;
    private int denseWidth;
    private readonly Stack<List<Collider>> spareCells = new();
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
            long w = (long)maxCellX - minCellX + 1, h = (long)maxCellZ - minCellZ + 1;
            dense = w * h <= MaxDenseCells ? new List<Collider>?[w * h] : null;
            denseWidth = (int)w;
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

    /// <summary>The colliders of cell (x, z), both held to the bounds; null when none is there.</summary>
    public List<Collider>? CellAt(int x, int z)
    {
        if (dense != null) return dense[(z - minCellZ) * denseWidth + (x - minCellX)];
        return cells.TryGetValue(Key(x, z), out var l) ? l : null;
    }

    private List<Collider> TakeCell(int x, int z)
    {
        if (dense != null)
        {
            ref var slot = ref dense[(z - minCellZ) * denseWidth + (x - minCellX)];
            if (slot == null) { slot = NewCell(); liveCells++; }
            return slot;
        }
        long k = Key(x, z);
        if (!cells.TryGetValue(k, out var list)) { cells[k] = list = NewCell(); liveCells++; }
        return list;
    }

    private List<Collider> NewCell()
    {
        if (spareCells.Count > 0) return spareCells.Pop();
        madeCells++;
        return new List<Collider>(CellCapacity);
    }

    private const int CellCapacity = 8;
    /// <summary>Cell lists made so far, in use or in the pool.</summary>
    private int madeCells;
    private int liveCells;

    /// <summary>
    /// Makes sure that <paramref name="extra"/> more cells than are in use now can be taken without
    /// making new lists (bodies wandering over new ground take cells as they go).
    /// </summary>
    public void ReserveCells(int extra)
    {
        int want = liveCells + extra;
        if (madeCells >= want) return;
        spareCells.EnsureCapacity(want - liveCells);
        while (madeCells < want) { spareCells.Push(new List<Collider>(CellCapacity)); madeCells++; }
    }

    /// <summary>Gives an emptied cell's list back to the pool.</summary>
    private void DropCell(int x, int z, List<Collider> list)
    {
        if (dense != null) dense[(z - minCellZ) * denseWidth + (x - minCellX)] = null;
        else cells.Remove(Key(x, z));
        liveCells--;
        spareCells.Push(list);
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every collider of the cells under the rectangle that does not
    /// carry <paramref name="stamp"/> yet, stamping it, so a collider spanning cells comes once.
    /// </summary>
    public void CollectUnstamped(float minX, float minZ, float maxX, float maxZ, int stamp, List<Collider> into)
    {
        if (!CellRange(minX, minZ, maxX, maxZ, out int x0, out int x1, out int z0, out int z1)) return;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var cell = CellAt(x, z);
                if (cell == null) continue;
                for (int k = 0; k < cell.Count; k++)
                {
                    var c = cell[k];
                    if (c.stamp == stamp) continue;
                    c.stamp = stamp;
                    into.Add(c);
                }
            }
    }

    /// <summary>
    /// The cells under the rectangle, held to the bounds and to the cells anything was ever put in
    /// (a query the size of the world walks no more than that); false when there are none.
    /// </summary>
    public bool CellRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = x1 = z0 = z1 = 0;
        // NaN bounds have nothing to collect (and would clamp to a whole edge row).
        if (!any || !(minX <= maxX && minZ <= maxZ)) return false;
        x0 = CellX(MathF.Max(minX, occupied.Min.X)); x1 = CellX(MathF.Min(maxX, occupied.Max.X));
        z0 = CellZ(MathF.Max(minZ, occupied.Min.Z)); z1 = CellZ(MathF.Min(maxZ, occupied.Max.Z));
        return true;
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
                TakeCell(x, z).Add(c);
    }

    public void Remove(Collider c)
    {
        if (!c.inHash) return;
        c.inHash = false;
        if (c.oversized) { SwapRemove(oversized, c); return; }
        for (int z = c.cellZ0; z <= c.cellZ1; z++)
            for (int x = c.cellX0; x <= c.cellX1; x++)
            {
                var list = CellAt(x, z);
                if (list == null) continue;
                SwapRemove(list, c);
                if (list.Count == 0) DropCell(x, z, list);
            }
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
        foreach (var kv in cells) { kv.Value.Clear(); spareCells.Push(kv.Value); }
        cells.Clear();
        if (dense != null)
            for (int i = 0; i < dense.Length; i++)
                if (dense[i] is { } list) { list.Clear(); spareCells.Push(list); dense[i] = null; }
        oversized.Clear();
        liveCells = 0;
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
