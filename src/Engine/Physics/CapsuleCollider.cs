using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>
/// A vertical capsule (its axis is world up whatever the object's rotation), the shape of characters.
/// On a dynamic body it walks like a character: it climbs steps up to <see cref="StepOffset"/> and
/// cannot be pushed up slopes steeper than <see cref="SlopeLimit"/>, where it slides.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private Vector3 center;
    private float slopeLimit = 45f;
    private float stepOffset = 0.3f;

    public float Radius { get => radius; set { radius = CheckSize(value, nameof(Radius)); OnShapeChanged(); } }

    /// <summary>Total height, end caps included; never less than the diameter in effect.</summary>
    public float Height { get => height; set { height = CheckSize(value, nameof(Height)); OnShapeChanged(); } }

    public Vector3 Center { get => center; set { center = CheckFinite(value, nameof(Center)); OnShapeChanged(); } }

    /// <summary>Steepest walkable slope in degrees (0..90).</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set
        {
            if (!(value >= 0f && value <= 90f)) throw new ArgumentOutOfRangeException(nameof(SlopeLimit), value, "The slope limit is an angle from 0 to 90 degrees.");
            slopeLimit = value;
            slopeLimitCos = MathF.Cos(value * Mathx.Deg2Rad);
        }
    }

    private float slopeLimitCos = MathF.Cos(45f * Mathx.Deg2Rad);
    /// <summary>Cosine of <see cref="SlopeLimit"/>: the least upright normal the capsule walks on.</summary>
    internal float SlopeLimitCos => slopeLimitCos;

    /// <summary>Highest ledge (m above the capsule's bottom) the body steps onto.</summary>
    public float StepOffset { get => stepOffset; set => stepOffset = CheckSize(value, nameof(StepOffset)); }

    internal float WorldBottom => shape.A.Y - shape.Radius;

    internal override WorldShape ComputeShape()
    {
        var s = Transform.LossyScale;
        float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        float h = MathF.Max(height * MathF.Abs(s.Y), 2f * r);
        var c = Transform.TransformPoint(center);
        var half = new Vector3(0f, h * 0.5f - r, 0f);
        return WorldShape.Capsule(c - half, c + half, r);
    }
}
