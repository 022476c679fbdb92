using Shadeborn.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// Reads back what a render-texture camera drew in the last drawn frame. GL textures store the
/// bottom row first, so the buffer comes out bottom-up, as the engine documents.
/// </summary>
internal sealed unsafe class GpuRenderTextureReader : IRenderTextureReader
{
    private readonly RaylibRenderer renderer;

    public GpuRenderTextureReader(RaylibRenderer renderer) { this.renderer = renderer; }

    public void Read(Camera camera, RenderTexture target)
    {
        if (!renderer.TryGetTarget(target, out var gpu))
        {
            // Not drawn yet (the first frame): what the camera would clear to.
            Array.Fill(target.Pixels, camera.ClearColor.Quantized());
            return;
        }
        var data = (byte*)Rlgl.ReadTexturePixels(gpu.Texture.Id, target.Width, target.Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        if (data == null) throw new InvalidOperationException($"Reading back {target} failed.");
        try
        {
            var pixels = target.Pixels;
            for (int i = 0; i < pixels.Length; i++)
            {
                var p = data + 4 * i;
                pixels[i] = Color.FromBytes(p[0], p[1], p[2], p[3]);
            }
        }
        finally
        {
            RL.MemFree(data);
        }
    }
}
