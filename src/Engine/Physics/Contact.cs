using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>
/// A solid contact as seen from one side. The instance is owned by the physics world and reused:
/// read it inside the callback, copy what you keep.
/// </summary>
public sealed class Contact
{
    /// <summary>This side's collider.</summary>
    public Collider Collider = null!;
    /// <summary>The collider touched.</summary>
    public Collider OtherCollider = null!;
    /// <summary>A point of the touch, on the other collider's surface.</summary>
    public Vector3 Point;
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal;
    /// <summary>This side's velocity minus the other's, taken before the step resolved the touch.</summary>
    public Vector3 RelativeVelocity;

    /// <summary>The other side's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => OtherCollider?.AttachedRigidbody;
    public SceneObject OtherObject => OtherCollider.SceneObject;
}
