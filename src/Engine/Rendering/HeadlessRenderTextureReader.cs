using System.Numerics;

namespace Shadeborn.Engine.Rendering;

/// <summary>
/// Read-back without a GPU: one ray per pixel through the pixel's centre against the scene's ray
/// cast on the camera's layers. A hit reads as the colour of the hit object's material, a miss as
/// the camera's clear colour.
/// </summary>
public sealed class HeadlessRenderTextureReader : IRenderTextureReader
{
    private readonly RenderScene scene;
    private bool warnedNoRaycast;

    public HeadlessRenderTextureReader(RenderScene scene) { this.scene = scene; }

    public void Read(Camera camera, RenderTexture target)
    {
        var background = camera.ClearColor.Quantized();
        var pixels = target.Pixels;
        var cast = scene.Raycast;
        if (cast == null)
        {
            if (!warnedNoRaycast)
            {
                warnedNoRaycast = true;
                Log.Write("Render texture read-back has no scene ray cast: every pixel reads as the background.");
            }
            Array.Fill(pixels, background);
            return;
        }
        int w = target.Width, h = target.Height;
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
        float aspect = w / (float)h;
        var t = camera.Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        for (int y = 0; y < h; y++)
        {
            float ny = ((y + 0.5f) / h * 2f - 1f) * tanHalf;
            for (int x = 0; x < w; x++)
            {
                float nx = ((x + 0.5f) / w * 2f - 1f) * tanHalf * aspect;
                // Camera-space ray with z = 1, so the near and far planes lie at |d| × near and |d| × far along it.
                var local = new Vector3(nx, ny, 1f);
                float len = local.Length();
                var dir = Vector3.Transform(local / len, rotation);
                var start = origin + dir * (camera.Near * len);
                float maxDist = (camera.Far - camera.Near) * len;
                Color c = background;
                if (cast(start, dir, maxDist, camera.LayerMask, out var hit))
                {
                    c = SurfaceColor(hit).Quantized();
                    // An occluder must never read as background, whatever its colour.
                    if (c == background) c = Color.FromBytes((byte)(Color.ToByte(c.R) ^ 1), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
                }
                pixels[y * w + x] = c;
            }
        }
    }

    /// <summary>The "_Color" of the renderer on the object, its parent or its children; mid grey without one.</summary>
    public static Color SurfaceColor(SceneObject? obj)
    {
        if (obj == null) return Color.Gray;
        var r = obj.GetComponent<MeshRenderer>() ?? obj.Transform.Parent?.SceneObject.GetComponent<MeshRenderer>() ?? obj.GetComponentInChildren<MeshRenderer>();
        var m = r?.DrawnMaterial;
        if (m == null) return Color.Gray;
        return m.ColorOr("_Color", Color.Gray);
    }
}
