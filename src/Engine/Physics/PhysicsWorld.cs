using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>
/// The physics world: bodies, colliders, queries and the fixed step. Colliders live in a uniform
/// spatial hash over the ground plane; terrains are answered in closed form beside it.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Side of a spatial-hash cell in metres.</summary>
    public const float CellSize = 4f;
    /// <summary>Touches within this gap still count as contacts, so resting bodies report steadily.</summary>
    public const float ContactSkin = 0.01f;

    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> statics = new();
    private readonly List<TerrainCollider> terrains = new();
    private readonly List<Rigidbody> bodies = new();
    /// <summary>Colliders whose settings changed since the last step (a capsule's height as its character jumps, say).</summary>
    private readonly List<Collider> dirty = new(64);
    private readonly List<Collider> relink = new();
    private readonly SpatialHash hash = new(CellSize, DefaultBounds);
    /// <summary>Hash cells kept ready per body: a body of up to a cell's size covers at most four.</summary>
    private const int CellsPerBody = 4;
    private int nextId;
    private int stamp;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        // Layer names are process-wide; each world starts from the built-in set.
        Layers.ResetNames();
    }

    /// <summary>The world's bounds until a scene sets its own: 20 km a side, centred on the origin.</summary>
    public static readonly Bounds DefaultBounds = Bounds.FromCenterSize(Vector3.Zero, new Vector3(20_000f));

    /// <summary>
    /// The box bodies live in. A body found outside it at a step (flung away, or put there by
    /// code) is stopped and put back on its edge, where the game's own rules (falling out of the
    /// world) take over; colliders beyond it share the edge cells of the spatial hash.
    /// </summary>
    public Bounds Bounds
    {
        get => hash.Limit;
        set
        {
            if (!Mathx.IsFinite(value.Center) || !Mathx.IsFinite(value.Extents) || !(value.Extents.X > 0f && value.Extents.Y > 0f && value.Extents.Z > 0f))
                throw new ArgumentOutOfRangeException(nameof(Bounds), value, "The world's bounds must be a finite box of some size.");
            hash.Clear();
            hash.Limit = value;
            for (int i = 0; i < colliders.Count; i++)
                if (colliders[i] is not TerrainCollider) { colliders[i].inHash = false; hash.Insert(colliders[i]); }
        }
    }

    /// <summary>Acceleration of gravity for bodies that use it.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Friction of every collider that does not set its own <see cref="Collider.Friction"/>.</summary>
    public float Friction
    {
        get => friction;
        set => friction = CheckFriction(value, nameof(Friction));
    }
    private float friction = Collider.DefaultFriction;

    internal static float CheckFriction(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f)
            throw new ArgumentOutOfRangeException(name, value, "A friction coefficient must be a finite number, zero or more.");
        return value;
    }

    /// <summary>Passes of contact resolution per step.</summary>
    public int SolverIterations
    {
        get => solverIterations;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(SolverIterations), value, "At least one pass of contact resolution is needed.");
            solverIterations = value;
        }
    }
    private int solverIterations = 4;

    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;

    internal bool Owns(Collider c) => c.physics == this && (uint)c.slot < (uint)colliders.Count && ReferenceEquals(colliders[c.slot], c);
    internal bool Owns(Rigidbody b) => b.physics == this && (uint)b.slot < (uint)bodies.Count && ReferenceEquals(bodies[b.slot], b);

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.IsRemoved || c.SceneObject.IsTemplate || Owns(c)) return;
        if (c is TerrainCollider { Terrain: null }) return;
        c.physics = this;
        c.slot = colliders.Count;
        colliders.Add(c);
        c.id = ++nextId;
        c.pairCount = 0;
        c.inHash = c.oversized = false;
        c.staticSlot = -1;
        c.body = null;
        c.stamp = 0;
        c.queuedDirty = false;
        c.shapeDirty = true;
        if (c is TerrainCollider t) t.ReadField();
        c.Refresh();
        if (c is TerrainCollider tc) { terrains.Add(tc); return; }
        Attach(c, c.FindBody());
        hash.Insert(c);
    }

    internal void Unregister(Collider c)
    {
        if (!Owns(c)) return;
        ExitPairsOf(c);
        if (c is TerrainCollider t) terrains.Remove(t);
        else
        {
            hash.Remove(c);
            Detach(c);
        }
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.slot] = moved;
        moved.slot = c.slot;
        colliders.RemoveAt(last);
        c.physics = null;
        c.slot = -1;
        FlushEvents();
    }

    /// <summary>Hash cell lists made because a crowded cell outgrew every spare one (for tests).</summary>
    internal int RoomyCellListsMade => hash.RoomyListsMade;

    internal void RegisterBody(Rigidbody rb)
    {
        if (rb.IsRemoved || rb.SceneObject.IsTemplate || Owns(rb)) return;
        rb.physics = this;
        rb.slot = bodies.Count;
        bodies.Add(rb);
        // A body switched off and on again keeps its list, so reused objects register for free.
        rb.colliders ??= new List<Collider>(2);
        rb.colliders.Clear();
        rb.lastStepPosition = rb.Transform.Position;
        rb.contactVelocity = rb.IsKinematic ? Vector3.Zero : rb.Velocity;
        rb.driven = false;
        ReservePairs();
        hash.ReserveCells(bodies.Count * CellsPerBody);
        hash.ReserveRoomyCells(bodies.Count);
        nearTriggers.EnsureCapacity(bodies.Count * NearTriggersPerBody);
        RelinkSubtree(rb.SceneObject);
    }

    internal void UnregisterBody(Rigidbody rb)
    {
        if (!Owns(rb)) return;
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[rb.slot] = moved;
        moved.slot = rb.slot;
        bodies.RemoveAt(last);
        rb.physics = null;
        rb.slot = -1;
        var list = rb.colliders!;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            Detach(c);
            Attach(c, c.FindBody());
        }
        list.Clear();
    }

    private void RelinkSubtree(SceneObject root)
    {
        relink.Clear();
        root.GetComponentsInChildren(relink, includeInactive: true);
        for (int i = 0; i < relink.Count; i++)
        {
            var c = relink[i];
            if (!Owns(c) || c is TerrainCollider) continue;
            var nb = c.FindBody();
            if (nb == c.body) continue;
            Detach(c);
            Attach(c, nb);
        }
        relink.Clear();
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        c.body = rb;
        if (rb != null) rb.colliders!.Add(c);
        else { c.staticSlot = statics.Count; statics.Add(c); }
    }

    private void Detach(Collider c)
    {
        if (c.body != null) c.body.colliders?.Remove(c);
        else if (c.staticSlot >= 0)
        {
            int last = statics.Count - 1;
            var moved = statics[last];
            statics[c.staticSlot] = moved;
            moved.staticSlot = c.staticSlot;
            statics.RemoveAt(last);
        }
        c.body = null;
        c.staticSlot = -1;
    }

    internal void OnShapeChanged(Collider c)
    {
        if (c.queuedDirty) return;
        c.queuedDirty = true;
        dirty.Add(c);
    }

    /// <summary>Applies pending changes of collider settings (radius, height, size...).</summary>
    private void SyncDirty()
    {
        if (dirty.Count == 0) return;
        for (int i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            c.queuedDirty = false;
            if (!Owns(c)) continue;
            c.Refresh();
            if (c is not TerrainCollider) hash.Update(c);
        }
        dirty.Clear();
    }

    /// <summary>
    /// Static colliders can be moved by code: their transform versions are polled once per step (an
    /// integer compare each) and only the moved ones are re-hashed.
    /// </summary>
    private void SyncStatics()
    {
        for (int i = statics.Count - 1; i >= 0; i--)
        {
            var c = statics[i];
            if (c.Transform.Version == c.seenVersion) continue;
            c.Refresh();
            hash.Update(c);
            // Moved under a body (re-parented): it moves with that body from now on.
            var rb = c.FindBody();
            if (rb != null) { Detach(c); Attach(c, rb); }
        }
    }

    internal void OnSceneChanged()
    {
        SyncDirty();
    }

    /// <summary>Forgets everything without reports (world end).</summary>
    internal void Clear()
    {
        foreach (var c in colliders) { c.physics = null; c.slot = -1; c.staticSlot = -1; c.body = null; c.inHash = false; c.queuedDirty = false; }
        foreach (var b in bodies) { b.physics = null; b.slot = -1; b.colliders = null; }
        colliders.Clear();
        statics.Clear();
        terrains.Clear();
        bodies.Clear();
        dirty.Clear();
        hash.Clear();
        ClearPairs();
    }
}
