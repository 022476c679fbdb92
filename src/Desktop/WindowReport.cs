using System.Text.Json.Nodes;
using Shadeborn.Desktop.Rendering;
using Shadeborn.Engine;
using Shadeborn.Engine.App;

namespace Shadeborn.Desktop;

/// <summary>The report's "window": how the window was paced and shown when the run ended (windowed runs only).</summary>
internal static class WindowReport
{
    private static JsonObject? last;
    private static bool registered;

    /// <summary>Notes the window's state; called once the run's last frame is drawn, before the window closes.</summary>
    public static void Capture()
    {
        last = new JsonObject
        {
            ["targetFps"] = DesktopWindow.TargetFps,
            ["vsync"] = DesktopWindow.VSync,
            ["refreshRate"] = DesktopWindow.RefreshRate,
            ["fullscreen"] = DesktopWindow.IsFullscreen,
            ["size"] = new JsonArray(DesktopWindow.Width, DesktopWindow.Height),
        };
        if (registered) return;
        registered = true;
        RunReport.Contributors.Add(Contribute);
    }

    private static void Contribute(World world, JsonObject report)
    {
        _ = world;
        if (last != null) report["window"] = last.DeepClone();
    }
}
