using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>
/// Closed-form tests against a heightfield: only the cells under the query are visited and their two
/// triangles are built on the fly from the height samples. The ground is solid below the surface.
/// </summary>
internal static partial class HeightfieldShape
{
    /// <summary>Cells overlapped by the xz rectangle, clamped to the field; false when it misses the field.</summary>
    public static bool CellRange(Heightfield f, float minX, float maxX, float minZ, float maxZ, out int i0, out int i1, out int j0, out int j1)
    {
        float inv = 1f / f.CellSize;
        int cellsX = f.SamplesX - 1, cellsZ = f.SamplesZ - 1;
        i0 = (int)MathF.Floor((minX - f.Origin.X) * inv);
        i1 = (int)MathF.Floor((maxX - f.Origin.X) * inv);
        j0 = (int)MathF.Floor((minZ - f.Origin.Z) * inv);
        j1 = (int)MathF.Floor((maxZ - f.Origin.Z) * inv);
        if (i1 < 0 || j1 < 0 || i0 >= cellsX || j0 >= cellsZ) return false;
        i0 = Math.Max(i0, 0); j0 = Math.Max(j0, 0);
        i1 = Math.Min(i1, cellsX - 1); j1 = Math.Min(j1, cellsZ - 1);
        return true;
    }

    /// <summary>Highest sample of the cells i0..i1 × j0..j1 (world height).</summary>
    public static float MaxHeight(Heightfield f, int i0, int i1, int j0, int j1)
    {
        var h = f.Heights;
        int w = f.SamplesX;
        float max = float.NegativeInfinity;
        for (int j = j0; j <= j1 + 1; j++)
        {
            int row = j * w;
            for (int i = i0; i <= i1 + 1; i++) if (h[row + i] > max) max = h[row + i];
        }
        return f.Origin.Y + max;
    }

    /// <summary>Side, in cells, of the square blocks whose highest sample is kept to dismiss them whole.</summary>
    public const int Block = 8;

    /// <summary>Highest world height of each block of cells, row by row; see <see cref="Block"/>.</summary>
    public static float[] BlockTops(Heightfield f)
    {
        int cx = f.SamplesX - 1, cz = f.SamplesZ - 1;
        int bx = (cx + Block - 1) / Block, bz = (cz + Block - 1) / Block;
        var tops = new float[bx * bz];
        for (int bj = 0; bj < bz; bj++)
            for (int bi = 0; bi < bx; bi++)
                tops[bj * bx + bi] = MaxHeight(f, bi * Block, Math.Min(cx, bi * Block + Block) - 1, bj * Block, Math.Min(cz, bj * Block + Block) - 1);
        return tops;
    }

    /// <summary>
    /// Whether a sphere reaches into the ground (strict: further than touching it). The ground is solid
    /// under its surface, so a sphere whose lowest point is under the surface at its centre's column is in
    /// at once, however deep; otherwise only cells whose column comes within r of the centre are tested.
    /// </summary>
    public static bool SphereOverlaps(Heightfield f, Vector3[]? normals, float[] blockTops, Vector3 c, float r, bool strict = false)
    {
        if (f.Contains(c.X, c.Z))
        {
            float low = c.Y - r, h = f.HeightAt(c.X, c.Z);
            if (strict ? low < h : low <= h) return true;
        }
        if (!CellRange(f, c.X - r, c.X + r, c.Z - r, c.Z + r, out int i0, out int i1, out int j0, out int j1)) return false;
        float r2 = r * r;
        int bx = (f.SamplesX - 1 + Block - 1) / Block;
        for (int bj = j0 / Block; bj <= j1 / Block; bj++)
            for (int bi = i0 / Block; bi <= i1 / Block; bi++)
            {
                int ci0 = Math.Max(i0, bi * Block), ci1 = Math.Min(i1, bi * Block + Block - 1);
                int cj0 = Math.Max(j0, bj * Block), cj1 = Math.Min(j1, bj * Block + Block - 1);
                if (ColumnDistanceSq(f, ci0, ci1, cj0, cj1, blockTops[bj * bx + bi], c) > r2) continue;
                for (int j = cj0; j <= cj1; j++)
                    for (int i = ci0; i <= ci1; i++)
                    {
                        if (CellDistanceSq(f, i, j, c) > r2) continue;
                        for (int k = 0; k < 2; k++)
                        {
                            Triangle(f, normals, i, j, k, out var a, out var b, out var cc, out _);
                            float d2 = Vector3.DistanceSquared(c, Geometry.ClosestOnTriangle(c, a, b, cc));
                            if (strict ? d2 < r2 : d2 <= r2) return true;
                        }
                    }
            }
        return false;
    }

    /// <summary>
    /// Squared distance from p to the column over cells i0..i1 × j0..j1 up to height top: no point of
    /// their triangles is nearer, so cells further than a sphere's radius cannot touch it.
    /// </summary>
    private static float ColumnDistanceSq(Heightfield f, int i0, int i1, int j0, int j1, float top, Vector3 p)
    {
        float x0 = f.Origin.X + i0 * f.CellSize, x1 = f.Origin.X + (i1 + 1) * f.CellSize;
        float z0 = f.Origin.Z + j0 * f.CellSize, z1 = f.Origin.Z + (j1 + 1) * f.CellSize;
        float dx = p.X < x0 ? x0 - p.X : MathF.Max(0f, p.X - x1);
        float dz = p.Z < z0 ? z0 - p.Z : MathF.Max(0f, p.Z - z1);
        float dy = MathF.Max(0f, p.Y - top);
        return dx * dx + dy * dy + dz * dz;
    }

    private static float CellDistanceSq(Heightfield f, int i, int j, Vector3 p)
    {
        var h = f.Heights;
        int w = f.SamplesX, at = j * w + i;
        float top = f.Origin.Y + MathF.Max(MathF.Max(h[at], h[at + 1]), MathF.Max(h[at + w], h[at + w + 1]));
        return ColumnDistanceSq(f, i, i, j, j, top, p);
    }

    /// <summary>Normal of the triangle under (x, z), which must lie over the field; the split matches <see cref="Heightfield.HeightAt"/>.</summary>
    private static Vector3 NormalUnder(Heightfield f, Vector3[]? normals, float x, float z)
    {
        float u = Mathx.Clamp((x - f.Origin.X) / f.CellSize, 0f, f.SamplesX - 1.0001f);
        float v = Mathx.Clamp((z - f.Origin.Z) / f.CellSize, 0f, f.SamplesZ - 1.0001f);
        int i = (int)u, j = (int)v;
        int k = (u - i) + (v - j) <= 1f ? 0 : 1;
        Triangle(f, normals, i, j, k, out _, out _, out _, out var n);
        return n;
    }

    public static Vector3 Vertex(Heightfield f, int i, int j) =>
        new(f.Origin.X + i * f.CellSize, f.Origin.Y + f.Heights[j * f.SamplesX + i], f.Origin.Z + j * f.CellSize);

    /// <summary>Triangle k (0 or 1) of cell (i, j), split along the same diagonal as <see cref="Heightfield.HeightAt"/>; n points up.</summary>
    public static void Triangle(Heightfield f, int i, int j, int k, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 n)
    {
        if (k == 0) { a = Vertex(f, i, j); b = Vertex(f, i + 1, j); c = Vertex(f, i, j + 1); }
        else { a = Vertex(f, i + 1, j + 1); b = Vertex(f, i, j + 1); c = Vertex(f, i + 1, j); }
        n = Vector3.Normalize(Vector3.Cross(c - a, b - a));
        if (n.Y < 0f) n = -n;
    }

    /// <summary>As <see cref="Triangle(Heightfield, int, int, int, out Vector3, out Vector3, out Vector3, out Vector3)"/> with the normal read from a table.</summary>
    private static void Triangle(Heightfield f, Vector3[]? normals, int i, int j, int k, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 n)
    {
        if (normals == null) { Triangle(f, i, j, k, out a, out b, out c, out n); return; }
        if (k == 0) { a = Vertex(f, i, j); b = Vertex(f, i + 1, j); c = Vertex(f, i, j + 1); }
        else { a = Vertex(f, i + 1, j + 1); b = Vertex(f, i, j + 1); c = Vertex(f, i + 1, j); }
        n = normals[((j * (f.SamplesX - 1)) + i) * 2 + k];
    }

    /// <summary>Upward normals of every triangle, two per cell, in cell order.</summary>
    public static Vector3[] Normals(Heightfield f)
    {
        int cx = f.SamplesX - 1, cz = f.SamplesZ - 1;
        var n = new Vector3[cx * cz * 2];
        for (int j = 0; j < cz; j++)
            for (int i = 0; i < cx; i++)
                for (int k = 0; k < 2; k++)
                {
                    Triangle(f, i, j, k, out _, out _, out _, out var tn);
                    n[(j * cx + i) * 2 + k] = tn;
                }
        return n;
    }

    /// <summary>Whether p is inside the ground: over the field and under its surface.</summary>
    public static bool IsBelowSurface(Heightfield f, Vector3 p) => f.Contains(p.X, p.Z) && p.Y < f.HeightAt(p.X, p.Z);

    /// <summary>
    /// Deepest touch of a sphere with the ground; n points out of the ground. A centre under the surface is
    /// answered in closed form from the triangle above it (depth: the radius plus the centre's distance
    /// under that triangle's plane). A centre above it touches the ground at the surface point nearest to
    /// it; the cell under the centre is tried first, so its touch bounds the rest, and blocks and cells
    /// whose column is too far to touch deeper are dismissed without building a triangle.
    /// </summary>
    public static bool SphereContact(Heightfield f, Vector3[]? normals, float[] blockTops, Vector3 c, float r, out Vector3 n, out float depth, out Vector3 point)
    {
        n = Vector3.UnitY; depth = float.NegativeInfinity; point = c;
        if (!CellRange(f, c.X - r, c.X + r, c.Z - r, c.Z + r, out int i0, out int i1, out int j0, out int j1)) return false;
        // A small sphere well above the few samples under it (a capsule's upper part) leaves at once.
        if (i1 - i0 < 4 && j1 - j0 < 4 && c.Y - r > MaxHeight(f, i0, i1, j0, j1)) return false;
        if (f.Contains(c.X, c.Z))
        {
            float h = f.HeightAt(c.X, c.Z);
            if (c.Y < h)
            {
                n = NormalUnder(f, normals, c.X, c.Z);
                depth = r + (h - c.Y) * n.Y;
                point = new Vector3(c.X, h, c.Z);
                return true;
            }
        }

        int ci = Math.Clamp((int)MathF.Floor((c.X - f.Origin.X) / f.CellSize), i0, i1);
        int cj = Math.Clamp((int)MathF.Floor((c.Z - f.Origin.Z) / f.CellSize), j0, j1);
        if (CellDistanceSq(f, ci, cj, c) <= r * r) NearestInCell(f, normals, ci, cj, c, r, ref n, ref depth, ref point);
        int bx = (f.SamplesX - 1 + Block - 1) / Block;
        for (int bj = j0 / Block; bj <= j1 / Block; bj++)
            for (int bi = i0 / Block; bi <= i1 / Block; bi++)
            {
                int ci0 = Math.Max(i0, bi * Block), ci1 = Math.Min(i1, bi * Block + Block - 1);
                int cj0 = Math.Max(j0, bj * Block), cj1 = Math.Min(j1, bj * Block + Block - 1);
                // Nothing within a column can touch deeper than r minus the column's distance.
                if (!MayTouchDeeper(ColumnDistanceSq(f, ci0, ci1, cj0, cj1, blockTops[bj * bx + bi], c), r, depth)) continue;
                for (int j = cj0; j <= cj1; j++)
                    for (int i = ci0; i <= ci1; i++)
                    {
                        if (i == ci && j == cj) continue;
                        if (!MayTouchDeeper(CellDistanceSq(f, i, j, c), r, depth)) continue;
                        NearestInCell(f, normals, i, j, c, r, ref n, ref depth, ref point);
                    }
            }
        return depth > float.NegativeInfinity;
    }

    private static bool MayTouchDeeper(float distanceSq, float r, float depth)
    {
        float gap = depth > float.NegativeInfinity ? r - depth : r;
        return gap > 0f && distanceSq <= gap * gap;
    }

    /// <summary>Keeps the deeper of the current touch and the touches of cell (i, j)'s triangles within r of c (c outside the ground).</summary>
    private static void NearestInCell(Heightfield f, Vector3[]? normals, int i, int j, Vector3 c, float r, ref Vector3 n, ref float depth, ref Vector3 point)
    {
        for (int k = 0; k < 2; k++)
        {
            Triangle(f, normals, i, j, k, out var a, out var b, out var cc, out var tn);
            var q = Geometry.ClosestOnTriangle(c, a, b, cc);
            var diff = c - q;
            float dist = diff.Length();
            if (dist > r) continue;
            float d = r - dist;
            if (d <= depth) continue;
            depth = d;
            n = dist > Geometry.Epsilon ? diff / dist : tn;
            point = q;
        }
    }

    /// <summary>Deepest corner (or centre) of a box under the ground.</summary>
    public static bool BoxContact(Heightfield f, in WorldShape box, out Vector3 n, out float depth, out Vector3 point)
    {
        n = Vector3.UnitY; depth = float.NegativeInfinity; point = box.Center;
        bool found = false;
        for (int k = 0; k < 9; k++)
        {
            Vector3 local = k == 8 ? new Vector3(0, -box.Half.Y, 0)
                : new Vector3((k & 1) != 0 ? box.Half.X : -box.Half.X, (k & 2) != 0 ? box.Half.Y : -box.Half.Y, (k & 4) != 0 ? box.Half.Z : -box.Half.Z);
            var p = Geometry.ToWorld(box, local);
            if (!f.Contains(p.X, p.Z)) continue;
            float h = f.HeightAt(p.X, p.Z);
            if (h < p.Y) continue;
            var tn = f.NormalAt(p.X, p.Z);
            float d = (h - p.Y) * tn.Y;
            if (d > depth) { depth = d; n = tn; point = new Vector3(p.X, h, p.Z); found = true; }
        }
        return found;
    }

    /// <summary>
    /// Sphere of radius r (0 for a ray) swept down the ray: the ray is walked in pieces one cell long
    /// and only the cells under each piece that the piece before did not cover are tested, stopping
    /// once a hit is nearer than the next piece. A cell's triangles are swept only when the ray passes
    /// through the cell's box of heights grown by r.
    /// </summary>
    public static bool Cast(Heightfield f, Vector3[]? normals, float minHeight, float maxHeight, Vector3 o, Vector3 d, float r, float maxDist, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity; normal = Vector3.UnitY;
        // Clip to the field's box grown by r.
        var e = new Vector3(r);
        var min = new Vector3(f.Origin.X, minHeight, f.Origin.Z) - e;
        var max = new Vector3(f.Origin.X + f.SizeX, maxHeight, f.Origin.Z + f.SizeZ) + e;
        if (!ClipRay(o, d, min, max, out float t0, out float t1)) return false;
        t1 = MathF.Min(t1, maxDist);
        if (t0 > t1) return false;
        var slab = new RaySlab(o, d);
        var h = f.Heights;
        int w = f.SamplesX;
        float cs = f.CellSize, ox = f.Origin.X, oy = f.Origin.Y, oz = f.Origin.Z;
        // Pieces about as long as the swept footprint is wide: longer ones cost less to set up, and
        // the cells' own box tests keep the extra cells they cover cheap.
        float step = (1 + (int)MathF.Min(2f * r / cs, 8f)) * cs;
        float best = float.PositiveInfinity;
        Vector3 bestN = Vector3.UnitY;
        // Cells of the piece before, already tested (empty at first and after a piece that tested nothing).
        int pi0 = 1, pi1 = 0, pj0 = 1, pj1 = 0;
        for (float ts = t0; ts <= t1 && ts <= best; ts += step)
        {
            float te = MathF.Min(ts + step, t1);
            var p0 = o + d * ts; var p1 = o + d * te;
            float lowest = MathF.Min(p0.Y, p1.Y) - r;
            if (lowest > maxHeight
                || !CellRange(f, MathF.Min(p0.X, p1.X) - r, MathF.Max(p0.X, p1.X) + r, MathF.Min(p0.Z, p1.Z) - r, MathF.Max(p0.Z, p1.Z) + r,
                    out int i0, out int i1, out int j0, out int j1)
                || lowest > MaxHeight(f, i0, i1, j0, j1))
            {
                pi0 = pj0 = 1; pi1 = pj1 = 0;
                if (te >= t1) break;
                continue;
            }
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    if (i >= pi0 && i <= pi1 && j >= pj0 && j <= pj1) continue;
                    int at = j * w + i;
                    float a00 = h[at], a10 = h[at + 1], a01 = h[at + w], a11 = h[at + w + 1];
                    float lo = oy + MathF.Min(MathF.Min(a00, a10), MathF.Min(a01, a11)) - r;
                    float hi = oy + MathF.Max(MathF.Max(a00, a10), MathF.Max(a01, a11)) + r;
                    float x0 = ox + i * cs - r, z0 = oz + j * cs - r;
                    if (!slab.Hits(new Vector3(x0, lo, z0), new Vector3(x0 + cs + 2f * r, hi, z0 + cs + 2f * r), MathF.Min(best, maxDist))) continue;
                    for (int k = 0; k < 2; k++)
                    {
                        Triangle(f, normals, i, j, k, out var a, out var b, out var c, out var tn);
                        if (Geometry.SweepSphereTriangle(o, d, r, a, b, c, tn, MathF.Min(best, maxDist), out float th, out var hn) && th < best && th <= maxDist)
                        {
                            best = th; bestN = hn;
                        }
                    }
                }
            pi0 = i0; pi1 = i1; pj0 = j0; pj1 = j1;
            if (te >= t1) break;
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best; normal = bestN;
        return true;
    }

    /// <summary>Clips a ray to an axis-aligned box: the entry and exit distances (entry clamped to 0).</summary>
    public static bool ClipRay(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t0, out float t1)
    {
        t0 = 0f; t1 = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < min[i] || oi > max[i]) return false;
                continue;
            }
            float inv = 1f / di;
            float a = (min[i] - oi) * inv, b = (max[i] - oi) * inv;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        return true;
    }
}
