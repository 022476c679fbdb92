using Raylib_cs;
using Shadeborn.Engine;
using Shadeborn.Engine.App;

namespace Shadeborn.Desktop;

/// <summary>Runs the world in a resizable window in real time.</summary>
internal static class DesktopHost
{
    public static FrameStats Run(World world, RunOptions options)
    {
        var stats = new FrameStats();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, "Shadeborn");
        if (!Raylib.IsWindowReady()) throw new StartupException("Cannot open a window: no display is available (try --headless).");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        if (world.Audio.Output == null) Audio.RaylibAudioOutput.TryOpen(world.Audio);
        double started = Raylib.GetTime();
        while (!Raylib.WindowShouldClose())
        {
            float dt = Raylib.GetFrameTime();
            stats.BeginFrame();
            world.Step(dt);
            stats.EndFrame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(40, 60, 90, 255));
            Raylib.DrawFPS(10, 10);
            Raylib.EndDrawing();
            if (options.Frames is long n && world.FrameCount >= n) break;
            if (options.Seconds is double s && Raylib.GetTime() - started >= s) break;
        }
        if (options.ScreenshotFile != null) Raylib.TakeScreenshot(options.ScreenshotFile);
        Raylib.CloseWindow();
        return stats;
    }
}
