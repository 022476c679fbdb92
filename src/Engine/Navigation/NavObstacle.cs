using System.Numerics;

namespace Shadeborn.Engine.Navigation;

public enum NavObstacleShape { Box, Circle }

/// <summary>
/// A static obstacle's footprint on the ground, in world coordinates: an oriented box (rocks, ruins,
/// walls) or a circle (trees, pillars). Only X and Z matter; the bake blocks what lies under it.
/// </summary>
public readonly struct NavObstacle
{
    public NavObstacleShape Shape { get; }
    public Vector3 Center { get; }
    /// <summary>Half size along the box's own X and Z axes (boxes).</summary>
    public Vector2 HalfExtents { get; }
    /// <summary>Turn of the box about the vertical axis, degrees (+90 turns its +Z onto +X).</summary>
    public float YawDegrees { get; }
    /// <summary>Radius of a circle.</summary>
    public float Radius { get; }

    private NavObstacle(NavObstacleShape shape, Vector3 center, Vector2 halfExtents, float yaw, float radius)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Z))
            throw new ArgumentException($"An obstacle needs a finite position (got {center}).", nameof(center));
        Shape = shape;
        Center = center;
        HalfExtents = halfExtents;
        YawDegrees = yaw;
        Radius = radius;
    }

    public static NavObstacle Box(Vector3 center, Vector2 halfExtents, float yawDegrees = 0f)
    {
        if (!(halfExtents.X >= 0f) || !(halfExtents.Y >= 0f) || !float.IsFinite(halfExtents.X) || !float.IsFinite(halfExtents.Y))
            throw new ArgumentOutOfRangeException(nameof(halfExtents), halfExtents, "Box half extents must be finite and not negative.");
        if (!float.IsFinite(yawDegrees))
            throw new ArgumentOutOfRangeException(nameof(yawDegrees), yawDegrees, "Box yaw must be finite.");
        return new NavObstacle(NavObstacleShape.Box, center, halfExtents, yawDegrees, 0f);
    }

    /// <summary>A box footprint from a full rotation: only its turn about the vertical axis counts.</summary>
    public static NavObstacle Box(Vector3 center, Vector2 halfExtents, Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        float yaw = MathF.Abs(f.X) + MathF.Abs(f.Z) < 1e-6f ? 0f : MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
        return Box(center, halfExtents, yaw);
    }

    public static NavObstacle Circle(Vector3 center, float radius)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "Circle radius must be finite and not negative.");
        return new NavObstacle(NavObstacleShape.Circle, center, Vector2.Zero, 0f, radius);
    }

    /// <summary>Horizontal distance from (x, z) to the footprint; 0 inside it.</summary>
    public float DistanceTo(float x, float z)
    {
        float dx = x - Center.X, dz = z - Center.Z;
        if (Shape == NavObstacleShape.Circle)
            return MathF.Max(0f, MathF.Sqrt(dx * dx + dz * dz) - Radius);
        // Into the box's frame: its local +Z is world (sin yaw, cos yaw), local +X is (cos yaw, -sin yaw).
        float yaw = YawDegrees * Mathx.Deg2Rad;
        float s = MathF.Sin(yaw), c = MathF.Cos(yaw);
        float lx = dx * c - dz * s;
        float lz = dx * s + dz * c;
        float ox = MathF.Max(0f, MathF.Abs(lx) - HalfExtents.X);
        float oz = MathF.Max(0f, MathF.Abs(lz) - HalfExtents.Y);
        return MathF.Sqrt(ox * ox + oz * oz);
    }

    /// <summary>Half size of the axis-aligned square that bounds the footprint.</summary>
    internal Vector2 BoundsHalfSize()
    {
        if (Shape == NavObstacleShape.Circle) return new Vector2(Radius, Radius);
        float yaw = YawDegrees * Mathx.Deg2Rad;
        float s = MathF.Abs(MathF.Sin(yaw)), c = MathF.Abs(MathF.Cos(yaw));
        return new Vector2(HalfExtents.X * c + HalfExtents.Y * s, HalfExtents.X * s + HalfExtents.Y * c);
    }

    public override string ToString() => Shape == NavObstacleShape.Circle
        ? $"Circle({Center.X:0.##}, {Center.Z:0.##}; r {Radius:0.##})"
        : $"Box({Center.X:0.##}, {Center.Z:0.##}; half {HalfExtents.X:0.##} x {HalfExtents.Y:0.##}; yaw {YawDegrees:0.#})";
}
