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
/// Cell lists come in sizes <see cref="CellCapacity"/> × 2^k and never grow in place: a full cell trades
/// its list for a spare of the next size, and a crowded cell the crowd has left trades its roomy list
/// back for a small one. The roomy lists thus follow the crowds, and once the most cells crowded at
/// once have had theirs, a crowd walking onto new ground allocates nothing either.
/// </summary>
internal sealed class SpatialHash
{
    public const int MaxCellsPerCollider = 256;

    /// <summary>Most cells of a dense grid (a reference each).</summary>
    public const int MaxDenseCells = 1 << 18;

    private readonly Dictionary<long, List<Collider>> cells = new();
    private List<Collider>?[]? dense;
    private int denseWidth;
    /// <summary>Spare lists by size: entry k holds lists of <see cref="CellCapacity"/> × 2^k colliders.</summary>
    private readonly Stack<List<Collider>>[] spareCells = new Stack<List<Collider>>[SizeClasses];
    /// <summary>Lists made of each size: each size's spare stack has room for all of them, so giving one back never grows it.</summary>
    private readonly int[] madeOfSize = new int[SizeClasses];
    private readonly List<Collider> oversized = new();
    private bool any;
    private Bounds occupied;

    private int minCellX, maxCellX, minCellZ, maxCellZ;
    private Bounds limit;

    public SpatialHash(float cellSize, Bounds limit)
    {
        CellSize = cellSize;
        InvCellSize = 1f / cellSize;
        for (int k = 0; k < SizeClasses; k++) spareCells[k] = new Stack<List<Collider>>();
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

    private void SetCell(int x, int z, List<Collider> list)
    {
        if (dense != null) dense[(z - minCellZ) * denseWidth + (x - minCellX)] = list;
        else cells[Key(x, z)] = list;
    }

    /// <summary>The smallest spare list there is, a new one of the least size when none is.</summary>
    private List<Collider> NewCell()
    {
        for (int k = 0; k < SizeClasses; k++)
            if (spareCells[k].Count > 0) return spareCells[k].Pop();
        return Make(0);
    }

    private List<Collider> Make(int sizeClass)
    {
        madeCells++;
        spareCells[sizeClass].EnsureCapacity(++madeOfSize[sizeClass]);
        return new List<Collider>(CellCapacity << sizeClass);
    }

    /// <summary>Lists the size of the smallest cell list, and the number of sizes above it.</summary>
    internal const int CellCapacity = 8;
    private const int SizeClasses = 24;

    private static int SizeClass(List<Collider> list) => Math.Min(SizeClasses - 1, BitOperations.Log2((uint)(list.Capacity / CellCapacity)));

    private void Spare(List<Collider> list) => spareCells[SizeClass(list)].Push(list);

    /// <summary>
    /// Moves a full cell's colliders into a spare list of a larger size, or a new one twice as large
    /// when there is none, and gives the full one back: the cell's list is never left to grow itself.
    /// </summary>
    private List<Collider> Roomier(int x, int z, List<Collider> full)
    {
        List<Collider>? roomy = null;
        for (int k = SizeClass(full) + 1; k < SizeClasses && roomy == null; k++)
            if (spareCells[k].Count > 0) roomy = spareCells[k].Pop();
        if (roomy == null)
        {
            roomy = Make(Math.Min(SizeClasses - 1, SizeClass(full) + 1));
            RoomyListsMade++;
        }
        Move(full, roomy);
        SetCell(x, z, roomy);
        return roomy;
    }

    /// <summary>
    /// Trades a roomy list a crowd has left (a quarter full or less) for a spare of half its size, so
    /// the roomy one is free for the next crowded cell; it stays when no smaller spare is to hand.
    /// </summary>
    private void Tighten(int x, int z, List<Collider> list)
    {
        if (list.Capacity <= CellCapacity || list.Count > list.Capacity / 4) return;
        var smaller = spareCells[SizeClass(list) - 1];
        if (smaller.Count == 0) return;
        var small = smaller.Pop();
        Move(list, small);
        SetCell(x, z, small);
    }

    private void Move(List<Collider> from, List<Collider> to)
    {
        for (int i = 0; i < from.Count; i++) to.Add(from[i]);
        from.Clear();
        Spare(from);
    }

    /// <summary>Cell lists made because a cell outgrew every spare (for tests and benchmarks).</summary>
    internal int RoomyListsMade { get; private set; }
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
        while (madeCells < want) spareCells[0].Push(Make(0));
    }

    /// <summary>
    /// Makes sure there are roomy lists for the crowds <paramref name="bodies"/> moving bodies can
    /// gather into: for every 4 bodies, one each of 2, 4 and 8 times the least size. More crowded cells
    /// than that still get theirs, made when first needed.
    /// </summary>
    public void ReserveRoomyCells(int bodies)
    {
        for (int k = 1; k <= RoomySizesReserved; k++)
            while (madeOfSize[k] < bodies / 4) spareCells[k].Push(Make(k));
    }

    private const int RoomySizesReserved = 3;

    /// <summary>Gives an emptied cell's list back to the pool.</summary>
    private void DropCell(int x, int z, List<Collider> list)
    {
        if (dense != null) dense[(z - minCellZ) * denseWidth + (x - minCellX)] = null;
        else cells.Remove(Key(x, z));
        liveCells--;
        Spare(list);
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
            {
                var list = TakeCell(x, z);
                if (list.Count == list.Capacity) list = Roomier(x, z, list);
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
            {
                var list = CellAt(x, z);
                if (list == null) continue;
                SwapRemove(list, c);
                if (list.Count == 0) DropCell(x, z, list);
                else Tighten(x, z, list);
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
        foreach (var kv in cells) { kv.Value.Clear(); Spare(kv.Value); }
        cells.Clear();
        if (dense != null)
            for (int i = 0; i < dense.Length; i++)
                if (dense[i] is { } list) { list.Clear(); Spare(list); dense[i] = null; }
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
