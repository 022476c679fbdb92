using System.Numerics;

namespace Shadeborn.Engine.Physics;

internal static partial class HeightfieldShape
{
    /// <summary>
    /// Where a sphere of radius r over (x, z), lowered straight down, comes to rest on the ground:
    /// the height of its centre then, the normal at the touch (out of the ground) and the touch point.
    /// It is the highest of what every face, edge and corner within r of the vertical line asks for,
    /// so one lift to that height clears all of them at once. False when the disc misses the field.
    /// </summary>
    public static bool RestHeight(Heightfield f, Vector3[]? normals, float x, float z, float r, out float y, out Vector3 n, out Vector3 point)
    {
        y = float.NegativeInfinity; n = Vector3.UnitY; point = new Vector3(x, 0f, z);
        if (!(r > 0f) || !CellRange(f, x - r, x + r, z - r, z + r, out int i0, out int i1, out int j0, out int j1)) return false;
        var h = f.Heights;
        int w = f.SamplesX;
        float cs = f.CellSize, ox = f.Origin.X, oy = f.Origin.Y, oz = f.Origin.Z;
        float r2 = r * r;
        var best = new Rest { Y = float.NegativeInfinity };

        // Corners: the sphere's lowest point over a corner within r of the line.
        for (int j = j0; j <= j1 + 1; j++)
        {
            float dz = oz + j * cs - z;
            for (int i = i0; i <= i1 + 1; i++)
            {
                float dx = ox + i * cs - x;
                float d2 = dx * dx + dz * dz;
                if (d2 > r2) continue;
                float vy = oy + h[j * w + i];
                if (vy + r + PruneMargin <= best.Y) continue;
                float cy = vy + MathF.Sqrt(r2 - d2);
                if (cy > best.Y) best = new Rest { Y = cy, Point = new Vector3(x + dx, vy, z + dz) };
            }
        }

        // Edges along x, along z and the cells' diagonals, each met where it is nearest the sphere.
        for (int j = j0; j <= j1 + 1; j++)
            for (int i = i0; i <= i1; i++)
                Edge(Vertex(f, i, j), Vertex(f, i + 1, j), x, z, r2, ref best);
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1 + 1; i++)
                Edge(Vertex(f, i, j), Vertex(f, i, j + 1), x, z, r2, ref best);
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
                Edge(Vertex(f, i + 1, j), Vertex(f, i, j + 1), x, z, r2, ref best);

        // Faces: rests on a face whose touch point (below the centre, against the normal) lies inside it.
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
                for (int k = 0; k < 2; k++)
                {
                    var tn = normals != null ? normals[(j * (w - 1) + i) * 2 + k] : TriangleNormal(f, i, j, k);
                    float u = (x - r * tn.X - ox) / cs - i, v = (z - r * tn.Z - oz) / cs - j;
                    bool inside = k == 0 ? u >= 0f && v >= 0f && u + v <= 1f : u <= 1f && v <= 1f && u + v >= 1f;
                    if (!inside) continue;
                    // The face's plane through its right-angle corner.
                    var p0 = k == 0 ? Vertex(f, i, j) : Vertex(f, i + 1, j + 1);
                    float planeY = p0.Y - (tn.X * (x - p0.X) + tn.Z * (z - p0.Z)) / tn.Y;
                    float cy = planeY + r / tn.Y;
                    if (cy > best.Y) best = new Rest { Y = cy, Point = new Vector3(x, cy, z) - tn * r, Normal = tn, HasNormal = true };
                }

        if (float.IsNegativeInfinity(best.Y)) return false;
        y = best.Y;
        point = best.Point;
        n = best.HasNormal ? best.Normal : Mathx.NormalizedOrZero(new Vector3(x, y, z) - point);
        if (n == Vector3.Zero) n = Vector3.UnitY;
        return true;
    }

    /// <summary>
    /// A corner or edge is skipped when even a bound on what it asks for stays this far under the
    /// best found: well beyond rounding, so skipping never changes the answer.
    /// </summary>
    private const float PruneMargin = 1e-3f;

    private struct Rest
    {
        public float Y;
        public Vector3 Point, Normal;
        public bool HasNormal;
    }

    /// <summary>
    /// The highest centre on the vertical line through (x, z) at distance r from edge p–q, where the
    /// nearest point of the edge lies between its ends (the corners answer the rest).
    /// </summary>
    private static void Edge(Vector3 p, Vector3 q, float x, float z, float r2, ref Rest best)
    {
        var d = q - p;
        float wx = x - p.X, wz = z - p.Z;
        float a = d.X * d.X + d.Z * d.Z;
        if (a < 1e-12f) return;
        // Quick out: the edge's ground track is further than r from the line.
        float s2 = Math.Clamp((wx * d.X + wz * d.Z) / a, 0f, 1f);
        float ex = wx - d.X * s2, ez = wz - d.Z * s2;
        float e2 = ex * ex + ez * ez;
        if (e2 > r2) return;
        // Nor can it lift the sphere higher than its higher end at the track's nearest point would.
        if (MathF.Max(p.Y, q.Y) + MathF.Sqrt(r2 - e2) + PruneMargin <= best.Y) return;
        float len2 = a + d.Y * d.Y;
        float k = wx * d.X + wz * d.Z;
        // |w - (w·d) d / |d|²|² = r² for w = (wx, t, wz), solved for t, the height above p.
        float c = (wx * wx + wz * wz - r2) * len2 - k * k;
        float disc = k * k * d.Y * d.Y - a * c;
        if (disc < 0f) return;
        float t = (k * d.Y + MathF.Sqrt(disc)) / a;
        float s = (k + t * d.Y) / len2;
        if (s < 0f || s > 1f) return;
        float cy = p.Y + t;
        if (cy > best.Y) best = new Rest { Y = cy, Point = p + d * s };
    }

    private static Vector3 TriangleNormal(Heightfield f, int i, int j, int k)
    {
        Triangle(f, i, j, k, out _, out _, out _, out var n);
        return n;
    }
}
