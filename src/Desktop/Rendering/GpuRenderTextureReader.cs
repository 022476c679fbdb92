using Shadeborn.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RRenderTexture = Raylib_cs.RenderTexture2D;

namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// Reads back what a render-texture camera drew in the last frame it drew. GL textures store the
/// bottom row first, so the buffer comes out bottom-up, as the engine documents.
/// Once a texture has been read, each frame in which its camera draws ends with a copy of the picture
/// into a pixel buffer on the GPU (<see cref="CopyDrawnTextures"/>, once the frame is presented); the
/// next read then only fetches those bytes. The copy waits for the frame's end because a software GL
/// finishes the texture's pass before it returns from the copy: made right after the texture cameras,
/// it held the rest of the frame back until then. Frames in which the camera does not draw copy nothing.
/// The bytes land in one reused buffer. Without the GL entry points for that, raylib's own read-back
/// (which allocates natively and is freed at once) serves.
/// </summary>
internal sealed unsafe class GpuRenderTextureReader : IRenderTextureReader, IDisposable
{
    private const uint Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;
    private const uint PixelPackBuffer = 0x88EB, StreamRead = 0x88E1;

    private sealed class Transfer
    {
        public uint Buffer;
        public int Bytes;
        public bool Filled;
        // The camera drew into the texture since the last copy.
        public bool Drawn;
    }

    private readonly RaylibRenderer renderer;
    private readonly nint getTexImage = GlEntryPoints.Slot("glGetTexImage"), readPixels = GlEntryPoints.Slot("glReadPixels"),
        genBuffers = GlEntryPoints.Slot("glGenBuffers"), bindBuffer = GlEntryPoints.Slot("glBindBuffer"),
        bufferData = GlEntryPoints.Slot("glBufferData"), getBufferSubData = GlEntryPoints.Slot("glGetBufferSubData"),
        deleteBuffers = GlEntryPoints.Slot("glDeleteBuffers");
    private readonly Dictionary<RenderTexture, Transfer> transfers = new(ReferenceEqualityComparer.Instance);
    private byte[] bytes = Array.Empty<byte>();

    public GpuRenderTextureReader(RaylibRenderer renderer) { this.renderer = renderer; }

    /// <summary>Copies made into the GPU buffers so far: one per drawn frame of each texture being read.</summary>
    public int Copies { get; private set; }

    /// <summary>True when read-backs go into the reused buffer rather than through raylib's allocating call.</summary>
    public bool ReusesBuffer => GlEntryPoints.Function(getTexImage) != 0;

    private bool CanTransfer =>
        GlEntryPoints.Function(readPixels) != 0 && GlEntryPoints.Function(genBuffers) != 0 && GlEntryPoints.Function(bindBuffer) != 0
        && GlEntryPoints.Function(bufferData) != 0 && GlEntryPoints.Function(getBufferSubData) != 0;

    public void Read(Camera camera, RenderTexture target)
    {
        if (!renderer.TryGetTarget(target, out var gpu))
        {
            // Not drawn yet (the first frame): what the camera would clear to.
            Array.Fill(target.Pixels, camera.ClearColor.Quantized());
            Watch(target);
            return;
        }
        int count = target.Pixels.Length * 4;
        if (bytes.Length < count) bytes = new byte[count];
        if (transfers.TryGetValue(target, out var t) && t.Filled)
        {
            var bind = (delegate* unmanaged<uint, uint, void>)GlEntryPoints.Function(bindBuffer);
            var fetch = (delegate* unmanaged<uint, nint, nint, void*, void>)GlEntryPoints.Function(getBufferSubData);
            bind(PixelPackBuffer, t.Buffer);
            fixed (byte* p = bytes) fetch(PixelPackBuffer, 0, count, p);
            bind(PixelPackBuffer, 0);
        }
        else if (ReusesBuffer)
        {
            var get = (delegate* unmanaged<uint, int, uint, uint, void*, void>)GlEntryPoints.Function(getTexImage);
            Rlgl.EnableTexture(gpu.Texture.Id);
            fixed (byte* p = bytes) get(Texture2D, 0, Rgba, UnsignedByte, p);
            Rlgl.DisableTexture();
        }
        else
        {
            var data = (byte*)Rlgl.ReadTexturePixels(gpu.Texture.Id, target.Width, target.Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            if (data == null) throw new InvalidOperationException($"Reading back {target} failed.");
            try { Unpack(data, target.Pixels); }
            finally { RL.MemFree(data); }
            Watch(target);
            return;
        }
        fixed (byte* p = bytes) Unpack(p, target.Pixels);
        Watch(target);
    }

    /// <summary>Notes which of the textures being read their cameras drew into this frame.</summary>
    public void NoteDrawn(Camera[] cameras, int count)
    {
        if (transfers.Count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var rt = cameras[i].TargetTexture;
            if (rt != null && transfers.TryGetValue(rt, out var t)) t.Drawn = true;
        }
    }

    /// <summary>
    /// Once the frame is finished (presented): copies every texture being read that was drawn into
    /// since its last copy into its GPU buffer, for the next read.
    /// </summary>
    public void CopyDrawnTextures()
    {
        if (transfers.Count == 0 || !CanTransfer) return;
        var bind = (delegate* unmanaged<uint, uint, void>)GlEntryPoints.Function(bindBuffer);
        var read = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)GlEntryPoints.Function(readPixels);
        foreach (var (target, t) in transfers)
        {
            if (!t.Drawn || !renderer.TryGetTarget(target, out var gpu)) continue;
            t.Drawn = false;
            Prepare(t, target.Pixels.Length * 4);
            Rlgl.EnableFramebuffer(gpu.Id);
            bind(PixelPackBuffer, t.Buffer);
            read(0, 0, target.Width, target.Height, Rgba, UnsignedByte, null);
            bind(PixelPackBuffer, 0);
            Rlgl.DisableFramebuffer();
            t.Filled = true;
            Copies++;
        }
    }

    /// <summary>Notes that a texture's camera just drew into it outside a frame, and reads of it are to come.</summary>
    internal void NoteDrawn(RenderTexture target)
    {
        Watch(target);
        transfers[target].Drawn = true;
    }

    private void Watch(RenderTexture target)
    {
        if (!transfers.ContainsKey(target)) transfers[target] = new Transfer();
    }

    private void Prepare(Transfer t, int count)
    {
        var bind = (delegate* unmanaged<uint, uint, void>)GlEntryPoints.Function(bindBuffer);
        if (t.Buffer == 0)
        {
            var gen = (delegate* unmanaged<int, uint*, void>)GlEntryPoints.Function(genBuffers);
            uint id;
            gen(1, &id);
            t.Buffer = id;
        }
        if (t.Bytes == count) return;
        var data = (delegate* unmanaged<uint, nint, void*, uint, void>)GlEntryPoints.Function(bufferData);
        bind(PixelPackBuffer, t.Buffer);
        data(PixelPackBuffer, count, null, StreamRead);
        bind(PixelPackBuffer, 0);
        t.Bytes = count;
        t.Filled = false;
    }

    private static void Unpack(byte* data, Color[] pixels)
    {
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = data + 4 * i;
            pixels[i] = Color.FromBytes(p[0], p[1], p[2], p[3]);
        }
    }

    public void Dispose()
    {
        var delete = (delegate* unmanaged<int, uint*, void>)GlEntryPoints.Function(deleteBuffers);
        foreach (var t in transfers.Values)
        {
            if (t.Buffer == 0 || delete == null) continue;
            uint id = t.Buffer;
            delete(1, &id);
        }
        transfers.Clear();
    }
}
