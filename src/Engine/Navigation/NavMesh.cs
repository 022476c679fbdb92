using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shadeborn.Engine.Navigation;

/// <summary>
/// The walkable ground as a grid of square cells over a heightfield. Each walkable cell knows which
/// of its eight neighbours it may step to, and which connected region it belongs to, so a query can
/// tell at once that two points cannot reach each other. Heights come from the terrain.
/// </summary>
public sealed partial class NavMesh
{
    // Neighbour k: orthogonal 0..3 (+X, -X, +Z, -Z), diagonal 4..7.
    internal static readonly int[] Dx = { 1, -1, 0, 0, 1, -1, 1, -1 };
    internal static readonly int[] Dz = { 0, 0, 1, -1, 1, 1, -1, -1 };

    internal readonly bool[] walkable;
    internal readonly byte[] links;
    internal readonly int[] region;
    private GridPathfinder? pathfinder;

    private NavMesh(Heightfield terrain, NavBakeSettings settings, int width, int depth)
    {
        Terrain = terrain;
        Settings = settings;
        CellSize = settings.CellSize;
        Width = width;
        Depth = depth;
        OriginX = terrain.Origin.X;
        OriginZ = terrain.Origin.Z;
        walkable = new bool[width * depth];
        links = new byte[width * depth];
        region = new int[width * depth];
    }

    public Heightfield Terrain { get; }
    /// <summary>A copy of the settings the mesh was baked with.</summary>
    public NavBakeSettings Settings { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public float OriginX { get; }
    public float OriginZ { get; }
    public int CellCount => walkable.Length;
    /// <summary>
    /// Corners a path buffer is given up front for this mesh: a long path across open ground turns
    /// far less often than once per four cells of the mesh's width and depth.
    /// </summary>
    public int PathCornerCapacity => Math.Clamp((Width + Depth) / 4, 32, 512);
    public int WalkableCellCount { get; private set; }
    /// <summary>Number of separate walkable regions (islands of ground that do not connect).</summary>
    public int RegionCount { get; private set; }

    internal GridPathfinder Pathfinder => pathfinder ??= new GridPathfinder(this);
    /// <summary>Distance tables that sharpen the search estimate on large meshes; null on small ones.</summary>
    internal NavLandmarks? Landmarks { get; private set; }

    // ----- cells -----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool InGrid(int cx, int cz) => (uint)cx < (uint)Width && (uint)cz < (uint)Depth;

    /// <summary>The cell under (x, z), or -1 outside the grid.</summary>
    internal int CellAt(float x, float z)
    {
        if (!float.IsFinite(x) || !float.IsFinite(z)) return -1;
        int cx = CellX(x), cz = CellZ(z);
        return InGrid(cx, cz) ? cz * Width + cx : -1;
    }

    internal Vector3 CellCenter(int cell)
    {
        int cx = cell % Width, cz = cell / Width;
        float x = OriginX + (cx + 0.5f) * CellSize, z = OriginZ + (cz + 0.5f) * CellSize;
        return new Vector3(x, Terrain.HeightAt(x, z), z);
    }

    /// <summary>The point of a cell nearest to (x, z), kept just inside the cell, on the ground.</summary>
    internal Vector3 ClampIntoCell(int cell, float x, float z)
    {
        int cx = cell % Width, cz = cell / Width;
        float inset = CellSize * 1e-3f;
        float x0 = OriginX + cx * CellSize, z0 = OriginZ + cz * CellSize;
        float qx = Mathx.Clamp(x, x0 + inset, x0 + CellSize - inset);
        float qz = Mathx.Clamp(z, z0 + inset, z0 + CellSize - inset);
        return new Vector3(qx, Terrain.HeightAt(qx, qz), qz);
    }

    internal bool HasLink(int cell, int k) => (links[cell] & (1 << k)) != 0;

    // ----- queries -----

    /// <summary>True when the cell under the point's X and Z is walkable.</summary>
    public bool IsWalkable(Vector3 point)
    {
        int c = CellAt(point.X, point.Z);
        return c >= 0 && walkable[c];
    }

    /// <summary>The region of the walkable cell under the point, or 0 when there is none.</summary>
    public int RegionAt(Vector3 point)
    {
        int c = CellAt(point.X, point.Z);
        return c >= 0 ? region[c] : 0;
    }

    /// <summary>
    /// The walkable ground point nearest to <paramref name="point"/> (straight-line distance) within
    /// <paramref name="maxDistance"/>. On a miss, <paramref name="hit"/> is the point itself.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        CheckPoint(point, nameof(point));
        if (!(maxDistance >= 0f))
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The search radius must not be negative.");
        if (FindNearest(point, maxDistance, 0, out _, out hit)) return true;
        hit = point;
        return false;
    }

    /// <summary>True when an agent can walk the straight line between the two points (checked in X and Z).</summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to)
    {
        CheckPoint(from, nameof(from));
        CheckPoint(to, nameof(to));
        return LineOfSight(from.X, from.Z, to.X, to.Z);
    }

    /// <summary>
    /// Fills <paramref name="path"/> with a smoothed path between the two points. A destination off the
    /// mesh, in another region or beyond the search budget gives a partial path to the nearest point
    /// reached. Returns false (path invalid) when there is no walkable ground near the start.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path, int maxSearchNodes = GridPathfinder.DefaultMaxNodes)
    {
        CheckPoint(from, nameof(from));
        CheckPoint(to, nameof(to));
        ArgumentNullException.ThrowIfNull(path);
        if (maxSearchNodes < 1) throw new ArgumentOutOfRangeException(nameof(maxSearchNodes), maxSearchNodes, "The node budget must be at least 1.");
        return Pathfinder.FindPath(from, to, path, maxSearchNodes);
    }

    internal static void CheckPoint(Vector3 p, string name)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            throw new ArgumentException($"Navigation query point must be finite (got {p}).", name);
    }

    /// <summary>
    /// Ring search around the point for the nearest walkable cell (of <paramref name="requiredRegion"/>
    /// when it is not 0), measured from the point to the nearest spot of the cell on the ground.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool FindNearest(Vector3 p, float maxDistance, int requiredRegion, out int bestCell, out Vector3 bestPoint)
    {
        bestCell = -1;
        bestPoint = p;
        float best = maxDistance;
        int px = (int)Math.Clamp(MathF.Floor((p.X - OriginX) / CellSize), -1e6f, 1e6f);
        int pz = (int)Math.Clamp(MathF.Floor((p.Z - OriginZ) / CellSize), -1e6f, 1e6f);
        int maxRing = (int)MathF.Min(MathF.Ceiling(maxDistance / CellSize) + 1f, Math.Max(Width, Depth) + 2f + MathF.Abs(px) + MathF.Abs(pz));
        for (int r = 0; r <= maxRing; r++)
        {
            // Any cell of ring r is at least (r - 1) cells away horizontally.
            if ((r - 1) * CellSize > best) break;
            int z0 = Math.Max(pz - r, 0), z1 = Math.Min(pz + r, Depth - 1);
            for (int cz = z0; cz <= z1; cz++)
            {
                bool edgeRow = cz == pz - r || cz == pz + r;
                int step = edgeRow ? 1 : 2 * r;
                int x0 = edgeRow ? Math.Max(px - r, 0) : px - r;
                int x1 = Math.Min(px + r, Width - 1);
                for (int cx = x0; cx <= x1; cx += Math.Max(step, 1))
                {
                    if (cx < 0) continue;
                    int c = cz * Width + cx;
                    if (!walkable[c] || (requiredRegion != 0 && region[c] != requiredRegion)) continue;
                    var q = ClampIntoCell(c, p.X, p.Z);
                    float d = Vector3.Distance(p, q);
                    if (d <= best)
                    {
                        if (d == best && bestCell >= 0) continue;
                        best = d;
                        bestCell = c;
                        bestPoint = q;
                    }
                }
            }
        }
        return bestCell >= 0;
    }

    /// <summary>
    /// Walks the cells the segment crosses; every one must be walkable and every step between two of
    /// them a link. A segment through a cell corner takes the diagonal link, which needs both sides free.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool LineOfSight(float ax, float az, float bx, float bz)
    {
        int cx = CellX(ax), cz = CellZ(az);
        int ex = CellX(bx), ez = CellZ(bz);
        if (!InGrid(cx, cz) || !InGrid(ex, ez)) return false;
        int cell = cz * Width + cx;
        if (!walkable[cell]) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float cs = CellSize;
        float tDeltaX = sx != 0 ? cs / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? cs / MathF.Abs(dz) : float.PositiveInfinity;
        float nextX = OriginX + (cx + (sx > 0 ? 1 : 0)) * cs;
        float nextZ = OriginZ + (cz + (sz > 0 ? 1 : 0)) * cs;
        float tMaxX = sx != 0 ? (nextX - ax) / dx : float.PositiveInfinity;
        float tMaxZ = sz != 0 ? (nextZ - az) / dz : float.PositiveInfinity;
        int kx = sx > 0 ? 0 : 1, kz = sz > 0 ? 2 : 3;
        int kd = sx > 0 ? (sz > 0 ? 4 : 6) : (sz > 0 ? 5 : 7);
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        const float tieEps = 1e-5f, endT = 1f - 1e-6f;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            int k;
            float t = MathF.Min(tMaxX, tMaxZ);
            // The segment ends before the next crossing: b is in (or on the edge of) this cell.
            if (t >= endT) return ContainsWithin(cx, cz, bx, bz);
            if (MathF.Abs(tMaxX - tMaxZ) <= tieEps)
            {
                k = kd; cx += sx; cz += sz; tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                k = kx; cx += sx; tMaxX += tDeltaX;
            }
            else
            {
                k = kz; cz += sz; tMaxZ += tDeltaZ;
            }
            if ((links[cell] & (1 << k)) == 0) return false;
            cell = cz * Width + cx;
        }
        return cx == ex && cz == ez;
    }

    private bool ContainsWithin(int cx, int cz, float x, float z)
    {
        float eps = CellSize * 1e-3f;
        float x0 = OriginX + cx * CellSize, z0 = OriginZ + cz * CellSize;
        return x >= x0 - eps && x <= x0 + CellSize + eps && z >= z0 - eps && z <= z0 + CellSize + eps;
    }
}
