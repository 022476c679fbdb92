using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>
/// Uniform grid over the ground plane (x, z), hashed by cell. A collider sits in every cell its bounds
/// cover; one covering too many cells goes to a short list that every query checks instead.
/// Cells are kept once made, so steady motion allocates nothing.
/// </summary>
internal sealed class SpatialHash
{
    public const int MaxCellsPerCollider = 256;

    private readonly Dictionary<long, List<Collider>> cells = new();
    private readonly List<Collider> oversized = new();
    private bool any;
    private Bounds occupied;

    public SpatialHash(float cellSize)
    {
        CellSize = cellSize;
        InvCellSize = 1f / cellSize;
    }

    public float CellSize { get; }
    public float InvCellSize { get; }
    public IReadOnlyList<Collider> Oversized => oversized;

    /// <summary>Union of every bounds ever inserted (it only grows): casts without a length stop at its edge.</summary>
    public bool TryGetOccupied(out Bounds b) { b = occupied; return any; }

    public int Cell(float v) => (int)MathF.Floor(v * InvCellSize);

    public static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public List<Collider>? CellAt(int x, int z) => cells.TryGetValue(Key(x, z), out var l) ? l : null;

    /// <summary>
    /// Adds to <paramref name="into"/> every collider of the cells under the rectangle that does not
    /// carry <paramref name="stamp"/> yet, stamping it, so a collider spanning cells comes once.
    /// </summary>
    public void CollectUnstamped(float minX, float minZ, float maxX, float maxZ, int stamp, List<Collider> into)
    {
        int x0 = Cell(minX), x1 = Cell(maxX), z0 = Cell(minZ), z1 = Cell(maxZ);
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
        int x0 = Cell(b.Min.X), x1 = Cell(b.Max.X), z0 = Cell(b.Min.Z), z1 = Cell(b.Max.Z);
        c.cellX0 = x0; c.cellX1 = x1; c.cellZ0 = z0; c.cellZ1 = z1;
        c.inHash = true;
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
        int x0 = Cell(b.Min.X), x1 = Cell(b.Max.X), z0 = Cell(b.Min.Z), z1 = Cell(b.Max.Z);
        if (x0 == c.cellX0 && x1 == c.cellX1 && z0 == c.cellZ0 && z1 == c.cellZ1)
        {
            occupied.Encapsulate(b);
            return;
        }
        Remove(c);
        Insert(c);
    }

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
