using Raylib_cs;
using Shadeborn.Desktop.Audio;
using Shadeborn.Desktop.Rendering;
using Shadeborn.Engine;
using Shadeborn.Engine.App;

namespace Shadeborn.Desktop;

/// <summary>Runs the world in a resizable window in real time.</summary>
internal static class DesktopHost
{
    public static FrameStats Run(World world, RunOptions options, Action<World>? beforeFrame)
    {
        var stats = new FrameStats();
        try
        {
            DesktopWindow.Open(options.Width, options.Height, "Shadeborn", options.Fullscreen || world.Render.Fullscreen, world.Render.VSync);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            throw new StartupException($"Cannot open a window: {e.Message} (try --headless).");
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        if (world.Audio.Output == null) RaylibAudioOutput.TryOpen(world.Audio);
        var renderer = new DesktopRenderer();
        DesktopFrame.Attach(world, renderer);
        renderer.ScreenshotSaved += path => Log.Write($"Screenshot saved: {path}");

        double started = Raylib.GetTime();
        bool focused = true;
        bool screenshotTaken = false;
        bool fullscreenShown = DesktopWindow.IsFullscreen;
        world.Render.Fullscreen = fullscreenShown;
        while (!DesktopWindow.ShouldClose)
        {
            // The whole frame: window events, input, the world's update, drawing and present.
            stats.BeginFrame();
            float dt = DesktopWindow.FrameTime;
            DesktopWindow.SetTargetFps(FramePacing.TargetFps(world.Render.TargetFrameRate, DesktopWindow.RefreshRate));
            DesktopWindow.SetVSync(world.Render.VSync);
            // F11 is the game's (it saves the choice); the window follows whatever the world asks for.
            if (world.Render.Fullscreen != fullscreenShown)
            {
                fullscreenShown = world.Render.Fullscreen;
                if (DesktopWindow.IsFullscreen != fullscreenShown) DesktopWindow.ToggleFullscreen();
            }
            bool nowFocused = DesktopWindow.IsFocused && !DesktopWindow.IsMinimized;
            if (nowFocused != focused)
            {
                focused = nowFocused;
                if (!focused) DesktopFrame.LostFocus(world);
                world.NotifyFocus(focused);
                world.NotifyPause(!focused);
            }

            DesktopFrame.PollInput(world);
            beforeFrame?.Invoke(world);
            stats.BeginUpdate();
            world.Step(dt);
            stats.EndUpdate();
            // Read from the frame's input, which keeps a tap quicker than a frame, not from the key's level.
            if (world.Input.GetKeyDown(Engine.Input.Key.F12)) renderer.TakeScreenshot(ScreenshotPath(world));
            renderer.DrawFrame(world);
            stats.EndFrame();

            bool timeUp = (options.Frames is long n && world.FrameCount >= n)
                || (options.Seconds is double s && Raylib.GetTime() - started >= s)
                || DesktopFrame.QuitRequested;
            if (timeUp)
            {
                if (options.ScreenshotFile == null || screenshotTaken) break;
                // The screenshot is written at the end of the next drawn frame.
                renderer.TakeScreenshot(options.ScreenshotFile);
                screenshotTaken = true;
            }
        }
        WindowReport.Capture();
        DesktopFrame.Detach();
        renderer.Dispose();
        DesktopWindow.Close();
        return stats;
    }

    /// <summary>A new screenshot file in "screenshots" beside the save in use (so --save-dir keeps them too).</summary>
    public static string ScreenshotPath(World world)
    {
        var saveDir = world.Store.Directory ?? Shadeborn.Engine.Storage.SaveLocation.Resolve(null);
        var dir = Path.Combine(saveDir, "screenshots");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, $"shadeborn-{DateTime.Now:yyyyMMdd-HHmmss}.png");
    }
}
