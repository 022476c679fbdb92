using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    private Vector3 center;

    public float Radius { get => radius; set { radius = CheckSize(value, nameof(Radius)); OnShapeChanged(); } }
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get => center; set { center = CheckFinite(value, nameof(Center)); OnShapeChanged(); } }

    internal override WorldShape ComputeShape() =>
        WorldShape.Sphere(Transform.TransformPoint(center), radius * MaxAbs(Transform.LossyScale));
}
