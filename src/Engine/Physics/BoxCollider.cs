/*
 * Turns a local centre and size into an oriented world box: setters validate and mark the cached
 * shape stale, and Refresh in the base class calls ComputeShape to rebuild it.
 */
using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>A box oriented by its object's transform, scale included.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    private Vector3 center;

    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            // NaN has to be caught here, since it would pass the negative test below.
            CheckFinite(value, nameof(Size));
            if (value.X < 0 || value.Y < 0 || value.Z < 0) throw new ArgumentOutOfRangeException(nameof(Size), value, "A box's size cannot be negative.");
            size = value;
            OnShapeChanged();
        }
    }

    public Vector3 Center { get => center; set { center = CheckFinite(value, nameof(Center)); OnShapeChanged(); } }

    /// <summary>
    /// Abs keeps half extents non-negative under mirrored scale: size 2 at scale -3 gives 3.
    /// </summary>
    internal override WorldShape ComputeShape() =>
        WorldShape.Box(Transform.TransformPoint(center), size * 0.5f * Vector3.Abs(Transform.LossyScale), Transform.Rotation);
}
