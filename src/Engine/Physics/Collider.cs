using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>
/// Base of every collider shape. A collider joins its world's physics on enable and leaves it on
/// disable or removal. Its body is the nearest <see cref="Rigidbody"/> on its object or a parent;
/// without one it is static.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps but does not push.</summary>
    public bool IsTrigger;

    /// <summary>Friction of a collider that sets none of its own.</summary>
    public const float DefaultFriction = 0.6f;

    private float friction = float.NaN; // unset: the world's PhysicsWorld.Friction

    /// <summary>
    /// Coefficient of friction of this surface, the same for holding and sliding. A contact uses the
    /// geometric mean of its two colliders' (the square root of their product), so a slippery side makes
    /// the whole contact slippery without either side having to know the other. Left unset it reads as
    /// the world's <see cref="PhysicsWorld.Friction"/>.
    /// </summary>
    public float Friction
    {
        get => float.IsNaN(friction) ? physics?.Friction ?? DefaultFriction : friction;
        set => friction = PhysicsWorld.CheckFriction(value, nameof(Friction));
    }

    internal float FrictionIn(PhysicsWorld world) => float.IsNaN(friction) ? world.Friction : friction;

    // Registration state, owned by PhysicsWorld (reset on register: copies of templates carry stale values).
    internal PhysicsWorld? physics;
    internal int slot = -1;
    internal int staticSlot = -1;
    internal int id;
    internal Rigidbody? body;
    internal int pairCount;

    // Cached world shape.
    internal WorldShape shape;
    internal Bounds bounds;
    internal int seenVersion = int.MinValue;
    internal bool shapeDirty = true;

    // Spatial hash state.
    internal int cellX0, cellX1, cellZ0, cellZ1;
    internal bool inHash, oversized;
    internal int stamp;
    internal bool queuedDirty;

    // Triggers the solver's first pass of the current step met around this collider (a run of the
    // step's shared near-trigger list), and where it looked.
    internal int nearFirst, nearCount;
    internal Bounds nearBox;
    internal int nearStep = -1;

    internal bool IsRegistered => physics != null && physics.Owns(this);

    /// <summary>The body this collider moves with, or null when static.</summary>
    public Rigidbody? AttachedRigidbody => IsRegistered ? body : FindBody();

    /// <summary>World-space axis-aligned bounds.</summary>
    public Bounds Bounds
    {
        get { Refresh(); return bounds; }
    }

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    internal abstract WorldShape ComputeShape();

    /// <summary>Recomputes the world shape when the transform or a setting changed.</summary>
    internal bool Refresh()
    {
        int v = Transform.Version;
        if (!shapeDirty && v == seenVersion) return false;
        shape = ComputeShape();
        bounds = shape.ComputeBounds();
        seenVersion = v;
        shapeDirty = false;
        return true;
    }

    /// <summary>
    /// Follows a move of its body by <paramref name="delta"/> without recomputing the shape: only a
    /// translation happened since it was last refreshed (<see cref="Refresh"/> was called just before).
    /// </summary>
    internal void Translate(Vector3 delta)
    {
        // A ground's shape is its field, which does not follow the transform by adding.
        if (shapeDirty || shape.Kind == ShapeKind.Terrain) { Refresh(); return; }
        shape.A += delta;
        shape.B += delta;
        shape.Center += delta;
        bounds.Center += delta;
        seenVersion = Transform.Version;
    }

    /// <summary>Called by setters of shape settings.</summary>
    protected void OnShapeChanged()
    {
        shapeDirty = true;
        if (IsRegistered) physics!.OnShapeChanged(this);
    }

    internal Rigidbody? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.IsRegistered) return rb;
        }
        return null;
    }

    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);
    protected internal override void OnRemove() => World.Physics.Unregister(this);

    protected static float CheckSize(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f)
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of metres, zero or more.");
        return value;
    }

    protected static Vector3 CheckFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new ArgumentException($"{name} must be finite, got {value}.", name);
        return value;
    }

    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
