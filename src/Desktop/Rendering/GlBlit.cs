namespace Shadeborn.Desktop.Rendering;

/// <summary>Copies a render target into the window, scaled with bilinear filtering, by glBlitFramebuffer.</summary>
internal static unsafe class GlBlit
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const uint ColorBufferBit = 0x4000, Linear = 0x2601;
    private static readonly nint blitSlot = GlEntryPoints.Slot("glBlitFramebuffer"), bindSlot = GlEntryPoints.Slot("glBindFramebuffer");

    /// <summary>
    /// Scales framebuffer <paramref name="source"/> (sw×sh) onto the whole window (w×h). Both are
    /// stored bottom-up, so the picture stays upright. False when the GL lacks the entry points.
    /// </summary>
    public static bool Copy(uint source, int sw, int sh, int w, int h)
    {
        var blit = GlEntryPoints.Function(blitSlot);
        var bind = GlEntryPoints.Function(bindSlot);
        if (blit == 0 || bind == 0) return false;
        // Whatever raylib has queued goes first, into the framebuffer it was meant for.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var bindFn = (delegate* unmanaged<uint, uint, void>)bind;
        bindFn(ReadFramebuffer, source);
        bindFn(DrawFramebuffer, 0);
        ((delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit)(0, 0, sw, sh, 0, 0, w, h, ColorBufferBit, Linear);
        bindFn(Framebuffer, 0);
        return true;
    }
}
