using System.Runtime.InteropServices;
using Shadeborn.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// Reads back what a render-texture camera drew in the last drawn frame. GL textures store the
/// bottom row first, so the buffer comes out bottom-up, as the engine documents. The bytes land in
/// one reused buffer through the GL entry point raylib loaded; without it, raylib's own read-back
/// (which allocates natively and is freed at once) serves.
/// </summary>
internal sealed unsafe class GpuRenderTextureReader : IRenderTextureReader
{
    private const uint Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;

    private readonly RaylibRenderer renderer;
    // Where raylib keeps its loaded glGetTexImage pointer (zero when the symbol is not exported).
    private readonly nint getTexImageSlot;
    private byte[] bytes = Array.Empty<byte>();

    public GpuRenderTextureReader(RaylibRenderer renderer)
    {
        this.renderer = renderer;
        getTexImageSlot = FindGetTexImage();
    }

    /// <summary>True when read-backs go into the reused buffer rather than through raylib's allocating call.</summary>
    public bool ReusesBuffer => getTexImageSlot != 0 && *(nint*)getTexImageSlot != 0;

    public void Read(Camera camera, RenderTexture target)
    {
        if (!renderer.TryGetTarget(target, out var gpu))
        {
            // Not drawn yet (the first frame): what the camera would clear to.
            Array.Fill(target.Pixels, camera.ClearColor.Quantized());
            return;
        }
        int count = target.Pixels.Length * 4;
        if (ReusesBuffer)
        {
            if (bytes.Length < count) bytes = new byte[count];
            var getTexImage = (delegate* unmanaged<uint, int, uint, uint, void*, void>)*(nint*)getTexImageSlot;
            Rlgl.EnableTexture(gpu.Texture.Id);
            fixed (byte* p = bytes) getTexImage(Texture2D, 0, Rgba, UnsignedByte, p);
            Rlgl.DisableTexture();
            fixed (byte* p = bytes) Unpack(p, target.Pixels);
            return;
        }
        var data = (byte*)Rlgl.ReadTexturePixels(gpu.Texture.Id, target.Width, target.Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        if (data == null) throw new InvalidOperationException($"Reading back {target} failed.");
        try { Unpack(data, target.Pixels); }
        finally { RL.MemFree(data); }
    }

    private static void Unpack(byte* data, Color[] pixels)
    {
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = data + 4 * i;
            pixels[i] = Color.FromBytes(p[0], p[1], p[2], p[3]);
        }
    }

    private static nint FindGetTexImage()
    {
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(RL).Assembly, null);
            return NativeLibrary.TryGetExport(lib, "glad_glGetTexImage", out var slot) ? slot : 0;
        }
        catch (DllNotFoundException) { return 0; }
    }
}
