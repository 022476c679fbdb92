using System.Numerics;

namespace Shadeborn.Engine.Rendering;

/// <summary>A symmetric view frustum in the engine's camera space, for culling bounding spheres and boxes.</summary>
public struct ViewFrustum
{
    private Matrix4x4 view;
    private float cx, sx, cy, sy, near, far;
    // For each plane pair, how far a box reaches along the plane's normal per unit of its world extents.
    private Vector3 depthReach, rightReach, leftReach, topReach, bottomReach;

    /// <summary>Sets the frustum from a camera's view matrix (engine space), vertical field of view, aspect and depth range.</summary>
    public void Set(in Matrix4x4 engineView, float fovYDegrees, float aspect, float nearPlane, float farPlane)
    {
        view = engineView;
        float tanY = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        float ax = MathF.Atan(tanY * aspect), ay = MathF.Atan(tanY);
        cx = MathF.Cos(ax); sx = MathF.Sin(ax);
        cy = MathF.Cos(ay); sy = MathF.Sin(ay);
        near = nearPlane; far = farPlane;
        // The world's axes seen from the camera: a box's extents along them become its reach along each normal.
        var x = Vector3.TransformNormal(Vector3.UnitX, engineView);
        var y = Vector3.TransformNormal(Vector3.UnitY, engineView);
        var z = Vector3.TransformNormal(Vector3.UnitZ, engineView);
        depthReach = Reach(x, y, z, Vector3.UnitZ);
        rightReach = Reach(x, y, z, new Vector3(cx, 0f, -sx));
        leftReach = Reach(x, y, z, new Vector3(-cx, 0f, -sx));
        topReach = Reach(x, y, z, new Vector3(0f, cy, -sy));
        bottomReach = Reach(x, y, z, new Vector3(0f, -cy, -sy));
    }

    private static Vector3 Reach(Vector3 x, Vector3 y, Vector3 z, Vector3 normal) =>
        new(MathF.Abs(Vector3.Dot(x, normal)), MathF.Abs(Vector3.Dot(y, normal)), MathF.Abs(Vector3.Dot(z, normal)));

    /// <summary>False only when the sphere lies wholly outside one of the six planes.</summary>
    public readonly bool Intersects(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center, view);
        if (p.Z + radius < near || p.Z - radius > far) return false;
        if (MathF.Abs(p.X) * cx - p.Z * sx > radius) return false;
        if (MathF.Abs(p.Y) * cy - p.Z * sy > radius) return false;
        return true;
    }

    /// <summary>
    /// The test the renderer culls with: false only when the box lies wholly outside one of the six
    /// planes. Never looser than the sphere around the box, and far tighter for long flat boxes (ground
    /// chunks) beside a narrow view.
    /// </summary>
    public readonly bool Intersects(in Bounds box)
    {
        var p = Vector3.Transform(box.Center, view);
        var e = box.Extents;
        float depth = Vector3.Dot(e, depthReach);
        if (p.Z + depth < near || p.Z - depth > far) return false;
        if (p.X * cx - p.Z * sx > Vector3.Dot(e, rightReach)) return false;
        if (-p.X * cx - p.Z * sx > Vector3.Dot(e, leftReach)) return false;
        if (p.Y * cy - p.Z * sy > Vector3.Dot(e, topReach)) return false;
        if (-p.Y * cy - p.Z * sy > Vector3.Dot(e, bottomReach)) return false;
        return true;
    }

    /// <summary>True when the point lies inside the frustum.</summary>
    public readonly bool Contains(Vector3 point) => Intersects(point, 0f);
}
