/*
 * Turns a heightfield into a finished navigation grid, in passes that each rely on the one before.
 * Ground is sampled first, then walkable cells are taken away around bad ground and obstacles, and
 * only then are the remaining cells linked and grouped into regions. The passes share the walkable
 * array and WalkableCellCount, which must stay in step because the region flood sizes its stack
 * from the count. The sampled heights live only for the bake, passed from the ground pass to the
 * link pass.
 */
using System.Numerics;

namespace Shadeborn.Engine.Navigation;

public sealed partial class NavMesh
{
    /// <summary>
    /// Bakes the walkable grid over the whole heightfield: ground that is too steep or under water is
    /// out, so is every cell whose agent-sized disc would touch an obstacle or unwalkable ground;
    /// neighbours link when the height step between them is small enough.
    /// </summary>
    public static NavMesh Bake(Heightfield terrain, IReadOnlyList<NavObstacle>? obstacles = null, NavBakeSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        // Cloned before validation, so later changes to the caller's settings fields don't reach
        // the mesh. The copy is shallow: the Fords list is still the caller's.
        var s = (settings ?? new NavBakeSettings()).Clone();
        s.Validate();
        // The small bias keeps a size that is an exact multiple of the cell from losing a cell to
        // rounding. A leftover strip gets no cells: 10.3 m at 0.5 m gives 20 cells and leaves 0.3
        // m uncovered.
        int width = (int)MathF.Floor(terrain.SizeX / s.CellSize + 1e-4f);
        int depth = (int)MathF.Floor(terrain.SizeZ / s.CellSize + 1e-4f);
        if (width < 1 || depth < 1)
            throw new ArgumentException($"The terrain ({terrain.SizeX} x {terrain.SizeZ} m) is smaller than one {s.CellSize} m cell.", nameof(terrain));
        var mesh = new NavMesh(terrain, s, width, depth);
        var heights = new float[width * depth];
        mesh.MarkGround(heights);
        // Must run before obstacles are marked: MarkObstacle already adds the agent radius, so
        // eroding afterwards would widen obstacles by it twice.
        mesh.ErodeByRadius();
        if (obstacles != null)
            for (int i = 0; i < obstacles.Count; i++) mesh.MarkObstacle(obstacles[i]);
        // Links need the final walkable cells, regions follow the links, and the landmarks read
        // both.
        mesh.BuildLinks(heights);
        mesh.BuildRegions();
        mesh.Landmarks = NavLandmarks.Build(mesh);
        return mesh;
    }

    private bool InFord(float x, float z)
    {
        var fords = Settings.Fords;
        for (int i = 0; i < fords.Count; i++)
            if (fords[i].DistanceTo(x, z) <= 0f) return true;
        return false;
    }

    /// <summary>
    /// Judges each cell by its centre alone and sets the count that later passes only lower.
    /// </summary>
    private void MarkGround(float[] heights)
    {
        float maxSlope = Settings.MaxSlope, water = Settings.WaterLevel;
        int count = 0;
        for (int cz = 0; cz < Depth; cz++)
        for (int cx = 0; cx < Width; cx++)
        {
            int c = cz * Width + cx;
            float x = OriginX + (cx + 0.5f) * CellSize, z = OriginZ + (cz + 0.5f) * CellSize;
            float h = Terrain.HeightAt(x, z);
            heights[c] = h;
            // A ford lifts the water test only; ground in it that is too steep stays unwalkable.
            bool ok = (h >= water || InFord(x, z)) && Terrain.SlopeAt(x, z) <= maxSlope;
            walkable[c] = ok;
            if (ok) count++;
        }
        WalkableCellCount = count;
    }

    /// <summary>
    /// Removes walkable cells whose agent disc, centred on the cell, would overlap an unwalkable cell.
    /// Only blocked cells on the border of walkable ground stamp their neighbourhood.
    /// </summary>
    private void ErodeByRadius()
    {
        float r = Settings.AgentRadius;
        if (r <= 0f) return;
        // An offset of n cells leaves a gap of (n - 0.5) cells, so only n below r / CellSize + 0.5
        // can matter. With radius and cell both 0.5 m, reach is 2, but the gap at 2 is 0.75 m, so
        // just the eight neighbours are kept.
        int reach = (int)MathF.Ceiling(r / CellSize + 0.5f);
        var offsets = new List<(int dx, int dz)>();
        for (int dz = -reach; dz <= reach; dz++)
        for (int dx = -reach; dx <= reach; dx++)
        {
            if (dx == 0 && dz == 0) continue;
            // Distance from a cell centre to the square of the cell (dx, dz) away.
            float gx = MathF.Max(MathF.Abs(dx) - 0.5f, 0f) * CellSize;
            float gz = MathF.Max(MathF.Abs(dz) - 0.5f, 0f) * CellSize;
            if (gx * gx + gz * gz < r * r) offsets.Add((dx, dz));
        }
        // A snapshot from before erosion. Testing the live array instead would let freshly removed
        // cells stamp too, spreading the erosion across the map.
        var blocked = (bool[])walkable.Clone();
        for (int i = 0; i < blocked.Length; i++) blocked[i] = !blocked[i];
        for (int cz = 0; cz < Depth; cz++)
        for (int cx = 0; cx < Width; cx++)
        {
            int c = cz * Width + cx;
            if (!blocked[c] || !TouchesWalkable(cx, cz)) continue;
            foreach (var (dx, dz) in offsets)
            {
                int nx = cx + dx, nz = cz + dz;
                // Stamps overlap, so the walkable test also keeps a cell from being counted off
                // twice. Space beyond the grid is not treated as blocked, so the grid's edge
                // itself erodes nothing.
                if (InGrid(nx, nz) && walkable[nz * Width + nx]) { walkable[nz * Width + nx] = false; WalkableCellCount--; }
            }
        }

        bool TouchesWalkable(int cx, int cz)
        {
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + Dx[k], nz = cz + Dz[k];
                if (InGrid(nx, nz) && !blocked[nz * Width + nx]) return true;
            }
            return false;
        }
    }

    /// <summary>Blocks the cells whose centre lies within the agent radius of the footprint.</summary>
    private void MarkObstacle(in NavObstacle o)
    {
        float r = Settings.AgentRadius;
        var half = o.BoundsHalfSize() + new Vector2(r, r);
        // Clamping to the grid leaves an empty range, and so no work, for a footprint wholly
        // outside it.
        int x0 = Math.Max(CellX(o.Center.X - half.X), 0), x1 = Math.Min(CellX(o.Center.X + half.X), Width - 1);
        int z0 = Math.Max(CellZ(o.Center.Z - half.Y), 0), z1 = Math.Min(CellZ(o.Center.Z + half.Y), Depth - 1);
        // A thin footprint may pass between centres; it still blocks the cells it crosses.
        float minReach = CellSize * 0.5f;
        float reach = MathF.Max(r, minReach);
        for (int cz = z0; cz <= z1; cz++)
        for (int cx = x0; cx <= x1; cx++)
        {
            int c = cz * Width + cx;
            if (!walkable[c]) continue;
            float d = o.DistanceTo(OriginX + (cx + 0.5f) * CellSize, OriginZ + (cz + 0.5f) * CellSize);
            if (d < reach || d == 0f) { walkable[c] = false; WalkableCellCount--; }
        }
    }

    private void BuildLinks(float[] heights)
    {
        // Validation keeps the slope below 90 degrees, so the tangent is finite. At 45 degrees,
        // 0.5 m cells and a 0.4 m step, the limits are 0.9 m straight and about 1.11 m diagonally.
        float tan = MathF.Tan(Settings.MaxSlope * Mathx.Deg2Rad);
        float maxOrtho = Settings.MaxStepHeight + CellSize * tan;
        float maxDiag = Settings.MaxStepHeight + CellSize * MathF.Sqrt(2f) * tan;
        for (int cz = 0; cz < Depth; cz++)
        for (int cx = 0; cx < Width; cx++)
        {
            int c = cz * Width + cx;
            if (!walkable[c]) continue;
            byte mask = 0;
            for (int k = 0; k < 4; k++)
                if (Stepable(c, cx + Dx[k], cz + Dz[k], maxOrtho)) mask |= (byte)(1 << k);
            for (int k = 4; k < 8; k++)
            {
                int nx = cx + Dx[k], nz = cz + Dz[k];
                if (!Stepable(c, nx, nz, maxDiag)) continue;
                // No corner cutting: both cells beside the diagonal are walkable and step to both ends.
                int a = cz * Width + nx, b = nz * Width + cx, d = nz * Width + nx;
                if (!walkable[a] || !walkable[b]) continue;
                if (MathF.Abs(heights[a] - heights[c]) > maxOrtho || MathF.Abs(heights[b] - heights[c]) > maxOrtho) continue;
                if (MathF.Abs(heights[a] - heights[d]) > maxOrtho || MathF.Abs(heights[b] - heights[d]) > maxOrtho) continue;
                mask |= (byte)(1 << k);
            }
            links[c] = mask;
        }

        // Compares the absolute height difference, so climbing and dropping share one limit and
        // links always run both ways.
        bool Stepable(int c, int nx, int nz, float maxRise)
        {
            if (!InGrid(nx, nz)) return false;
            int n = nz * Width + nx;
            return walkable[n] && MathF.Abs(heights[n] - heights[c]) <= maxRise;
        }
    }

    /// <summary>
    /// Flood fills along the links. As these are two-way, any starting cell finds its whole region;
    /// a walkable cell without links becomes a region of its own.
    /// </summary>
    private void BuildRegions()
    {
        // A cell is labelled when pushed, so it enters the stack once at most and the walkable
        // count is enough room.
        var stack = new int[Math.Max(16, WalkableCellCount)];
        int id = 0;
        for (int start = 0; start < walkable.Length; start++)
        {
            if (!walkable[start] || region[start] != 0) continue;
            // Numbering starts at 1, since 0 marks cells not yet visited and, afterwards,
            // unwalkable ones.
            id++;
            int top = 0;
            stack[top++] = start;
            region[start] = id;
            while (top > 0)
            {
                int c = stack[--top];
                int cx = c % Width, cz = c / Width;
                byte mask = links[c];
                for (int k = 0; k < 8; k++)
                {
                    if ((mask & (1 << k)) == 0) continue;
                    int n = (cz + Dz[k]) * Width + cx + Dx[k];
                    if (region[n] != 0) continue;
                    region[n] = id;
                    stack[top++] = n;
                }
            }
        }
        RegionCount = id;
    }
}
