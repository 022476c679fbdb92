using System.Numerics;

namespace Shadeborn.Engine.Physics;

public enum ForceMode
{
    /// <summary>Δv = F / m × step.</summary>
    Force,
    /// <summary>Δv = a × step, whatever the mass.</summary>
    Acceleration,
    /// <summary>Δv = I / m.</summary>
    Impulse,
    /// <summary>Δv = v.</summary>
    VelocityChange,
}

/// <summary>A body: dynamic (integrated, pushed by forces) or kinematic (moved by code or agents).</summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public bool UseGravity = true;
    public bool IsKinematic;
    public Vector3 Velocity;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }
}
