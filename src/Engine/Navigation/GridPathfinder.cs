using System.Numerics;

namespace Shadeborn.Engine.Navigation;

/// <summary>
/// A* over a mesh's cells (8 neighbours, octile heuristic) followed by string pulling. All scratch
/// state is kept between queries and stamped with a search generation instead of being cleared, so
/// a query in steady state allocates nothing.
/// </summary>
internal sealed class GridPathfinder
{
    public const int DefaultMaxNodes = 60_000;
    /// <summary>How far from a destination off its region a query looks for reachable ground.</summary>
    public const float GoalSnapRadius = 32f;
    /// <summary>How far from a start off the mesh a query looks for ground to start from.</summary>
    public const float StartSnapRadius = 8f;

    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    private readonly NavMesh mesh;
    private readonly float[] g;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
    private int generation;
    private int[] heapCell = new int[1024];
    private float[] heapKey = new float[1024];
    private int heapCount;
    private int[] rawPath = new int[1024];
    private int[] keys = new int[256];

    public GridPathfinder(NavMesh mesh)
    {
        this.mesh = mesh;
        int n = mesh.CellCount;
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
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
        else if (!mesh.FindNearest(to, GoalSnapRadius, startRegion, out goalCell, out e))
        {
            // Nothing reachable near it: head for the grid cell nearest the goal and keep the closest reached.
            int gx = Math.Clamp(mesh.CellX(to.X), 0, mesh.Width - 1), gz = Math.Clamp(mesh.CellZ(to.Z), 0, mesh.Depth - 1);
            goalCell = gz * mesh.Width + gx;
            haveEnd = false;
        }

        int end = Search(startCell, goalCell, maxNodes, out bool reached);
        if (!reached || !haveEnd) e = mesh.ClampIntoCell(end, to.X, to.Z);
        if (!reached) exact = false;
        int count = Reconstruct(startCell, end);
        Smooth(count, s, e, path);
        path.Status = exact ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    private float Heuristic(int cell, int gx, int gz)
    {
        int dx = Math.Abs(cell % mesh.Width - gx), dz = Math.Abs(cell / mesh.Width - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi + (Sqrt2 - 1f) * lo) * mesh.CellSize;
    }

    /// <summary>Returns the goal cell when reached, else the cell closest to the goal among those seen.</summary>
    private int Search(int start, int goal, int maxNodes, out bool reached)
    {
        NextGeneration();
        int gen = generation;
        int width = mesh.Width;
        int gx = goal % width, gz = goal / width;
        float cs = mesh.CellSize, diag = cs * Sqrt2;
        // A nudge over the true estimate breaks ties towards the goal: far fewer cells on open ground.
        const float tieBreak = 1.001f;
        heapCount = 0;
        g[start] = 0f;
        parent[start] = -1;
        seen[start] = gen;
        Push(start, Heuristic(start, gx, gz) * tieBreak);
        int best = start;
        float bestH = Heuristic(start, gx, gz);
        int expanded = 0;
        reached = false;
        var links = mesh.links;
        while (heapCount > 0)
        {
            int c = Pop();
            if (closed[c] == gen) continue;
            closed[c] = gen;
            if (c == goal) { reached = true; best = c; break; }
            if (++expanded > maxNodes) break;
            int cx = c % width, cz = c / width;
            byte mask = links[c];
            float gc = g[c];
            for (int k = 0; k < 8; k++)
            {
                if ((mask & (1 << k)) == 0) continue;
                int n = (cz + NavMesh.Dz[k]) * width + cx + NavMesh.Dx[k];
                if (closed[n] == gen) continue;
                float ng = gc + (k < 4 ? cs : diag);
                if (seen[n] == gen && ng >= g[n]) continue;
                seen[n] = gen;
                g[n] = ng;
                parent[n] = c;
                float h = Heuristic(n, gx, gz);
                if (h < bestH) { bestH = h; best = n; }
                Push(n, ng + h * tieBreak);
            }
        }
        LastExpanded = expanded;
        return best;
    }

    private void NextGeneration()
    {
        if (generation == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            generation = 0;
        }
        generation++;
    }

    private int Reconstruct(int start, int end)
    {
        int count = 0;
        for (int c = end; c != -1; c = parent[c])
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

    private void Push(int cell, float key)
    {
        if (heapCount == heapCell.Length)
        {
            Array.Resize(ref heapCell, heapCell.Length * 2);
            Array.Resize(ref heapKey, heapKey.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heapCell[i] = heapCell[p];
            heapKey[i] = heapKey[p];
            i = p;
        }
        heapCell[i] = cell;
        heapKey[i] = key;
    }

    private int Pop()
    {
        int top = heapCell[0];
        int n = --heapCount;
        if (n > 0)
        {
            int cell = heapCell[n];
            float key = heapKey[n];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= n) break;
                int r = l + 1;
                int m = r < n && heapKey[r] < heapKey[l] ? r : l;
                if (heapKey[m] >= key) break;
                heapCell[i] = heapCell[m];
                heapKey[i] = heapKey[m];
                i = m;
            }
            heapCell[i] = cell;
            heapKey[i] = key;
        }
        return top;
    }
}
