using System.Runtime.CompilerServices;

namespace Shadeborn.Engine.Navigation;

/// <summary>
/// Walking distances from a few landmark cells to every cell, baked with the mesh. By the triangle
/// inequality |d(L, goal) - d(L, n)| never exceeds the true distance from n to the goal, and around a
/// river or a long shore it is far closer to it than the straight-line estimate, so a search heads
/// for the crossing instead of flooding the bank. Distances are in eighths of a cell, interleaved per
/// cell so one estimate reads one cache line.
/// </summary>
internal sealed class NavLandmarks
{
    /// <summary>Landmarks on a large mesh; small meshes get fewer (see <see cref="Build"/>).</summary>
    public const int MaxCount = 8;
    /// <summary>Distance units per cell.</summary>
    public const float Scale = 8f;
    /// <summary>Not reached from the landmark (another region), or too far to store.</summary>
    public const ushort Unknown = ushort.MaxValue;

    /// <summary>Meshes with fewer walkable cells are searched fast enough without landmarks.</summary>
    private const int MinWalkableCells = 16_384;

    private readonly ushort[] table;

    private NavLandmarks(int count, ushort[] table)
    {
        Count = count;
        this.table = table;
    }

    public int Count { get; }

    /// <summary>Landmark tables for the mesh, or null when the mesh is too small to need them.</summary>
    public static NavLandmarks? Build(NavMesh mesh)
    {
        if (mesh.WalkableCellCount < MinWalkableCells) return null;
        var seeds = PickSeeds(mesh);
        if (seeds.Count == 0) return null;
        int k = seeds.Count;
        var perLandmark = new ushort[k][];
        // Each landmark floods its region on its own thread: only the bake pays, once per scene.
        Parallel.For(0, k, i => perLandmark[i] = Flood(mesh, seeds[i]));
        var table = new ushort[mesh.CellCount * k];
        for (int i = 0; i < k; i++)
        {
            var d = perLandmark[i];
            for (int c = 0; c < d.Length; c++) table[c * k + i] = d[c];
        }
        return new NavLandmarks(k, table);
    }

    /// <summary>The goal's distances, read once per search into <paramref name="goal"/>.</summary>
    public void Load(int cell, Span<ushort> goal) => table.AsSpan(cell * Count, Count).CopyTo(goal);

    /// <summary>Lower bound on the walk from <paramref name="cell"/> to the goal, in cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Estimate(int cell, ReadOnlySpan<ushort> goal)
    {
        int best = 0;
        int k = Count;
        ref ushort row = ref table[cell * k];
        for (int i = 0; i < k; i++)
        {
            int a = Unsafe.Add(ref row, i), b = goal[i];
            if (a == Unknown || b == Unknown) continue;
            int d = a > b ? a - b : b - a;
            if (d > best) best = d;
        }
        return best * (1f / Scale);
    }

    /// <summary>
    /// Landmarks on the rim of each large region, spread by angle round its centre: distances from
    /// far points on the rim bound the most paths well.
    /// </summary>
    private static List<int> PickSeeds(NavMesh mesh)
    {
        int regions = mesh.RegionCount;
        var size = new int[regions + 1];
        var sumX = new double[regions + 1];
        var sumZ = new double[regions + 1];
        int w = mesh.Width;
        for (int c = 0; c < mesh.CellCount; c++)
        {
            int r = mesh.region[c];
            if (r == 0) continue;
            size[r]++;
            sumX[r] += c % w;
            sumZ[r] += c / w;
        }
        var seeds = new List<int>(MaxCount);
        // Regions by size; each large one gets landmarks in proportion to its share of the ground.
        var order = Enumerable.Range(1, regions).Where(r => size[r] >= MinWalkableCells / 4).OrderByDescending(r => size[r]).ToList();
        int total = order.Sum(r => size[r]);
        foreach (int r in order)
        {
            int want = Math.Min(Math.Max((int)MathF.Round(MaxCount * (float)size[r] / total), 2), MaxCount - seeds.Count);
            if (want <= 0) break;
            double cx = sumX[r] / size[r], cz = sumZ[r] / size[r];
            var best = new int[want];
            var bestD = new double[want];
            Array.Fill(best, -1);
            for (int c = 0; c < mesh.CellCount; c++)
            {
                if (mesh.region[c] != r) continue;
                double dx = c % w - cx, dz = c / w - cz;
                double a = Math.Atan2(dz, dx) + Math.PI;
                int sector = Math.Min(want - 1, (int)(a / (2 * Math.PI) * want));
                double d = dx * dx + dz * dz;
                if (d > bestD[sector] || best[sector] < 0) { bestD[sector] = d; best[sector] = c; }
            }
            foreach (int c in best) if (c >= 0) seeds.Add(c);
            if (seeds.Count >= MaxCount) break;
        }
        return seeds;
    }

    /// <summary>Dijkstra over the cell links from one cell, in eighths of a cell.</summary>
    private static ushort[] Flood(NavMesh mesh, int source)
    {
        var dist = new float[mesh.CellCount];
        Array.Fill(dist, float.PositiveInfinity);
        var heap = new PriorityQueue<int, float>(4096);
        dist[source] = 0f;
        heap.Enqueue(source, 0f);
        int w = mesh.Width;
        var links = mesh.links;
        const float diag = 1.41421356f;
        while (heap.TryDequeue(out int c, out float dc))
        {
            if (dc > dist[c]) continue;
            int cx = c % w, cz = c / w;
            int mask = links[c];
            for (int k = 0; k < 8; k++)
            {
                if ((mask & (1 << k)) == 0) continue;
                int n = (cz + NavMesh.Dz[k]) * w + cx + NavMesh.Dx[k];
                float nd = dc + (k < 4 ? 1f : diag);
                if (nd >= dist[n]) continue;
                dist[n] = nd;
                heap.Enqueue(n, nd);
            }
        }
        var result = new ushort[mesh.CellCount];
        for (int c = 0; c < result.Length; c++)
        {
            float d = dist[c] * Scale;
            // Rounded down, so the estimate stays a lower bound within an eighth of a cell.
            result[c] = d < Unknown ? (ushort)d : Unknown;
        }
        return result;
    }
}
