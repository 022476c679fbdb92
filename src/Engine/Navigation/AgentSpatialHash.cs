using System.Numerics;

namespace Shadeborn.Engine.Navigation;

/// <summary>
/// Buckets agent positions on a uniform grid so each agent only looks at its neighbours. Rebuilt
/// every frame into arrays that are kept, so it allocates only when the agent count grows.
/// </summary>
internal sealed class AgentSpatialHash
{
    private readonly float cellSize;
    private int[] heads = new int[256];
    private int[] next = new int[64];
    private Vector3[] positions = new Vector3[64];
    private int count;

    public AgentSpatialHash(float cellSize) { this.cellSize = cellSize; }

    public void Clear(int capacity)
    {
        count = 0;
        if (next.Length < capacity)
        {
            int n = Math.Max(capacity, next.Length * 2);
            next = new int[n];
            positions = new Vector3[n];
        }
        int buckets = heads.Length;
        while (buckets < 2 * capacity) buckets *= 2;
        if (buckets != heads.Length) heads = new int[buckets];
        Array.Fill(heads, -1);
    }

    /// <summary>Adds item number <c>count</c>; items are numbered in insertion order.</summary>
    public void Add(Vector3 p)
    {
        int i = count++;
        positions[i] = p;
        int b = Bucket(Cell(p.X), Cell(p.Z));
        next[i] = heads[b];
        heads[b] = i;
    }

    public Vector3 PositionOf(int i) => positions[i];

    /// <summary>Items of the cells around <paramref name="p"/> within <paramref name="range"/>; duplicates from hash collisions are filtered by the caller's distance test.</summary>
    public int Query(Vector3 p, float range, Span<int> results)
    {
        int n = 0;
        int x0 = Cell(p.X - range), x1 = Cell(p.X + range), z0 = Cell(p.Z - range), z1 = Cell(p.Z + range);
        float r2 = range * range;
        for (int cz = z0; cz <= z1; cz++)
        for (int cx = x0; cx <= x1; cx++)
        {
            int b = Bucket(cx, cz);
            for (int i = heads[b]; i >= 0; i = next[i])
            {
                var q = positions[i];
                if (Cell(q.X) != cx || Cell(q.Z) != cz) continue; // another cell sharing the bucket
                float dx = q.X - p.X, dz = q.Z - p.Z;
                if (dx * dx + dz * dz > r2) continue;
                if (n == results.Length) return n;
                results[n++] = i;
            }
        }
        return n;
    }

    private int Cell(float v) => (int)MathF.Floor(v / cellSize);
    private int Bucket(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) & (uint)(heads.Length - 1));
}
