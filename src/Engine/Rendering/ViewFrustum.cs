using System.Numerics;

namespace Shadeborn.Engine.Rendering;

/// <summary>A symmetric view frustum in the engine's camera space, for culling bounding spheres.</summary>
public struct ViewFrustum
{
    private Matrix4x4 view;
    private float cx, sx, cy, sy, near, far;

    /// <summary>Sets the frustum from a camera's view matrix (engine space), vertical field of view, aspect and depth range.</summary>
    public void Set(in Matrix4x4 engineView, float fovYDegrees, float aspect, float nearPlane, float farPlane)
    {
        view = engineView;
        float tanY = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        float ax = MathF.Atan(tanY * aspect), ay = MathF.Atan(tanY);
        cx = MathF.Cos(ax); sx = MathF.Sin(ax);
        cy = MathF.Cos(ay); sy = MathF.Sin(ay);
        near = nearPlane; far = farPlane;
    }

    /// <summary>False only when the sphere lies wholly outside one of the six planes.</summary>
    public readonly bool Intersects(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center, view);
        if (p.Z + radius < near || p.Z - radius > far) return false;
        if (MathF.Abs(p.X) * cx - p.Z * sx > radius) return false;
        if (MathF.Abs(p.Y) * cy - p.Z * sy > radius) return false;
        return true;
    }

    /// <summary>The test the renderer culls with: the sphere around the box.</summary>
    public readonly bool Intersects(in Bounds box) => Intersects(box.Center, box.Extents.Length());

    /// <summary>True when the point lies inside the frustum.</summary>
    public readonly bool Contains(Vector3 point) => Intersects(point, 0f);
}
