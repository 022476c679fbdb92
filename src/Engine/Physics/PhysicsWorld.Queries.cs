/*
 * Answers casts and overlap queries against the world's colliders. Each query checks its
 * arguments, brings changed colliders up to date with SyncDirty, and takes candidates from the
 * terrain list, the hash's oversized list and the hash cells near it. Candidates pass the layer
 * and trigger filter, then a bounds test, then the exact test in Narrow. The stamp and the scratch
 * lists are shared between queries and with the step, so queries must run one at a time.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Shadeborn.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Candidates arrive in cell order, which depends on where things are; sorting by creation
    /// gives callers an order that does not.
    /// </summary>
    private static readonly Comparison<Collider> creationOrder = static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex);
    /// <summary>Room in the scratch lists for a crowded neighbourhood from the start, so the first crowd met grows none of them.</summary>
    private const int ScratchCapacity = 256;
    /// <summary>
    /// Holds the full result for the overloads that return a buffer or a yes or no.
    /// </summary>
    private readonly List<Collider> queryScratch = new(ScratchCapacity);
    /// <summary>Colliders of the hash cells a query or a step looks at; filled and emptied within one call.</summary>
    private readonly List<Collider> cellScratch = new(ScratchCapacity);

    // ---- casts ----

    /// <summary>Nearest hit of a ray; colliders containing the origin are skipped.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, out RaycastHit hit) =>
        Cast(origin, 0f, direction, maxDistance, layerMask, triggers, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, QueryTriggers triggers = QueryTriggers.Default) =>
        Cast(origin, 0f, direction, maxDistance, layerMask, triggers, out hit);

    /// <summary>
    /// Still searches for the nearest hit and only discards it, so it does not stop at the first
    /// collider found.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, QueryTriggers triggers = QueryTriggers.Default) =>
        Cast(origin, 0f, direction, maxDistance, layerMask, triggers, out _);

    /// <summary>
    /// Nearest hit of a sphere swept from <paramref name="origin"/>; colliders the sphere already
    /// overlaps at its start are skipped. Distance is the travel of the centre.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = Layers.Everything, QueryTriggers triggers = QueryTriggers.Default)
    {
        if (!float.IsFinite(radius) || radius < 0f) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere cast needs a finite radius, zero or more.");
        return Cast(origin, radius, direction, maxDistance, layerMask, triggers, out hit);
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, QueryTriggers triggers = QueryTriggers.Default) =>
        SphereCast(origin, radius, direction, maxDistance, out hit, layerMask, triggers);

    /// <summary>
    /// Tries the oversized colliders, then the cells along the path, then the terrains. Each
    /// accepted hit lowers state.Best, which shortens the work still to come.
    /// </summary>
    private bool Cast(Vector3 o, float r, Vector3 dir, float maxDist, int mask, QueryTriggers triggers, out RaycastHit hit)
    {
        CheckPoint(o, "origin");
        float len = dir.Length();
        // A NaN or infinite component makes the length non-finite, so this one test covers the
        // whole vector.
        if (!float.IsFinite(len) || len < 1e-8f) throw new ArgumentException($"A cast needs a finite, non-zero direction, got {dir}.", "direction");
        if (float.IsNaN(maxDist) || maxDist < 0f) throw new ArgumentOutOfRangeException("maxDistance", maxDist, "A cast's length must be zero or more.");
        // With a unit direction t is a distance: direction (0, 0, 10) with maxDistance 5 reaches 5
        // units, not 50.
        var d = dir / len;
        SyncDirty();
        // A fresh number makes the marks of earlier queries stale without clearing them.
        int s = ++stamp;
        var state = new CastState { O = o, D = d, R = r, Best = maxDist, Mask = mask, Triggers = triggers, Slab = new RaySlab(o, d) };

        var big = hash.Oversized;
        for (int i = 0; i < big.Count; i++) { big[i].stamp = s; TryCast(big[i], ref state); }

        if (hash.TryGetOccupied(out var occ))
        {
            var e = new Vector3(r + ContactSkin);
            // Only the stretch of the path inside the occupied area is walked, so a cast of
            // infinite length does not step through empty space. The box is grown because a sphere
            // can hit something while its centre is still outside.
            if (HeightfieldShape.ClipRay(o, d, occ.Min - e, occ.Max + e, out float t0, out float t1))
            {
                t1 = MathF.Min(t1, state.Best);
                float step = hash.CellSize;
                // Cells of the piece before: already walked (the pieces' cell ranges only move forward).
                int px0 = 1, px1 = 0, pz0 = 1, pz1 = 0;
                // Walks the path in pieces one cell long: with cell size 4 and a stretch from 2 to
                // 11 the pieces are 2 to 6, 6 to 10 and 10 to 11. It ends early once a piece would
                // start beyond the best hit.
                for (float ts = t0; ts <= t1 && ts <= state.Best; ts += step)
                {
                    float te = MathF.Min(ts + step, MathF.Min(t1, state.Best));
                    var p0 = o + d * ts; var p1 = o + d * te;
                    // The piece's box on the ground plane is grown by r, so a wide sphere also
                    // looks into the cells beside its centre line.
                    if (hash.CellRange(MathF.Min(p0.X, p1.X) - r, MathF.Min(p0.Z, p1.Z) - r, MathF.Max(p0.X, p1.X) + r, MathF.Max(p0.Z, p1.Z) + r,
                            out int x0, out int x1, out int z0, out int z1))
                    {
                        for (int z = z0; z <= z1; z++)
                            for (int x = x0; x <= x1; x++)
                            {
                                if (x >= px0 && x <= px1 && z >= pz0 && z <= pz1) continue;
                                var cell = hash.CellAt(x, z);
                                if (cell == null) continue;
                                // A collider spanning cells is tried once.
                                for (int k = 0; k < cell.Count; k++)
                                    if (cell[k].stamp != s) { cell[k].stamp = s; TryCast(cell[k], ref state); }
                            }
                        px0 = x0; px1 = x1; pz0 = z0; pz1 = z1;
                    }
                    // Without this, a stretch that divides evenly would add a piece of zero
                    // length: from 2 to 10 by 4, the loop would run once more at 10.
                    if (te >= t1) break;
                }
            }
        }
        // The ground last: a nearer hit among the colliders shortens its walk.
        for (int i = 0; i < terrains.Count; i++) TryCast(terrains[i], ref state);
        hit = state.Hit;
        // A miss leaves Hit at its default, whose Collider is null.
        return state.Hit.Collider != null;
    }

    /// <summary>
    /// Passed by reference through the whole cast. Best starts as the allowed length and becomes
    /// the distance of the nearest hit so far.
    /// </summary>
    private struct CastState
    {
        public Vector3 O, D;
        public float R, Best;
        public int Mask;
        public QueryTriggers Triggers;
        public RaycastHit Hit;
        public RaySlab Slab;
    }

    private static void TryCast(Collider c, ref CastState st)
    {
        if (!Accept(c, st.Mask, st.Triggers)) return;
        // Refresh comes before bounds and shape are read, as both are used below.
        c.Refresh();
        var e = new Vector3(st.R);
        var b = c.bounds;
        // The box is grown by the radius so that the centre's path can be tested as a plain ray,
        // and boxes beyond Best are dropped.
        if (!st.Slab.Hits(b.Min - e, b.Max + e, st.Best)) return;
        // Whether the sphere starts inside the shape is asked only of a hit that would count, but
        // first of the ground, where a wide sphere's walk would cost far more than the question.
        bool ground = c.shape.Kind == ShapeKind.Terrain;
        if (ground && Narrow.StartsInside(c.shape, st.O, st.R)) return;
        if (!Narrow.Cast(c.shape, st.O, st.D, st.R, st.Best, out float t, out var n, out var p)) return;
        var prev = st.Hit.Collider;
        // At equal distance the collider created first wins, whichever is tried first: with
        // indices 3 and 7 both at distance 4, 3 is the hit in either order.
        if (prev != null && (t > st.Best || (t == st.Best && prev.CreationIndex < c.CreationIndex))) return;
        // Asked before Best is lowered, so a collider that is skipped cannot hide one behind it.
        if (!ground && Narrow.StartsInside(c.shape, st.O, st.R)) return;
        st.Best = t;
        st.Hit = new RaycastHit { Point = p, Normal = n, Distance = t, Collider = c };
    }

    // ---- overlaps ----

    /// <summary>Colliders overlapping a sphere, in creation order; <paramref name="results"/> is cleared first.</summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Default)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckPoint(centre, nameof(centre));
        if (!float.IsFinite(radius) || radius < 0f) throw new ArgumentOutOfRangeException(nameof(radius), radius, "An overlap sphere needs a finite radius, zero or more.");
        // Cleared only after the checks, so a call that throws leaves the caller's list as it was.
        results.Clear();
        var q = WorldShape.Sphere(centre, radius);
        Overlap(q, q.ComputeBounds(), results, layerMask, triggers);
        return results.Count;
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, List{Collider}, int, QueryTriggers)"/>, into a buffer: returns how many were written.</summary>
    public int OverlapSphere(Vector3 centre, float radius, Collider[] buffer, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Default)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        OverlapSphere(centre, radius, queryScratch, layerMask, triggers);
        return CopyOut(buffer);
    }

    /// <summary>Colliders overlapping an oriented box, in creation order; <paramref name="results"/> is cleared first.</summary>
    public int OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Default)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckPoint(centre, nameof(centre));
        CheckPoint(halfExtents, nameof(halfExtents));
        // Zero is allowed on any axis, giving a flat box or a point.
        if (halfExtents.X < 0 || halfExtents.Y < 0 || halfExtents.Z < 0) throw new ArgumentOutOfRangeException(nameof(halfExtents), halfExtents, "Half extents cannot be negative.");
        // Written as a negated greater-than so that a NaN length is refused as well.
        if (!(rotation.LengthSquared() > 1e-8f)) throw new ArgumentException("The box rotation must be a non-zero quaternion.", nameof(rotation));
        results.Clear();
        // Normalising lets a rotation of another length through: (0, 0, 0, 2) gives the same box
        // as the identity.
        var q = WorldShape.Box(centre, halfExtents, Quaternion.Normalize(rotation));
        Overlap(q, q.ComputeBounds(), results, layerMask, triggers);
        return results.Count;
    }

    public int OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, Collider[] buffer, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Default)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        OverlapBox(centre, halfExtents, rotation, queryScratch, layerMask, triggers);
        return CopyOut(buffer);
    }

    /// <summary>Whether anything overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 centre, float radius, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Default) =>
        OverlapSphere(centre, radius, queryScratch, layerMask, triggers) > 0;

    /// <summary>
    /// Copies from the sorted scratch list, so a buffer that is too short gets the colliders
    /// created first: seven matches and room for four write the four oldest and return 4. The list
    /// is then emptied so it holds no references to colliders.
    /// </summary>
    private int CopyOut(Collider[] buffer)
    {
        int n = Math.Min(buffer.Length, queryScratch.Count);
        for (int i = 0; i < n; i++) buffer[i] = queryScratch[i];
        queryScratch.Clear();
        return n;
    }

    /// <summary>
    /// Appends to results without clearing, which the callers do. qb must enclose q, because
    /// colliders outside it are never tested exactly.
    /// </summary>
    private void Overlap(in WorldShape q, Bounds qb, List<Collider> results, int mask, QueryTriggers triggers)
    {
        SyncDirty();
        int s = ++stamp;
        for (int i = 0; i < terrains.Count; i++) TryOverlap(terrains[i], q, qb, results, mask, triggers);
        var big = hash.Oversized;
        // Stamping these first keeps CollectUnstamped from returning them again.
        for (int i = 0; i < big.Count; i++) { big[i].stamp = s; TryOverlap(big[i], q, qb, results, mask, triggers); }
        cellScratch.Clear();
        hash.CollectUnstamped(qb.Min.X, qb.Min.Z, qb.Max.X, qb.Max.Z, s, cellScratch);
        for (int i = 0; i < cellScratch.Count; i++) TryOverlap(cellScratch[i], q, qb, results, mask, triggers);
        cellScratch.Clear();
        // Sorts the list's own storage in place; the span is valid only while the list is not
        // resized.
        if (results.Count > 1) CollectionsMarshal.AsSpan(results).Sort(creationOrder);
    }

    /// <summary>
    /// The filter and the bounds test come first because they are cheap beside the exact shape
    /// test.
    /// </summary>
    private static void TryOverlap(Collider c, in WorldShape q, Bounds qb, List<Collider> results, int mask, QueryTriggers triggers)
    {
        if (!Accept(c, mask, triggers)) return;
        c.Refresh();
        if (!c.bounds.Intersects(qb)) return;
        if (Narrow.Overlaps(q, c.shape)) results.Add(c);
    }

    /// <summary>
    /// The layer picks one bit of the mask: layer 3 needs bit value 8. The &amp; 31 keeps the shift
    /// within an int's 32 bits. Triggers are dropped only when triggers equals Ignore.
    /// </summary>
    private static bool Accept(Collider c, int mask, QueryTriggers triggers) =>
        (mask & (1 << (c.SceneObject.Layer & 31))) != 0 && !(c.IsTrigger && triggers == QueryTriggers.Ignore);

    /// <summary>
    /// Refuses NaN and infinity before they reach the bounds and cell calculations; name is the
    /// caller's parameter, so the exception points at the right argument.
    /// </summary>
    private static void CheckPoint(Vector3 p, string name)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            throw new ArgumentException($"{name} must be finite, got {p}.", name);
    }
}
