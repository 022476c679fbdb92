/*
 * Holds the window's input reader and poller in static fields between Attach and Detach; outside
 * that span PollInput does nothing.
 */
using Shadeborn.Desktop.Input;
using Shadeborn.Desktop.Rendering;
using Shadeborn.Desktop.Ui;
using Shadeborn.Engine;

namespace Shadeborn.Desktop;

/// <summary>The per-frame glue between the window and the world: input in, UI over the 3D picture.</summary>
internal static class DesktopFrame
{
    private static RaylibInputPoller? poller;
    private static RaylibRawInput? raw;

    /// <summary>
    /// The host loop checks this after drawing, so the current frame still completes.
    /// </summary>
    public static bool QuitRequested { get; set; }

    public static void Attach(World world, DesktopRenderer renderer)
    {
        raw = new RaylibRawInput();
        poller = new RaylibInputPoller(raw);
        renderer.DrawOverlay = (w, h) => UiRenderer.Draw(world.Ui, w, h);
    }

    public static void PollInput(World world)
    {
        // Runs before Poll, which reads its keys and buttons through this same object.
        raw?.BeginFrame();
        poller?.Poll(world);
    }

    public static void LostFocus(World world) => world.Input.ReleaseAll();

    public static void Detach()
    {
        poller = null;
        raw?.Dispose();
        raw = null;
        UiRenderer.Unload();
    }
}
