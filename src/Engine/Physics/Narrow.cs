/*
 * Finds how world shapes touch, overlap or are hit by a cast, one pair at a time and without any
 * stored state. Touch picks a routine by the kinds of its two shapes; orders with no routine of
 * their own are answered by swapping the shapes and flipping the normal. Spheres and capsules
 * share one path, as a segment from A to B with a radius. Overlaps and the sphere form of
 * StartsInside are built on Touch, except where a sphere meets terrain. Cast and StartsInside
 * serve the world's casts: one gives the hit, the other tells whether to ignore it.
 */
using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>Narrow phase: touches, overlaps and casts between world shapes.</summary>
internal static class Narrow
{
    /// <summary>
    /// The touch of a and b: n points from b towards a, depth is the overlap (negative: the gap).
    /// True when the depth exceeds -margin.
    /// </summary>
    public static bool Touch(in WorldShape a, in WorldShape b, float margin, out Vector3 n, out float depth, out Vector3 point)
    {
        if (a.IsRound)
        {
            switch (b.Kind)
            {
                case ShapeKind.Sphere:
                case ShapeKind.Capsule: return RoundRound(a, b, margin, out n, out depth, out point);
                case ShapeKind.Box: return RoundBox(a, b, margin, out n, out depth, out point);
                default: return RoundTerrain(a, b.Terrain!, margin, out n, out depth, out point);
            }
        }
        if (a.Kind == ShapeKind.Box)
        {
            switch (b.Kind)
            {
                case ShapeKind.Sphere:
                case ShapeKind.Capsule:
                {
                    // RoundBox wants the round shape first, so its normal points from box a
                    // towards b and its point lies on a. With a's face at x = 1 and b reaching in
                    // to x = 0.5, depth is 0.5, the flipped normal is -X and the point moves from
                    // 1 to 0.5.
                    bool hit = RoundBox(b, a, margin, out n, out depth, out point);
                    n = -n;
                    point += n * depth; // onto b's surface
                    return hit;
                }
                case ShapeKind.Box: return BoxBox(a, b, margin, out n, out depth, out point);
                default:
                {
                    // BoxContact takes no margin, so the margin rule is applied to its depth
                    // afterwards.
                    bool hit = HeightfieldShape.BoxContact(b.Terrain!.Terrain!, a, out n, out depth, out point);
                    return hit && depth > -margin;
                }
            }
        }
        // a is terrain
        switch (b.Kind)
        {
            case ShapeKind.Terrain:
                // Terrain never touches terrain; the outputs are still set, with a depth no margin
                // can reach.
                n = Vector3.UnitY; depth = float.NegativeInfinity; point = default;
                return false;
            default:
            {
                // b is not terrain here, so the swapped call lands in one of the branches above
                // and recurses no further.
                bool hit = Touch(b, a, margin, out n, out depth, out point);
                n = -n;
                return hit;
            }
        }
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Spheres against the ground need no deepest point, only a yes.
        if (a.Kind == ShapeKind.Sphere && b.Kind == ShapeKind.Terrain) return HeightfieldShape.SphereOverlaps(b.Terrain!.Terrain!, b.Terrain.TriangleNormals, b.Terrain.BlockTops, a.A, a.Radius);
        if (b.Kind == ShapeKind.Sphere && a.Kind == ShapeKind.Terrain) return HeightfieldShape.SphereOverlaps(a.Terrain!.Terrain!, a.Terrain.TriangleNormals, a.Terrain.BlockTops, b.A, b.Radius);
        // At margin 0 Touch is true only for a depth above zero, so shapes that just meet do not
        // overlap by this path.
        return Touch(a, b, 0f, out _, out float depth, out _) && depth >= 0f;
    }

    /// <summary>
    /// Reduces both shapes to the closest points of their segments, then compares the distance with
    /// the radii. Radii of 0.5 and 0.5 with points 0.8 apart give depth 0.2; at 1.2 apart the depth
    /// is -0.2, a touch only if margin is above 0.2.
    /// </summary>
    private static bool RoundRound(in WorldShape a, in WorldShape b, float margin, out Vector3 n, out float depth, out Vector3 point)
    {
        float d2 = Geometry.ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var c1, out var c2);
        float d = MathF.Sqrt(d2);
        // Crossing or coinciding segments give no direction to divide out, so up is used.
        n = d > Geometry.Epsilon ? (c1 - c2) / d : Vector3.UnitY;
        depth = a.Radius + b.Radius - d;
        point = c2 + n * b.Radius;
        return depth > -margin;
    }

    /// <summary>
    /// Works in the box's own space, where the box is centred and axis-aligned: the segment point
    /// nearest the box stands in for the whole round shape as a sphere, and the results are turned
    /// back to world space.
    /// </summary>
    private static bool RoundBox(in WorldShape round, in WorldShape box, float margin, out Vector3 n, out float depth, out Vector3 point)
    {
        var la = Geometry.ToLocal(box, round.A);
        var lb = Geometry.ToLocal(box, round.B);
        var p = Geometry.SegmentPointNearestBox(la, lb, box.Half);
        Geometry.SphereBoxLocal(p, round.Radius, box.Half, out var ln, out depth, out var lq);
        n = Geometry.DirToWorld(box, ln);
        point = Geometry.ToWorld(box, lq);
        return depth > -margin;
    }

    /// <summary>
    /// Tests spheres spaced along the segment and keeps the deepest contact. Ties keep the earlier,
    /// lower sample because the comparison is strict.
    /// </summary>
    private static bool RoundTerrain(in WorldShape round, TerrainCollider t, float margin, out Vector3 n, out float depth, out Vector3 point)
    {
        n = Vector3.UnitY; depth = float.NegativeInfinity; point = round.A;
        // The sphere is grown by the margin so that near misses report a contact too; the same
        // margin comes off the depth at the end, which makes a gap negative again.
        float r = round.Radius + margin;
        float len = Vector3.Distance(round.A, round.B);
        // Spacing follows the radius: length 1 with radius 0.5 gives 2 + 2 = 4 samples, at 0, 1/3,
        // 2/3 and 1. The 0.05 floor keeps a tiny radius from dividing by zero, and eight is the
        // limit however long the shape.
        int samples = len < Geometry.Epsilon ? 1 : Math.Min(8, 2 + (int)(len / MathF.Max(round.Radius, 0.05f)));
        bool found = false;
        // Lowest sample first: for a standing capsule the bottom sphere is the one that matters.
        var lowFirst = round.A.Y <= round.B.Y;
        for (int s = 0; s < samples; s++)
        {
            float u = samples == 1 ? 0f : s / (float)(samples - 1);
            var c = lowFirst ? Vector3.Lerp(round.A, round.B, u) : Vector3.Lerp(round.B, round.A, u);
            if (HeightfieldShape.SphereContact(t.Terrain!, t.TriangleNormals, t.BlockTops, c, r, out var sn, out float sd, out var sp) && sd > depth)
            {
                depth = sd; n = sn; point = sp; found = true;
            }
        }
        depth -= margin;
        return found && depth > -margin;
    }

    /// <summary>
    /// Separating axis test: two boxes are apart if their projections are apart on one of 15 axes,
    /// three face axes of each and nine cross products of their edges. The axis of least overlap
    /// gives the normal and the depth.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, float margin, out Vector3 n, out float depth, out Vector3 point)
    {
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        // System.Numerics multiplies row vectors, so the rows of the matrix are the box's axes in
        // world space.
        ax[0] = new Vector3(ma.M11, ma.M12, ma.M13); ax[1] = new Vector3(ma.M21, ma.M22, ma.M23); ax[2] = new Vector3(ma.M31, ma.M32, ma.M33);
        bx[0] = new Vector3(mb.M11, mb.M12, mb.M13); bx[1] = new Vector3(mb.M21, mb.M22, mb.M23); bx[2] = new Vector3(mb.M31, mb.M32, mb.M33);
        var T = a.Center - b.Center;
        float best = float.PositiveInfinity;
        var bestAxis = Vector3.UnitY;
        n = Vector3.UnitY; point = b.Center; depth = float.NegativeInfinity;
        for (int k = 0; k < 15; k++)
        {
            // For k from 6 the pair of edges is unpacked from the index: k = 10 gives ax[1] and
            // bx[1].
            Vector3 L = k < 3 ? ax[k] : k < 6 ? bx[k - 3] : Vector3.Cross(ax[(k - 6) / 3], bx[(k - 6) % 3]);
            float len2 = L.LengthSquared();
            // Nearly parallel edges have a cross product close to zero, which cannot be
            // normalised; the face axes cover that direction.
            if (len2 < 1e-8f) continue;
            L /= MathF.Sqrt(len2);
            float ra = MathF.Abs(Vector3.Dot(ax[0], L)) * a.Half.X + MathF.Abs(Vector3.Dot(ax[1], L)) * a.Half.Y + MathF.Abs(Vector3.Dot(ax[2], L)) * a.Half.Z;
            float rb = MathF.Abs(Vector3.Dot(bx[0], L)) * b.Half.X + MathF.Abs(Vector3.Dot(bx[1], L)) * b.Half.Y + MathF.Abs(Vector3.Dot(bx[2], L)) * b.Half.Z;
            float dist = Vector3.Dot(T, L);
            // Two boxes of half size 0.5 whose centres are 0.9 apart along X overlap by 0.5 + 0.5
            // - 0.9 = 0.1 on that axis.
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= -margin) { depth = overlap; return false; }
            // Prefer face axes on near ties: their normals are the stable ones.
            float biased = k < 6 ? overlap : overlap + 1e-4f;
            // The bias only takes part in the choice; depth keeps the true overlap. The sign turns
            // the axis from b towards a.
            if (biased < best) { best = biased; depth = overlap; bestAxis = dist >= 0 ? L : -L; }
        }
        n = bestAxis;
        var local = Geometry.ToLocal(b, a.Center);
        // The point is a's centre clamped into b, one representative point and not the whole
        // contact area.
        point = Geometry.ToWorld(b, Vector3.Clamp(local, -b.Half, b.Half));
        return true;
    }

    /// <summary>Whether a cast starting at o with radius r already overlaps the shape (such shapes are skipped).</summary>
    public static bool StartsInside(in WorldShape s, Vector3 o, float r)
    {
        if (r > 0f)
        {
            if (s.Kind == ShapeKind.Terrain) return HeightfieldShape.SphereOverlaps(s.Terrain!.Terrain!, s.Terrain.TriangleNormals, s.Terrain.BlockTops, o, r, strict: true);
            // Strictly greater than zero: a sphere resting exactly against a shape has not started
            // inside it, so the cast can still hit that shape.
            return Touch(WorldShape.Sphere(o, r), s, 0f, out _, out float depth, out _) && depth > 0f;
        }
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                return Vector3.DistanceSquared(Geometry.ClosestOnSegment(o, s.A, s.B, out _), o) < s.Radius * s.Radius;
            case ShapeKind.Box:
            {
                var l = Vector3.Abs(Geometry.ToLocal(s, o));
                return l.X < s.Half.X && l.Y < s.Half.Y && l.Z < s.Half.Z;
            }
            default:
                return HeightfieldShape.IsBelowSurface(s.Terrain!.Terrain!, o);
        }
    }

    /// <summary>Sphere of radius r (0: a ray) cast from o along unit d against one shape.</summary>
    public static bool Cast(in WorldShape s, Vector3 o, Vector3 d, float r, float maxDist, out float t, out Vector3 n, out Vector3 point)
    {
        n = Vector3.UnitY; point = o;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
            {
                // Sweeping a sphere against a round shape equals a ray against that shape grown by
                // r: radius 0.5 and r 0.25 make a ray against 0.75. The point is then placed on
                // the real radius, 0.5.
                if (!Geometry.RayCapsule(o, d, s.A, s.B, s.Radius + r, out t) || t > maxDist) return false;
                var c = o + d * t;
                var q = Geometry.ClosestOnSegment(c, s.A, s.B, out _);
                n = Mathx.NormalizedOrZero(c - q);
                // The centre can lie on the segment itself, as when both radii are zero; the
                // normal then faces back along the cast.
                if (n == Vector3.Zero) n = -d;
                point = q + n * s.Radius;
                return true;
            }
            case ShapeKind.Box:
            {
                var lo = Geometry.ToLocal(s, o);
                var ld = Geometry.DirToLocal(s, d);
                if (!Geometry.SweepSphereBoxLocal(lo, ld, r, s.Half, out t, out var ln) || t > maxDist) return false;
                n = Geometry.DirToWorld(s, ln);
                // o + d * t is the sphere's centre at the hit; the surface it meets lies r behind
                // it along the normal.
                point = o + d * t - n * r;
                return true;
            }
            default:
            {
                var tc = s.Terrain!;
                if (!HeightfieldShape.Cast(tc.Terrain!, tc.TriangleNormals, tc.MinHeight, tc.MaxHeight, o, d, r, maxDist, out t, out n)) return false;
                point = o + d * t - n * r;
                return true;
            }
        }
    }
}
