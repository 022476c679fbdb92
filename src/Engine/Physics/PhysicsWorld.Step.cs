using System.Numerics;

namespace Shadeborn.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Contacts whose normal is at least this upright push a body straight up, so it does not creep down slopes.</summary>
    private const float UprightNormalY = 0.7f;

    private readonly List<Collider> stepScratch = new(ScratchCapacity);
    /// <summary>
    /// The triggers the solver's first pass met, a run for each solid collider of a dynamic body, in one
    /// list for the whole step: it grows with the step's total, not with the most one collider ever met.
    /// </summary>
    private readonly List<Collider> nearTriggers = new();
    /// <summary>Near triggers kept ready per body.</summary>
    private const int NearTriggersPerBody = 16;
    private int stepIndex, solverPass;

    /// <summary>One fixed step: integrate, resolve, report contacts.</summary>
    internal void Step(float step)
    {
        if (!(step > 0f)) return;
        stepIndex++;
        nearTriggers.Clear();
        SyncDirty();
        SyncStatics();
        Integrate(step);
        for (int iter = 0; iter < SolverIterations; iter++)
        {
            bool touched = false;
            solverPass = iter;
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb.IsKinematic) continue;
                // A body that was not pushed in the last pass was clear of everything then; what moved
                // into it since was pushed, and resolves the pair from its side in this pass.
                if (iter > 0 && rb.movedInPass != iter - 1) continue;
                bool moved = false;
                var list = rb.colliders!;
                for (int k = 0; k < list.Count; k++)
                    if (!list[k].IsTrigger) moved |= ResolveCollider(rb, list[k], record: iter == 0);
                if (moved) { rb.movedInPass = iter; touched = true; }
            }
            RehashMoved();
            if (!touched) break;
        }
        triggerDrift = 0f;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var pos = rb.Transform.Position;
            rb.lastStepPosition = pos;
            if (pos != rb.solvedFrom && CarriesTrigger(rb)) triggerDrift = MathF.Max(triggerDrift, Vector3.Distance(pos, rb.solvedFrom));
        }
        DetectPairs();
        CloseUnseenPairs();
        FlushEvents();
    }

    private void Integrate(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.movedInPass = -1;
            var tr = rb.Transform;
            if (rb.hasMoveTarget)
            {
                tr.Position = rb.moveTarget;
                rb.hasMoveTarget = false;
            }
            var pos = tr.Position;
            if (rb.IsKinematic)
            {
                rb.contactVelocity = (pos - rb.lastStepPosition) / dt;
                rb.ClearAccumulators();
                rb.velocitySet = false;
            }
            else
            {
                var v = rb.velocity;
                rb.driven = rb.velocitySet;
                rb.velocitySet = false;
                v += rb.PendingVelocityChange(dt);
                rb.ClearAccumulators();
                float keep = rb.Drag > 0f ? 1f / (1f + rb.Drag * dt) : 1f;
                // What the code asked for, gravity aside; drag slows it as it slows the body.
                rb.drive = rb.driven ? v * keep : Vector3.Zero;
                if (rb.UseGravity) v += g * dt;
                v *= keep;
                if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) v = rb.drive = Vector3.Zero;
                rb.velocity = v;
                rb.contactVelocity = v;
                if (v != Vector3.Zero) tr.Position = pos + v * dt;
            }
            KeepInBounds(rb);
            rb.solvedFrom = tr.Position;
        }
        RehashBodies();
    }

    /// <summary>Stops a body that is outside the world's bounds and puts it on their edge.</summary>
    private void KeepInBounds(Rigidbody rb)
    {
        var tr = rb.Transform;
        var pos = tr.Position;
        var b = hash.Limit;
        if (b.Contains(pos)) return;
        var back = b.ClosestPoint(pos);
        tr.Position = back;
        rb.velocity = rb.contactVelocity = rb.drive = Vector3.Zero;
        rb.lastStepPosition = back;
        if (rb.toldOutOfBounds) return;
        rb.toldOutOfBounds = true;
        Log.Write($"Physics: {rb.SceneObject.Name} left the world's bounds at {pos}; it was stopped at {back}.");
    }

    /// <summary>Brings the hash up to date with every body's colliders.</summary>
    private void RehashBodies()
    {
        for (int i = 0; i < bodies.Count; i++) Rehash(bodies[i]);
    }

    /// <summary>After a solver pass only the bodies it moved (pushed ones too) can have left their cells.</summary>
    private void RehashMoved()
    {
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].shifted) Rehash(bodies[i]);
    }

    private void Rehash(Rigidbody rb)
    {
        rb.shifted = false;
        var list = rb.colliders!;
        for (int k = 0; k < list.Count; k++)
        {
            var c = list[k];
            c.Refresh();
            hash.Update(c);
        }
    }

    /// <summary>
    /// Gathers the solid or trigger neighbours of a collider's bounds (grown by the skin) into
    /// stepScratch; with <paramref name="triggersOnly"/> only the triggers, in the same order.
    /// </summary>
    private void GatherNeighbours(Collider c, bool triggersOnly = false, float reach = 0f)
    {
        stepScratch.Clear();
        var qb = c.bounds;
        qb.Expand(2f * (ContactSkin + reach));
        int s = ++stamp;
        c.stamp = s;
        for (int i = 0; i < terrains.Count; i++)
            if ((!triggersOnly || terrains[i].IsTrigger) && terrains[i].bounds.Intersects(qb)) stepScratch.Add(terrains[i]);
        var big = hash.Oversized;
        for (int i = 0; i < big.Count; i++)
            if (big[i].stamp != s)
            {
                big[i].stamp = s;
                if (triggersOnly && !big[i].IsTrigger) continue;
                big[i].Refresh();
                if (big[i].bounds.Intersects(qb)) stepScratch.Add(big[i]);
            }
        cellScratch.Clear();
        hash.CollectUnstamped(qb.Min.X, qb.Min.Z, qb.Max.X, qb.Max.Z, s, cellScratch);
        for (int i = 0; i < cellScratch.Count; i++)
        {
            var o = cellScratch[i];
            if (triggersOnly && !o.IsTrigger) continue;
            o.Refresh();
            if (o.bounds.Intersects(qb)) stepScratch.Add(o);
        }
        cellScratch.Clear();
    }

    /// <summary>
    /// Pushes a dynamic collider out of the solids around it. The first pass also records the solid
    /// contacts for the reports, as they were before resolution (the impact, not the rest after it).
    /// </summary>
    private bool ResolveCollider(Rigidbody rb, Collider c, bool record)
    {
        c.Refresh();
        var qb = c.bounds;
        qb.Expand(2f * ContactSkin);
        // The first pass looks a little further and keeps the triggers it meets, so the contact pass
        // after the solver need not gather again for a body that moved less than that.
        var near = record ? nearTriggers : null;
        if (record)
        {
            c.nearFirst = nearTriggers.Count;
            c.nearBox = qb;
            c.nearBox.Expand(2f * TriggerReach);
            c.nearStep = stepIndex;
            GatherNeighbours(c, reach: TriggerReach);
        }
        else GatherNeighbours(c);
        bool touched = false;
        float margin = record ? ContactSkin : 0f;
        for (int i = 0; i < stepScratch.Count; i++)
        {
            var o = stepScratch[i];
            if (o.IsTrigger) { near?.Add(o); continue; }
            if (o.body == rb && o.body != null) continue;
            if (record && !o.bounds.Intersects(qb)) continue;
            o.Refresh();
            bool settles = false;
            Vector3 n, point;
            float depth;
            if (o.shape.Kind == ShapeKind.Terrain && c.shape.IsRound)
            {
                if (!GroundTouch(c, o.shape.Terrain!, margin, out n, out depth, out point, out settles)) continue;
            }
            else if (!Narrow.Touch(c.shape, o.shape, margin, out n, out depth, out point)) continue;
            if (record) Seen(c, o, false, n, point, rb.contactVelocity - (o.body?.contactVelocity ?? Vector3.Zero));
            if (depth > 0f)
            {
                ResolvePair(rb, c, o, n, depth);
                // A lift onto the ground's rest height clears every face under the body at once.
                if (!settles) touched = true;
            }
        }
        if (record) c.nearCount = nearTriggers.Count - c.nearFirst;
        return touched;
    }

    /// <summary>
    /// A round collider against the ground. Where it stands on walkable ground it is answered by
    /// the height its lowest sphere comes to rest at, straight above: depth is the lift to there
    /// along the normal, and <paramref name="settles"/> says that lift clears the whole ground.
    /// Anything steeper takes the deepest touch of the shape, pushed out along its normal.
    /// </summary>
    private static bool GroundTouch(Collider c, TerrainCollider t, float margin, out Vector3 n, out float depth, out Vector3 point, out bool settles)
    {
        ref readonly var s = ref c.shape;
        settles = false;
        if (s.A.X == s.B.X && s.A.Z == s.B.Z)
        {
            var low = s.A.Y <= s.B.Y ? s.A : s.B;
            var f = t.Terrain!;
            // Off the field (or a sphere of no size) the deepest-touch test below answers.
            if (HeightfieldShape.RestHeight(f, t.TriangleNormals, low.X, low.Z, s.Radius, out float rest, out n, out point)
                && n.Y >= MathF.Max(UprightNormalY, WalkableNormalY(c)))
            {
                depth = (rest - low.Y) * n.Y;
                settles = true;
                return depth > -margin;
            }
        }
        return Narrow.Touch(s, t.shape, margin, out n, out depth, out point);
    }

    /// <summary>The least upright normal a collider walks on: a capsule's slope limit, anything for other shapes.</summary>
    private static float WalkableNormalY(Collider c) =>
        c is CapsuleCollider capsule ? capsule.SlopeLimitCos - 1e-4f : 0f;

    private void ResolvePair(Rigidbody rb, Collider c, Collider o, Vector3 n, float depth)
    {
        var ob = o.body;
        bool otherDynamic = ob != null && !ob.IsKinematic;
        float invA = 1f / rb.Mass, invB = otherDynamic ? 1f / ob!.Mass : 0f;
        float wA = invA / (invA + invB), wB = 1f - wA;
        var vA = rb.Velocity;
        var vB = ob == null ? Vector3.Zero : ob.IsKinematic ? ob.contactVelocity : ob.Velocity;

        var capsule = c as CapsuleCollider;
        bool steep = capsule != null && n.Y < capsule.SlopeLimitCos - 1e-4f;
        var flatN = Mathx.NormalizedOrZero(new Vector3(n.X, 0f, n.Z));

        // A character walking into a low ledge steps onto it instead of stopping.
        if (steep && o.shape.Kind != ShapeKind.Terrain && !otherDynamic && flatN != Vector3.Zero)
        {
            float rise = o.bounds.Max.Y - capsule!.WorldBottom;
            var flatV = vA - vB; flatV.Y = 0f;
            if (rise > 0f && rise <= capsule.StepOffset && Vector3.Dot(flatV, flatN) < 0f)
            {
                MoveBody(rb, new Vector3(0f, rise + 0.002f, 0f));
                if (vA.Y < 0f) { vA.Y = 0f; rb.velocity = vA; }
                return;
            }
        }

        var push = !otherDynamic && !steep && n.Y >= UprightNormalY
            ? new Vector3(0f, MathF.Min(depth / n.Y, depth * 2f), 0f)
            : n * depth;
        MoveBody(rb, push * wA);
        if (otherDynamic) { MoveBody(ob!, -push * wB); ob!.movedInPass = solverPass; }

        var rel = vA - vB;
        if (steep)
        {
            // Too steep to climb: pushing into it gains no height; the body slides down along it.
            float into = Vector3.Dot(rel, flatN);
            if (into < 0f)
            {
                vA -= flatN * (into * wA);
                vB += flatN * (into * wB);
                rel = vA - vB;
            }
        }
        float vn = Vector3.Dot(rel, n);
        if (vn < 0f)
        {
            float jn = -vn;
            vA += n * (jn * wA);
            vB -= n * (jn * wB);
            if (!steep)
            {
                // Friction takes back sliding, never more than there is, and at most friction × the normal
                // impulse. A body left alone slides with all of its velocity (relative to the other side);
                // a body whose code set its velocity slides only by what gravity added this step, so a
                // character walking up a slope keeps its pace yet stands still on it when it stops.
                var slide = rb.driven ? vA - rb.drive : vA - vB;
                slide -= n * Vector3.Dot(slide, n);
                float ls = slide.Length();
                if (ls > 1e-6f)
                {
                    float mu = MathF.Sqrt(c.FrictionIn(this) * o.FrictionIn(this));
                    float dv = MathF.Min(ls, mu * jn);
                    var dir = slide / ls;
                    vA -= dir * (dv * wA);
                    vB += dir * (dv * wB);
                }
            }
        }
        rb.velocity = vA;
        if (otherDynamic) ob!.velocity = vB;
    }

    private static void MoveBody(Rigidbody rb, Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        rb.shifted = true;
        var list = rb.colliders!;
        for (int k = 0; k < list.Count; k++) list[k].Refresh();
        rb.Transform.Position += delta;
        for (int k = 0; k < list.Count; k++) list[k].Translate(delta);
    }

    /// <summary>How much further than touching the solver's first pass looks for triggers (m).</summary>
    private const float TriggerReach = 0.25f;
    /// <summary>Furthest the solver moved a body carrying a trigger this step: triggers may have come that much closer.</summary>
    private float triggerDrift;

    private static bool CarriesTrigger(Rigidbody rb)
    {
        var list = rb.colliders!;
        for (int k = 0; k < list.Count; k++)
            if (list[k].IsTrigger) return true;
        return false;
    }

    /// <summary>The triggers near a dynamic body's solid collider into stepScratch, as a gather of triggers only would find them.</summary>
    private void NearTriggers(Collider c)
    {
        var qb = c.bounds;
        qb.Expand(2f * ContactSkin);
        var reach = qb;
        reach.Expand(2f * triggerDrift);
        if (c.nearStep != stepIndex || !Contains(c.nearBox, reach)) { GatherNeighbours(c, triggersOnly: true); return; }
        stepScratch.Clear();
        for (int i = c.nearFirst, end = c.nearFirst + c.nearCount; i < end; i++)
        {
            var o = nearTriggers[i];
            o.Refresh();
            if (o.bounds.Intersects(qb)) stepScratch.Add(o);
        }
    }

    private static bool Contains(Bounds outer, Bounds inner)
    {
        var d = Vector3.Abs(inner.Center - outer.Center) + inner.Extents;
        return d.X <= outer.Extents.X && d.Y <= outer.Extents.Y && d.Z <= outer.Extents.Z;
    }

    /// <summary>
    /// Finds the trigger pairs that have a body on at least one side, and the solid touches of kinematic
    /// bodies with dynamic ones not already recorded by the solver, and marks them seen this step.
    /// </summary>
    private void DetectPairs()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var list = rb.colliders!;
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                c.Refresh();
                // A dynamic body's solid touches were recorded by the solver: only triggers are left to
                // find, among those its first pass met unless it has moved out of their reach since.
                if (!rb.IsKinematic && !c.IsTrigger) NearTriggers(c);
                else GatherNeighbours(c);
                for (int j = 0; j < stepScratch.Count; j++)
                {
                    var o = stepScratch[j];
                    var ob = o.body;
                    if (ob == rb) continue;
                    // Body against body is found from both sides: keep one.
                    if (ob != null && o.id < c.id) continue;
                    if (c.IsTrigger || o.IsTrigger)
                    {
                        if (Narrow.Overlaps(c.shape, o.shape)) Seen(c, o, true, default, default, default);
                        continue;
                    }
                    // Solid touches with a dynamic side were recorded by the solver.
                    if (!rb.IsKinematic || ob == null || ob.IsKinematic) continue;
                    if (Narrow.Touch(c.shape, o.shape, ContactSkin, out var n, out _, out var point))
                        Seen(c, o, false, n, point, rb.contactVelocity - (ob?.contactVelocity ?? Vector3.Zero));
                }
            }
        }
        stepScratch.Clear();
    }
}
