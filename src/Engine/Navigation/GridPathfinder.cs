using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shadeborn.Engine.Navigation;

/// <summary>
/// A* over a mesh's cells (8 neighbours, octile heuristic) followed by string pulling. All scratch
/// state is kept between queries and stamped with a search generation instead of being cleared, so
/// a query in steady state allocates nothing.
/// </summary>
internal sealed class GridPathfinder
{
    public const int DefaultMaxNodes = 60_000;
    /// <summary>
    /// Weight on the distance estimate. Above 1 the search heads for the goal far more eagerly on open
    /// ground, for paths at most this much longer before smoothing (in practice a few percent).
    /// </summary>
    public const float HeuristicWeight = 1.5f;
    /// <summary>How far from a start off the mesh a query looks for ground to start from.</summary>
    public const float StartSnapRadius = 8f;

    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    private readonly NavMesh mesh;
    /// <summary>Search state of one cell, packed so a visit touches one cache line.</summary>
    private struct Node
    {
        /// <summary>2 × generation: seen in this search; 2 × generation + 1: closed.</summary>
        public int Stamp;
        public float G;
        public int Parent;
    }

    private struct HeapEntry
    {
        public float Key;
        public int Cell;
    }

    private readonly Node[] nodes;
    private int generation;
    private HeapEntry[] heap = new HeapEntry[1024];
    private int heapCount;
    private int[] rawPath = new int[1024];
    private int[] keys = new int[256];

    public GridPathfinder(NavMesh mesh)
    {
        this.mesh = mesh;
        nodes = new Node[mesh.CellCount];
    }

    /// <summary>Cells expanded by the last search (for benchmarks and tests).</summary>
    public int LastExpanded { get; private set; }
    /// <summary>Cells on the last raw grid path, before smoothing.</summary>
    public int LastRawLength { get; private set; }

    public bool FindPath(Vector3 from, Vector3 to, NavPath path, int maxNodes)
    {
        path.Clear();
        LastExpanded = 0;
        LastRawLength = 0;
        int startCell = mesh.CellAt(from.X, from.Z);
        Vector3 s;
        if (startCell >= 0 && mesh.walkable[startCell]) s = new Vector3(from.X, mesh.Terrain.HeightAt(from.X, from.Z), from.Z);
        else if (!mesh.FindNearest(from, StartSnapRadius, 0, out startCell, out s)) return false;
        int startRegion = mesh.region[startCell];

        // Settle the goal: on the mesh in the start's region, else the nearest ground of that region.
        bool exact = false, haveEnd = true;
        int goalCell = mesh.CellAt(to.X, to.Z);
        Vector3 e = default;
        if (goalCell >= 0 && mesh.walkable[goalCell] && mesh.region[goalCell] == startRegion)
        {
            e = new Vector3(to.X, mesh.Terrain.HeightAt(to.X, to.Z), to.Z);
            exact = true;
        }
        else if (!mesh.FindNearest(to, float.PositiveInfinity, startRegion, out goalCell, out e))
        {
            // Nothing reachable near it: head for the grid cell nearest the goal and keep the closest reached.
            int gx = Math.Clamp(mesh.CellX(to.X), 0, mesh.Width - 1), gz = Math.Clamp(mesh.CellZ(to.Z), 0, mesh.Depth - 1);
            goalCell = gz * mesh.Width + gx;
            haveEnd = false;
        }

        int end = Search(startCell, goalCell, maxNodes, out bool reached);
        if (!reached || !haveEnd) e = mesh.ClampIntoCell(end, to.X, to.Z);
        if (!reached) exact = false;
        int count = Reconstruct(end);
        Smooth(count, s, e, path);
        path.Status = exact ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    private static float Octile(int cx, int cz, int gx, int gz)
    {
        int dx = Math.Abs(cx - gx), dz = Math.Abs(cz - gz);
        return dx > dz ? dx + (Sqrt2 - 1f) * dz : dz + (Sqrt2 - 1f) * dx;
    }

    /// <summary>Returns the goal cell when reached, else the cell closest to the goal among those seen.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Search(int start, int goal, int maxNodes, out bool reached)
    {
        NextGeneration();
        int open = 2 * generation, shut = open + 1;
        int width = mesh.Width;
        int gx = goal % width, gz = goal / width;
        // Costs in cells; the estimate is weighted (see HeuristicWeight).
        const float diag = 1.41421356f, w = HeuristicWeight;
        var nodes = this.nodes;
        heapCount = 0;
        nodes[start] = new Node { Stamp = open, G = 0f, Parent = -1 };
        float h0 = Octile(start % width, start / width, gx, gz);
        Push(start, h0 * w);
        int best = start;
        float bestH = h0;
        int expanded = 0;
        reached = false;
        var links = mesh.links;
        var dxs = NavMesh.Dx;
        var dzs = NavMesh.Dz;
        while (heapCount > 0)
        {
            int c = Pop();
            ref var node = ref nodes[c];
            if (node.Stamp == shut) continue;
            node.Stamp = shut;
            if (c == goal) { reached = true; best = c; break; }
            if (++expanded > maxNodes) break;
            int cx = c % width, cz = c / width;
            int mask = links[c];
            float gc = node.G;
            for (int k = 0; k < 8; k++)
            {
                if ((mask & (1 << k)) == 0) continue;
                int nx = cx + dxs[k], nz = cz + dzs[k];
                int n = nz * width + nx;
                ref var next = ref nodes[n];
                if (next.Stamp == shut) continue;
                float ng = gc + (k < 4 ? 1f : diag);
                if (next.Stamp == open && ng >= next.G) continue;
                next.Stamp = open;
                next.G = ng;
                next.Parent = c;
                float h = Octile(nx, nz, gx, gz);
                if (h < bestH) { bestH = h; best = n; }
                Push(n, ng + h * w);
            }
        }
        LastExpanded = expanded;
        return best;
    }

    private void NextGeneration()
    {
        if (generation >= int.MaxValue / 2 - 1)
        {
            Array.Clear(nodes);
            generation = 0;
        }
        generation++;
    }

    private int Reconstruct(int end)
    {
        int count = 0;
        for (int c = end; c != -1; c = nodes[c].Parent)
        {
            if (count == rawPath.Length) Array.Resize(ref rawPath, rawPath.Length * 2);
            rawPath[count++] = c;
        }
        Array.Reverse(rawPath, 0, count);
        LastRawLength = count;
        return count;
    }

    /// <summary>
    /// String pulling: from each corner, go to the farthest turn of the grid path still in sight;
    /// only turns are tested, so a long straight run costs one sight check.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Smooth(int count, Vector3 s, Vector3 e, NavPath path)
    {
        int last = count - 1;
        int keyCount = 0;
        for (int i = 1; i < last; i++)
        {
            int a = rawPath[i - 1], b = rawPath[i], c = rawPath[i + 1];
            if (b - a != c - b) AddKey(ref keyCount, i);
        }
        AddKey(ref keyCount, last);

        path.Add(s);
        Vector3 anchor = s;
        int anchorIdx = 0;
        int k = 0;
        int guard = 4 * count + 8;
        while (guard-- > 0)
        {
            while (k < keyCount && keys[k] <= anchorIdx && keys[k] != last) k++;
            int visible = -1;
            while (k < keyCount && Sees(anchor, Point(keys[k]))) { visible = keys[k]; k++; }
            if (k == keyCount) { path.Add(e); return; }
            int next;
            if (visible > anchorIdx) next = visible;
            else
            {
                // No turn in sight: the farthest grid cell in sight before the next turn.
                next = -1;
                for (int m = anchorIdx + 1; m < keys[k]; m++)
                {
                    if (!Sees(anchor, mesh.CellCenter(rawPath[m]))) break;
                    next = m;
                }
                if (next < 0)
                {
                    var own = mesh.CellCenter(rawPath[anchorIdx]);
                    if (Mathx.FlatDistance(own, anchor) > 1e-4f) { path.Add(own); anchor = own; continue; }
                    next = anchorIdx + 1; // neighbouring centres are linked, so always in sight
                }
            }
            if (next == last) { path.Add(e); return; }
            anchor = mesh.CellCenter(rawPath[next]);
            anchorIdx = next;
            path.Add(anchor);
        }
        path.Add(e);

        Vector3 Point(int i) => i == last ? e : mesh.CellCenter(rawPath[i]);
    }

    private bool Sees(Vector3 a, Vector3 b) => mesh.LineOfSight(a.X, a.Z, b.X, b.Z);

    private void AddKey(ref int n, int index)
    {
        if (n == keys.Length) Array.Resize(ref keys, keys.Length * 2);
        keys[n++] = index;
    }

    // ----- binary min-heap with lazy deletion -----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Push(int cell, float key)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        var h = heap;
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (h[p].Key <= key) break;
            h[i] = h[p];
            i = p;
        }
        h[i] = new HeapEntry { Key = key, Cell = cell };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Pop()
    {
        var h = heap;
        int top = h[0].Cell;
        int n = --heapCount;
        if (n > 0)
        {
            var last = h[n];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= n) break;
                int r = l + 1;
                int m = r < n && h[r].Key < h[l].Key ? r : l;
                if (h[m].Key >= last.Key) break;
                h[i] = h[m];
                i = m;
            }
            h[i] = last;
        }
        return top;
    }
}
