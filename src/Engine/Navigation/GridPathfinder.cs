using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shadeborn.Engine.Navigation;

/// <summary>
/// A* over a mesh's cells (8 neighbours) followed by string pulling. A goal in plain sight needs no
/// search at all; otherwise the estimate is the larger of the octile distance and the mesh's landmark
/// bound. A search can run in slices (<see cref="Begin"/>, <see cref="Continue"/>, <see cref="Finish"/>)
/// so agents share a node budget per frame. All scratch state is kept between queries and stamped
/// with a search generation instead of being cleared, so a query in steady state allocates nothing.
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
    private HeapEntry[] heap;
    private int heapCount;
    private int[] rawPath;
    private int[] keys;
    private readonly ushort[] goalMarks = new ushort[NavLandmarks.MaxCount];

    // The search in progress, between Begin and Finish.
    private bool running, finished, direct, exact, haveEnd, reached;
    private Vector3 s, e, target;
    private int goalCell, best, maxNodes;
    private float bestH;

    public GridPathfinder(NavMesh mesh)
    {
        this.mesh = mesh;
        nodes = new Node[mesh.CellCount];
        // Sized for the whole mesh up front, so the first long search grows nothing: a grid path
        // seldom runs longer than twice around the mesh, and the open list stays near the searched
        // area's rim.
        int rim = 4 * (mesh.Width + mesh.Depth);
        rawPath = new int[Math.Max(1024, rim)];
        keys = new int[rawPath.Length];
        heap = new HeapEntry[Math.Max(1024, Math.Max(rim, mesh.CellCount / 8))];
    }

    /// <summary>Cells expanded by the last search (for benchmarks and tests).</summary>
    public int LastExpanded { get; private set; }
    /// <summary>Cells on the last raw grid path, before smoothing.</summary>
    public int LastRawLength { get; private set; }
    /// <summary>A search was begun and not yet finished.</summary>
    public bool Busy => running;

    public bool FindPath(Vector3 from, Vector3 to, NavPath path, int maxNodes)
    {
        if (!Begin(from, to, maxNodes)) { path.Clear(); return false; }
        Continue(int.MaxValue);
        Finish(path);
        return true;
    }

    /// <summary>
    /// The common case without any search: both ends on walkable ground of one region, in sight of
    /// each other. Fills <paramref name="path"/> only when it succeeds; touches no search state.
    /// </summary>
    public bool TryDirect(Vector3 from, Vector3 to, NavPath path)
    {
        int a = mesh.CellAt(from.X, from.Z), b = mesh.CellAt(to.X, to.Z);
        if (a < 0 || b < 0 || !mesh.walkable[a] || !mesh.walkable[b] || mesh.region[a] != mesh.region[b]) return false;
        if (!mesh.LineOfSight(from.X, from.Z, to.X, to.Z)) return false;
        path.Clear();
        path.Add(new Vector3(from.X, mesh.Terrain.HeightAt(from.X, from.Z), from.Z));
        path.Add(new Vector3(to.X, mesh.Terrain.HeightAt(to.X, to.Z), to.Z));
        path.Status = NavPathStatus.Complete;
        return true;
    }

    /// <summary>
    /// Settles start and goal and starts the search. False (nothing begun) when there is no walkable
    /// ground near the start. A goal in sight of the start finishes at once, expanding no cell.
    /// </summary>
    public bool Begin(Vector3 from, Vector3 to, int maxNodes)
    {
        running = finished = direct = reached = false;
        LastExpanded = 0;
        LastRawLength = 0;
        this.maxNodes = maxNodes;
        target = to;
        int startCell = mesh.CellAt(from.X, from.Z);
        if (startCell >= 0 && mesh.walkable[startCell]) s = new Vector3(from.X, mesh.Terrain.HeightAt(from.X, from.Z), from.Z);
        else if (!mesh.FindNearest(from, StartSnapRadius, 0, out startCell, out s)) return false;
        int startRegion = mesh.region[startCell];

        // Settle the goal: on the mesh in the start's region, else the nearest ground of that region.
        exact = false;
        haveEnd = true;
        goalCell = mesh.CellAt(to.X, to.Z);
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

        running = true;
        if (haveEnd && mesh.LineOfSight(s.X, s.Z, e.X, e.Z))
        {
            direct = finished = reached = true;
            return true;
        }
        StartSearch(startCell);
        return true;
    }

    /// <summary>Expands at most <paramref name="budget"/> cells; true once the search is over. Adds the cells expanded to <paramref name="spent"/>.</summary>
    public bool Continue(int budget) => Continue(budget, out _);

    public bool Continue(int budget, out int spent)
    {
        spent = 0;
        if (!running) throw new InvalidOperationException("No path search was begun.");
        if (!finished) finished = Search(budget, out spent);
        return finished;
    }

    /// <summary>Writes the result of a finished search into <paramref name="path"/> and frees the pathfinder.</summary>
    public void Finish(NavPath path)
    {
        if (!running || !finished) throw new InvalidOperationException("The path search has not finished.");
        running = false;
        path.Clear();
        path.EnsureCapacity(mesh.PathCornerCapacity);
        if (direct)
        {
            path.Add(s);
            path.Add(e);
            path.Status = exact ? NavPathStatus.Complete : NavPathStatus.Partial;
            return;
        }
        if (!reached || !haveEnd) e = mesh.ClampIntoCell(best, target.X, target.Z);
        if (!reached) exact = false;
        int count = Reconstruct(best);
        Smooth(count, s, e, path);
        path.Status = exact ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>Drops a search in progress (its agent left, or the mesh changed).</summary>
    public void Abandon() => running = false;

    private static float Octile(int cx, int cz, int gx, int gz)
    {
        int dx = Math.Abs(cx - gx), dz = Math.Abs(cz - gz);
        return dx > dz ? dx + (Sqrt2 - 1f) * dz : dz + (Sqrt2 - 1f) * dx;
    }

    private void StartSearch(int start)
    {
        NextGeneration();
        int width = mesh.Width;
        int gx = goalCell % width, gz = goalCell / width;
        var marks = mesh.Landmarks;
        if (marks != null) marks.Load(goalCell, goalMarks);
        heapCount = 0;
        nodes[start] = new Node { Stamp = 2 * generation, G = 0f, Parent = -1 };
        float h0 = Octile(start % width, start / width, gx, gz);
        float l0 = marks != null ? marks.Estimate(start, goalMarks) : 0f;
        Push(start, MathF.Max(h0, l0) * HeuristicWeight);
        best = start;
        bestH = h0;
    }

    /// <summary>Runs the open list for up to <paramref name="budget"/> expansions; true when the search is over.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Search(int budget, out int spent)
    {
        int open = 2 * generation, shut = open + 1;
        int width = mesh.Width;
        int goal = goalCell;
        int gx = goal % width, gz = goal / width;
        // Costs in cells; the estimate is weighted (see HeuristicWeight).
        const float diag = 1.41421356f, w = HeuristicWeight;
        var nodes = this.nodes;
        var links = mesh.links;
        var dxs = NavMesh.Dx;
        var dzs = NavMesh.Dz;
        var marks = mesh.Landmarks;
        ReadOnlySpan<ushort> goalMarks = this.goalMarks;
        int expanded = LastExpanded;
        int used = 0;
        bool over = true;
        while (heapCount > 0)
        {
            if (used >= budget) { over = false; break; }
            int c = Pop();
            ref var node = ref nodes[c];
            if (node.Stamp == shut) continue;
            node.Stamp = shut;
            if (c == goal) { reached = true; best = c; break; }
            if (expanded >= maxNodes) break;
            expanded++;
            used++;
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
                float est = h;
                if (marks != null) est = MathF.Max(est, marks.Estimate(n, goalMarks));
                Push(n, ng + est * w);
            }
        }
        LastExpanded = expanded;
        spent = used;
        return over;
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
