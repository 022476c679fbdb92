/*
 * Reduces sphere, capsule, box and terrain to one value tagged by Kind, which decides the fields
 * that carry meaning. The static factories fill them for the first three, TerrainCollider does so
 * for its own, and ComputeBounds switches on the tag to get the enclosing box.
 */
using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>
/// Order matters: IsRound tests Kind &lt;= Capsule, so kinds without an A–B segment must come after
/// it.
/// </summary>
internal enum ShapeKind : byte { Sphere, Capsule, Box, Terrain }

/// <summary>
/// A collider's shape in world space, refreshed when its transform or settings change.
/// Round shapes are a segment A–B swept by Radius (a sphere has A == B); a box is Center, Rotation, Half.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 A, B;
    public float Radius;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 Half;
    public TerrainCollider? Terrain;

    public readonly bool IsRound => Kind <= ShapeKind.Capsule;

    public static WorldShape Sphere(Vector3 c, float r) => new() { Kind = ShapeKind.Sphere, A = c, B = c, Center = c, Radius = r, Rotation = Quaternion.Identity };
    public static WorldShape Capsule(Vector3 a, Vector3 b, float r) => new() { Kind = ShapeKind.Capsule, A = a, B = b, Center = (a + b) * 0.5f, Radius = r, Rotation = Quaternion.Identity };
    /// <summary>
    /// Abs keeps Half non-negative, since a negative half size would make ComputeBounds shrink or
    /// invert the box.
    /// </summary>
    public static WorldShape Box(Vector3 c, Vector3 half, Quaternion rot) => new() { Kind = ShapeKind.Box, Center = c, Half = Vector3.Abs(half), Rotation = rot };

    public readonly Bounds ComputeBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                return Bounds.FromMinMax(Vector3.Min(A, B) - new Vector3(Radius), Vector3.Max(A, B) + new Vector3(Radius));
            case ShapeKind.Box:
            {
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                // Weights the half sizes by absolute matrix columns: half (2, 1, 1) turned 90°
                // about Y gives e = (1, 1, 2).
                var e = new Vector3(
                    MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                    MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                    MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
                return Bounds.FromCenterSize(Center, e * 2f);
            }
            default:
                // Needs Terrain set; returns the box ReadField last cached.
                return Terrain!.FieldBounds;
        }
    }
}
