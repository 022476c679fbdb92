using System.Numerics;

namespace Shadeborn.Engine.Rendering;

public enum CameraClear
{
    /// <summary>The sky dome behind everything.</summary>
    Sky,
    /// <summary>A plain background of <see cref="Camera.ClearColor"/>.</summary>
    SolidColor,
}

/// <summary>A perspective view from its object's transform, looking along +Z, onto the window or a render texture.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float fov = 60f, near = 0.3f, far = 1000f;
    private RenderTexture? target;

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView
    {
        get => fov;
        set => fov = value > 0f && value < 180f ? value : throw new ArgumentOutOfRangeException(nameof(FieldOfView), value, "Field of view must lie between 0 and 180 degrees.");
    }

    public float Near
    {
        get => near;
        set => near = value > 0f && value < far ? value : throw new ArgumentOutOfRangeException(nameof(Near), value, $"Near plane must be positive and closer than the far plane ({far}).");
    }

    public float Far
    {
        get => far;
        set => far = value > near && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Far), value, $"Far plane must lie beyond the near plane ({near}).");
    }

    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClear ClearMode { get; set; } = CameraClear.Sky;

    /// <summary>Bit per layer of the objects this camera draws; all layers by default.</summary>
    public int LayerMask { get; set; } = ~0;

    /// <summary>
    /// False draws every surface in its plain colour, unlit: for cameras that only ask what is in
    /// view (the sun check), which then skip the cost of lighting.
    /// </summary>
    public bool ShadeSurfaces { get; set; } = true;

    /// <summary>Cameras draw in ascending depth; the window's picture is the last one's.</summary>
    public float Depth { get; set; }

    /// <summary>Draw into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture
    {
        get => target;
        set
        {
            if (target != null && target.Camera == this) target.Camera = null;
            target = value;
            if (value != null) value.Camera = this;
        }
    }

    /// <summary>The scene's main camera in the current world.</summary>
    public static Camera? Main => World.Current?.Render.MainCamera;

    /// <summary>Width over height of what this camera draws into.</summary>
    public float Aspect => target != null ? target.Width / (float)target.Height : World.Render.ScreenAspect;

    public bool DrawsLayer(int layer) => (LayerMask & (1 << (layer & 31))) != 0;

    /// <summary>World-to-camera matrix in the engine's left-handed convention (camera looks along +Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position), out var view);
            return view;
        }
    }

    /// <summary>A ray from the camera through a viewport point (0..1, origin lower left).</summary>
    public (Vector3 origin, Vector3 direction) ViewportPointToRay(Vector2 viewport)
    {
        float tanHalf = MathF.Tan(fov * 0.5f * Mathx.Deg2Rad);
        var local = new Vector3((viewport.X * 2f - 1f) * tanHalf * Aspect, (viewport.Y * 2f - 1f) * tanHalf, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return (Transform.Position + dir * near, dir);
    }

    /// <summary>Viewport position (0..1, origin lower left) of a world point; Z is its depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, ViewMatrix);
        float tanHalf = MathF.Tan(fov * 0.5f * Mathx.Deg2Rad);
        if (MathF.Abs(p.Z) < 1e-6f) p.Z = 1e-6f;
        return new Vector3(p.X / (p.Z * tanHalf * Aspect) * 0.5f + 0.5f, p.Y / (p.Z * tanHalf) * 0.5f + 0.5f, p.Z);
    }

    protected internal override void OnEnable() => World.Render.Add(this);
    protected internal override void OnDisable() => World.Render.Remove(this);
}
