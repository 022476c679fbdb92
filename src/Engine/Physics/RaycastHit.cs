using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>The nearest hit of a ray or sphere cast.</summary>
public struct RaycastHit
{
    /// <summary>Where the cast touched the collider's surface.</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing back towards the cast.</summary>
    public Vector3 Normal;
    /// <summary>How far the origin (the sphere's centre) travelled before the hit.</summary>
    public float Distance;
    public Collider? Collider;

    public readonly Transform? Transform => Collider?.Transform;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
