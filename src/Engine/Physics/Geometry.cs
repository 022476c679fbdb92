using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>Closest points and ray tests on the primitive shapes.</summary>
internal static class Geometry
{
    public const float Epsilon = 1e-6f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float s)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        s = len2 < Epsilon ? 0f : Mathx.Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + ab * s;
    }

    /// <summary>Closest points between segments p1–q1 and p2–q2.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) { s = t = 0f; }
        else if (a <= Epsilon) { s = 0f; t = Mathx.Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon) { t = 0f; s = Mathx.Clamp01(-c / a); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Epsilon ? Mathx.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Mathx.Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = Mathx.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Whether p (on the triangle's plane) lies inside it, whatever the winding.</summary>
    public static bool InsideTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        float e = 1e-7f;
        float u = Vector3.Dot(Vector3.Cross(b - a, p - a), n);
        float v = Vector3.Dot(Vector3.Cross(c - b, p - b), n);
        float w = Vector3.Dot(Vector3.Cross(a - c, p - c), n);
        return (u >= -e && v >= -e && w >= -e) || (u <= e && v <= e && w <= e);
    }

    // ---- boxes (local space: centred at the origin, axis-aligned, half extents h) ----

    public static Vector3 ToLocal(in WorldShape box, Vector3 p) => Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));
    public static Vector3 ToWorld(in WorldShape box, Vector3 local) => box.Center + Vector3.Transform(local, box.Rotation);
    public static Vector3 DirToWorld(in WorldShape box, Vector3 local) => Vector3.Transform(local, box.Rotation);
    public static Vector3 DirToLocal(in WorldShape box, Vector3 dir) => Vector3.Transform(dir, Quaternion.Conjugate(box.Rotation));

    /// <summary>Signed distance from a local point to the box (negative inside).</summary>
    public static float BoxSdf(Vector3 p, Vector3 h)
    {
        var q = Vector3.Abs(p) - h;
        float outside = Vector3.Max(q, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    /// <summary>
    /// Point of the local segment a–b nearest to the box (deepest when it passes inside). The signed
    /// distance to a convex box is convex along a segment, so a golden-section search finds it.
    /// </summary>
    public static Vector3 SegmentPointNearestBox(Vector3 a, Vector3 b, Vector3 h)
    {
        if (Vector3.DistanceSquared(a, b) < Epsilon) return a;
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = BoxSdf(Vector3.Lerp(a, b, x1), h), f2 = BoxSdf(Vector3.Lerp(a, b, x2), h);
        for (int i = 0; i < 28; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = BoxSdf(Vector3.Lerp(a, b, x1), h); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = BoxSdf(Vector3.Lerp(a, b, x2), h); }
        }
        float s = (lo + hi) * 0.5f;
        // The ends are candidates too (the minimum may sit at one).
        float fs = BoxSdf(Vector3.Lerp(a, b, s), h), fa = BoxSdf(a, h), fb = BoxSdf(b, h);
        if (fa <= fs && fa <= fb) return a;
        if (fb <= fs) return b;
        return Vector3.Lerp(a, b, s);
    }

    /// <summary>Sphere (local centre p, radius r) against the box: normal out of the box and depth.</summary>
    public static bool SphereBoxLocal(Vector3 p, float r, Vector3 h, out Vector3 n, out float depth, out Vector3 point)
    {
        var q = Vector3.Clamp(p, -h, h);
        var d = p - q;
        float dist2 = d.LengthSquared();
        if (dist2 > Epsilon * Epsilon)
        {
            float dist = MathF.Sqrt(dist2);
            n = d / dist;
            depth = r - dist;
            point = q;
            return depth >= 0f;
        }
        // Centre inside: leave through the nearest face.
        float bx = h.X - MathF.Abs(p.X), by = h.Y - MathF.Abs(p.Y), bz = h.Z - MathF.Abs(p.Z);
        if (bx <= by && bx <= bz) { n = new Vector3(p.X >= 0 ? 1 : -1, 0, 0); depth = r + bx; point = new Vector3(n.X * h.X, p.Y, p.Z); }
        else if (by <= bz) { n = new Vector3(0, p.Y >= 0 ? 1 : -1, 0); depth = r + by; point = new Vector3(p.X, n.Y * h.Y, p.Z); }
        else { n = new Vector3(0, 0, p.Z >= 0 ? 1 : -1); depth = r + bz; point = new Vector3(p.X, p.Y, n.Z * h.Z); }
        return true;
    }

    // ---- rays: direction d is unit length; t is the distance travelled ----

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        t = 0f;
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    /// <summary>First entry of the ray into the capsule a–b of radius r.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        t = float.PositiveInfinity;
        var ab = b - a;
        float abab = ab.LengthSquared();
        if (abab > Epsilon)
        {
            var m = o - a;
            float dab = Vector3.Dot(d, ab) / abab, mab = Vector3.Dot(m, ab) / abab;
            var dd = d - ab * dab;
            var mm = m - ab * mab;
            float A = dd.LengthSquared();
            if (A > Epsilon)
            {
                float B = Vector3.Dot(mm, dd), C = mm.LengthSquared() - r * r;
                float disc = B * B - A * C;
                if (disc >= 0f)
                {
                    float tc = (-B - MathF.Sqrt(disc)) / A;
                    if (tc >= 0f)
                    {
                        float s = mab + dab * tc;
                        if (s >= 0f && s <= 1f) t = tc;
                    }
                }
            }
        }
        if (RaySphere(o, d, a, r, out float ta) && ta < t) t = ta;
        if (abab > Epsilon && RaySphere(o, d, b, r, out float tb) && tb < t) t = tb;
        return !float.IsPositiveInfinity(t);
    }

    /// <summary>Slab test against the local box of half extents e; the entering axis is returned.</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 e, out float tEnter, out int axis)
    {
        float tmin = 0f, tmax = float.PositiveInfinity;
        axis = -1;
        tEnter = 0f;
        if (!Slab(o.X, d.X, e.X, 0, ref tmin, ref tmax, ref axis) || !Slab(o.Y, d.Y, e.Y, 1, ref tmin, ref tmax, ref axis)
            || !Slab(o.Z, d.Z, e.Z, 2, ref tmin, ref tmax, ref axis)) return false;
        tEnter = tmin;
        return true;
    }

    private static bool Slab(float o, float d, float e, int i, ref float tmin, ref float tmax, ref int axis)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= -e && o <= e;
        float inv = 1f / d;
        float t1 = (-e - o) * inv, t2 = (e - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) { tmin = t1; axis = i; }
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }

    /// <summary>
    /// Sphere of radius r swept along the local ray against the box h: first touch, centre travel t,
    /// local normal. The ray first enters the box grown by r; where that entry lies beyond the box on
    /// two axes it can only touch the edge between them, beyond it on all three only the corner's
    /// three edges (the rounded box is convex, so passing that edge by, it misses the box).
    /// </summary>
    public static bool SweepSphereBoxLocal(Vector3 o, Vector3 d, float r, Vector3 h, out float t, out Vector3 n)
    {
        n = default;
        if (!RayAabb(o, d, h + new Vector3(r), out t, out int axis)) return false;
        var p = o + d * t;
        bool ox = MathF.Abs(p.X) > h.X + 1e-5f, oy = MathF.Abs(p.Y) > h.Y + 1e-5f, oz = MathF.Abs(p.Z) > h.Z + 1e-5f;
        int outside = (ox ? 1 : 0) + (oy ? 1 : 0) + (oz ? 1 : 0);
        if (outside <= 1 || r <= 0f)
        {
            if (axis < 0) axis = 0;
            n = axis == 0 ? new Vector3(p.X >= 0 ? 1f : -1f, 0f, 0f)
                : axis == 1 ? new Vector3(0f, p.Y >= 0 ? 1f : -1f, 0f)
                : new Vector3(0f, 0f, p.Z >= 0 ? 1f : -1f);
            return true;
        }
        var corner = new Vector3(p.X >= 0 ? h.X : -h.X, p.Y >= 0 ? h.Y : -h.Y, p.Z >= 0 ? h.Z : -h.Z);
        float best = float.PositiveInfinity;
        // The edge along each axis the entry is within, through the corner on the entry's side.
        if (oy && oz) EdgeHit(o, d, new Vector3(-h.X, corner.Y, corner.Z), new Vector3(h.X, corner.Y, corner.Z), r, ref best);
        if (ox && oz) EdgeHit(o, d, new Vector3(corner.X, -h.Y, corner.Z), new Vector3(corner.X, h.Y, corner.Z), r, ref best);
        if (ox && oy) EdgeHit(o, d, new Vector3(corner.X, corner.Y, -h.Z), new Vector3(corner.X, corner.Y, h.Z), r, ref best);
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        var c = o + d * t;
        n = Mathx.NormalizedOrZero(c - Vector3.Clamp(c, -h, h));
        return true;
    }

    private static void EdgeHit(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, ref float best)
    {
        if (RayCapsule(o, d, a, b, r, out float t) && t < best) best = t;
    }

    /// <summary>Sphere of radius r (0 for a ray) swept against a triangle seen from its front (normal n).</summary>
    public static bool SweepSphereTriangle(Vector3 o, Vector3 d, float r, Vector3 a, Vector3 b, Vector3 c, Vector3 n, float maxT, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = n;
        float denom = Vector3.Dot(d, n);
        // Height over the plane is linear along the ray: if it stays beyond r either side, nothing in the plane is touched.
        float s0 = Vector3.Dot(o - a, n), s1 = s0 + denom * maxT;
        if ((s0 > r && s1 > r) || (s0 < -r && s1 < -r)) return false;
        if (denom < -Epsilon)
        {
            float tp = (r - Vector3.Dot(o - a, n)) / denom;
            if (tp >= 0f)
            {
                var q = o + d * tp - n * r;
                if (InsideTriangle(q, a, b, c, n)) { t = tp; return true; }
            }
        }
        if (r <= 0f) return false;
        float best = float.PositiveInfinity;
        if (RayCapsule(o, d, a, b, r, out float t1) && t1 < best) best = t1;
        if (RayCapsule(o, d, b, c, r, out float t2) && t2 < best) best = t2;
        if (RayCapsule(o, d, c, a, r, out float t3) && t3 < best) best = t3;
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        var centre = o + d * t;
        normal = Mathx.NormalizedOrZero(centre - ClosestOnTriangle(centre, a, b, c));
        if (normal == Vector3.Zero) normal = n;
        return true;
    }
}
