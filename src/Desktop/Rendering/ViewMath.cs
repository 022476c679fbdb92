using System.Numerics;

namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// Matrices for the GL side. The engine's world is left-handed; GL's eye space is right-handed
/// looking down -Z. The only mirror is here: the engine view is followed by a flip of Z, so meshes,
/// model matrices, light directions and the view position all stay in engine space.
/// All matrices are System.Numerics (row vectors); raylib wants them transposed (<see cref="ToRaylib"/>).
/// </summary>
internal static class ViewMath
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Engine left-handed view (camera looks along +Z) mirrored into GL eye space.</summary>
    public static Matrix4x4 MirroredView(in Matrix4x4 engineView) => engineView * FlipZ;

    public static Matrix4x4 LookView(Vector3 eye, Vector3 target, Vector3 up) =>
        MirroredView(Matrix4x4.CreateLookAtLeftHanded(eye, target, up));

    /// <summary>GL perspective (clip z in -1..1) for a right-handed eye space.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>GL orthographic projection (clip z in -1..1) of a box in right-handed eye space.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far)
    {
        return new Matrix4x4
        {
            M11 = 1f / halfWidth,
            M22 = 1f / halfHeight,
            M33 = -2f / (far - near),
            M43 = -(far + near) / (far - near),
            M44 = 1f,
        };
    }

    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
