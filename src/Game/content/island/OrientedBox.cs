using System.Numerics;

namespace Shadeborn.Game.Content.Island;

/// <summary>
/// A box turned about the vertical axis: walls, arch pieces and water volumes. Yaw is in degrees;
/// +90 turns the box's local +Z to world +X.
/// </summary>
public readonly record struct OrientedBox(Vector3 Center, Vector3 Size, float Yaw)
{
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * (MathF.PI / 180f));
    public Vector3 HalfExtents => Size * 0.5f;
    public float Bottom => Center.Y - Size.Y * 0.5f;
    public float Top => Center.Y + Size.Y * 0.5f;

    public bool Contains(Vector3 point)
    {
        var local = Vector3.Transform(point - Center, Quaternion.Conjugate(Rotation));
        var h = HalfExtents;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }

    /// <summary>The four corners of the footprint on the horizontal plane (Y is the box centre's).</summary>
    public Vector3[] FootprintCorners()
    {
        var r = Rotation;
        var h = HalfExtents;
        return
        [
            Center + Vector3.Transform(new Vector3(-h.X, 0, -h.Z), r),
            Center + Vector3.Transform(new Vector3(h.X, 0, -h.Z), r),
            Center + Vector3.Transform(new Vector3(h.X, 0, h.Z), r),
            Center + Vector3.Transform(new Vector3(-h.X, 0, h.Z), r),
        ];
    }

    /// <summary>A box standing on the ground point <paramref name="basePoint"/>.</summary>
    public static OrientedBox Standing(Vector3 basePoint, Vector3 size, float yaw) =>
        new(basePoint + new Vector3(0, size.Y * 0.5f, 0), size, yaw);
}
