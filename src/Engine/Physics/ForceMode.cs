namespace Shadeborn.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> turns its vector into a change of velocity.</summary>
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
