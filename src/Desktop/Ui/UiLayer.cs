using Raylib_cs;

namespace Shadeborn.Desktop.Ui;

/// <summary>
/// The interface drawn once into a picture of the window's size and laid over each frame's scene.
/// The picture holds colour already multiplied by coverage, so laying it over the scene gives what
/// blending every piece over the scene in turn would. Only the regions where the interface changed
/// are drawn again; laying it over costs one unfiltered read per covered pixel.
/// </summary>
internal sealed unsafe class UiLayer : IDisposable
{
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private RenderTexture2D target;
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Draw calls since <see cref="Batches"/> was last set to 0.</summary>
    public int Batches { get; set; }

    /// <summary>Makes the picture <paramref name="width"/> × <paramref name="height"/>; true when it was (re)made, and so is blank.</summary>
    public bool EnsureSize(int width, int height)
    {
        if (width == Width && height == Height && target.Id != 0) return false;
        Free();
        uint fbo = Rlgl.LoadFramebuffer();
        uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(tex);
            throw new InvalidOperationException($"The GL refused a {width}x{height} interface layer.");
        }
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        // Read pixel for pixel: no filtering needed, and a software GL samples far faster so.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        Width = width;
        Height = height;
        return true;
    }

    /// <summary>
    /// Clears <paramref name="regions"/> of the picture and draws there every item of <paramref name="mesh"/>
    /// that reaches them, but for those <paramref name="leftOut"/> marks.
    /// </summary>
    public void Redraw(UiMesh mesh, ReadOnlySpan<bool> leftOut, ReadOnlySpan<PixelRect> regions)
    {
        Raylib.BeginTextureMode(target);
        Rlgl.DisableBackfaceCulling();
        // Colour is blended as usual; coverage adds up the way the scene below will see it.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.EnableScissorTest();
        var window = new PixelRect(0, 0, Width, Height);
        foreach (var region in regions)
        {
            var r = region.Intersect(window);
            if (r.IsEmpty) continue;
            Scissor(r, Height);
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();
            Submit(mesh, leftOut, true, r, Height);
        }
        Rlgl.DisableScissorTest();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the items <paramref name="live"/> marks straight over what the window holds, as they are.</summary>
    public void DrawLive(UiMesh mesh, ReadOnlySpan<bool> live)
    {
        if (live.IndexOf(true) < 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableScissorTest();
        var window = new PixelRect(0, 0, Width, Height);
        Scissor(window, Height);
        Submit(mesh, live, false, window, Height);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Sends the items inside <paramref name="area"/> whose mark is <paramref name="skipMarked"/>'s opposite, batched by texture and clip.</summary>
    private void Submit(UiMesh mesh, ReadOnlySpan<bool> marks, bool skipMarked, PixelRect area, int targetHeight)
    {
        var clip = area;
        uint texture = uint.MaxValue;
        var items = mesh.Items;
        for (int i = 0; i < items.Length; i++)
        {
            bool marked = i < marks.Length && marks[i];
            if (marked == skipMarked) continue;
            ref readonly var it = ref items[i];
            if (!it.Bounds.Overlaps(area)) continue;
            var c = it.Clip.Intersect(area);
            if (c != clip)
            {
                Flush(ref texture);
                clip = c;
                Scissor(c, targetHeight);
            }
            if (it.Texture != texture)
            {
                if (texture != uint.MaxValue) Rlgl.End();
                texture = it.Texture;
                Batches++;
                // Texture first: the batch keeps a texture only for the mode that was open when it was set.
                Rlgl.SetTexture(texture);
                Rlgl.Begin(DrawMode.Quads);
            }
            foreach (ref readonly var v in mesh.VerticesOf(it))
            {
                Rlgl.Color4ub((byte)v.Rgba, (byte)(v.Rgba >> 8), (byte)(v.Rgba >> 16), (byte)(v.Rgba >> 24));
                Rlgl.TexCoord2f(v.U, v.V);
                Rlgl.Vertex2f(v.X, v.Y);
            }
        }
        Flush(ref texture);
    }

    private static void Flush(ref uint texture)
    {
        if (texture != uint.MaxValue)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        texture = uint.MaxValue;
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The GL counts rows bottom up, the window top down.</summary>
    private static void Scissor(PixelRect r, int targetHeight) => Rlgl.Scissor(r.X0, targetHeight - r.Y1, r.X1 - r.X0, r.Y1 - r.Y0);

    /// <summary>Lays the picture's <paramref name="cover"/> rectangles over what the window holds.</summary>
    public void LayOver(IReadOnlyList<PixelRect> cover)
    {
        if (cover.Count == 0) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        float w = Width, h = Height;
        for (int i = 0; i < cover.Count; i++)
        {
            var r = cover[i];
            float u0 = r.X0 / w, u1 = r.X1 / w, v0 = (h - r.Y0) / h, v1 = (h - r.Y1) / h;
            Corner(r.X0, r.Y0, u0, v0); Corner(r.X0, r.Y1, u0, v1); Corner(r.X1, r.Y1, u1, v1); Corner(r.X1, r.Y0, u1, v0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Batches++;
    }

    private static void Corner(float x, float y, float u, float v)
    {
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    private void Free()
    {
        if (target.Id == 0) return;
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Texture.Id);
        target = default;
        Width = Height = 0;
    }

    public void Dispose() => Free();
}
