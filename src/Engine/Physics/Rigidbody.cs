using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>
/// A body: dynamic (integrated with gravity, pushed by forces and contacts) or kinematic (moved by code
/// or agents, pushing dynamic bodies and still reporting contacts). Its rotation is set by code.
/// Forces of every mode are accumulated and applied when the next physics step integrates, after the
/// physics-step callbacks.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private bool isKinematic;

    public bool UseGravity = true;

    /// <summary>
    /// Linear velocity in m/s. Setting it marks the body as driven by its code for the next step: the
    /// velocity set is then the body's own intent, and contact friction only holds it against gravity's slide.
    /// </summary>
    /// <exception cref="ArgumentException">A component of the velocity is not finite (the old velocity stays).</exception>
    public Vector3 Velocity
    {
        get => velocity;
        set { velocity = Mathx.RequireFinite(value, "velocity", nameof(Velocity)); velocitySet = true; }
    }

    // Accumulated since the last step.
    internal Vector3 forceSum, accelerationSum, impulseSum, velocityChangeSum;
    internal bool hasMoveTarget;
    internal Vector3 moveTarget;

    // Owned by PhysicsWorld (reset on register: copies of templates carry stale values).
    internal PhysicsWorld? physics;
    internal int slot = -1;
    internal List<Collider>? colliders;
    internal Vector3 lastStepPosition;
    /// <summary>Where this step's integration left the body, before the solver pushed it.</summary>
    internal Vector3 solvedFrom;
    /// <summary>The solver pass of this step in which the body was last pushed (-1: none yet).</summary>
    internal int movedInPass = -1;
    /// <summary>The solver moved the body since its colliders were last re-hashed.</summary>
    internal bool shifted;
    /// <summary>Velocity used for contacts: the integrated one, or for kinematic bodies the one of their motion.</summary>
    internal Vector3 contactVelocity;
    /// <summary>The velocity itself; the physics writes here, leaving the driven mark to code.</summary>
    internal Vector3 velocity;
    /// <summary>Code set <see cref="Velocity"/> since the last step.</summary>
    internal bool velocitySet;
    /// <summary>This step runs with a velocity code set: friction then holds only against gravity's slide.</summary>
    internal bool driven;
    /// <summary>For a driven body, the velocity its code chose (with the pushes it added); friction pulls no further than back to it.</summary>
    internal Vector3 drive;
    /// <summary>Leaving the world's bounds was logged once for this body.</summary>
    internal bool toldOutOfBounds;

    internal bool IsRegistered => physics != null && physics.Owns(this);

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Mass), value, "A body's mass must be a positive finite number.");
            mass = value;
        }
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Drag), value, "Drag must be a finite number, zero or more.");
            drag = value;
        }
    }

    /// <summary>A kinematic body ignores forces and gravity; it moves only when code moves it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            ClearAccumulators();
            if (value) velocity = Vector3.Zero;
        }
    }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
            throw new ArgumentException($"A force must be finite, got {force}.", nameof(force));
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: forceSum += force; break;
            case ForceMode.Acceleration: accelerationSum += force; break;
            case ForceMode.Impulse: impulseSum += force; break;
            case ForceMode.VelocityChange: velocityChangeSum += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>
    /// An explosion's push: <paramref name="force"/> at the centre falling off linearly to nothing at
    /// <paramref name="radius"/> (radius 0: no falloff), directed away from a centre lowered by
    /// <paramref name="upwardsModifier"/> metres so that bodies are also lifted. By default a change of
    /// velocity, whatever the mass.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.VelocityChange)
    {
        if (!float.IsFinite(force) || !float.IsFinite(radius) || radius < 0f || !float.IsFinite(upwardsModifier))
            throw new ArgumentException($"Explosion needs a finite force and a radius of zero or more (force {force}, radius {radius}, upwards {upwardsModifier}).");
        var pos = Transform.Position;
        float distance = Vector3.Distance(pos, centre);
        float scale = radius > 0f ? 1f - distance / radius : 1f;
        if (scale <= 0f) return;
        var from = centre - new Vector3(0f, upwardsModifier, 0f);
        var dir = Mathx.NormalizedOrZero(pos - from);
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        AddForce(dir * (force * scale), mode);
    }

    /// <summary>Puts the body at <paramref name="position"/> when the next step runs (kinematic bodies' way of moving).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
            throw new ArgumentException($"A position must be finite, got {position}.", nameof(position));
        moveTarget = position;
        hasMoveTarget = true;
    }

    /// <summary>The change of velocity the next step will add from the accumulated forces.</summary>
    internal Vector3 PendingVelocityChange(float step) =>
        forceSum / mass * step + accelerationSum * step + impulseSum / mass + velocityChangeSum;

    internal void ClearAccumulators()
    {
        forceSum = accelerationSum = impulseSum = velocityChangeSum = Vector3.Zero;
    }

    protected internal override void OnEnable() => World.Physics.RegisterBody(this);
    protected internal override void OnDisable() => World.Physics.UnregisterBody(this);
    protected internal override void OnRemove() => World.Physics.UnregisterBody(this);
}
