using RL = Raylib_cs.Raylib;
using Flags = Raylib_cs.ConfigFlags;

namespace Shadeborn.Desktop.Rendering;

/// <summary>The native window and its GL context (one per process).</summary>
public static class DesktopWindow
{
    public static bool IsOpen { get; private set; }

    /// <summary>True when a window can plausibly be opened here (a display server answers).</summary>
    public static bool DisplayAvailable => DisplayProbe.Problem() == null;

    /// <summary>Opens a resizable window; throws with a clear message when no display can be had.</summary>
    public static void Open(int width, int height, string title, bool fullscreen = false, bool vsync = false)
    {
        if (IsOpen) throw new InvalidOperationException("The window is already open.");
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"Window size {width}x{height} must be positive.");
        if (DisplayProbe.Problem() is string problem) throw new InvalidOperationException(problem);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var flags = Flags.ResizableWindow;
        if (fullscreen) flags |= Flags.FullscreenMode;
        if (vsync) flags |= Flags.VSyncHint;
        vsyncOn = vsync;
        RL.SetConfigFlags(flags);
        InitInScratchFolder(width, height, title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no usable display or GL 3.3 driver).");
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        IsOpen = true;
    }

    /// <summary>
    /// The window library saves a capture of its own on F12 into the working folder it sees when the
    /// window opens; ours goes beside the save. Opening from a scratch folder keeps its copies out of
    /// the player's folders, and the working folder is put back at once for every other path.
    /// </summary>
    private static void InitInScratchFolder(int width, int height, string title)
    {
        var working = Directory.GetCurrentDirectory();
        var scratch = Path.Combine(Path.GetTempPath(), "shadeborn-window");
        try
        {
            Directory.CreateDirectory(scratch);
            Directory.SetCurrentDirectory(scratch);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            scratch = working;
        }
        try { RL.InitWindow(width, height, title); }
        finally { if (scratch != working) Directory.SetCurrentDirectory(working); }
    }

    public static bool ShouldClose => IsOpen && RL.WindowShouldClose();
    public static int Width => RL.GetScreenWidth();
    public static int Height => RL.GetScreenHeight();
    public static bool IsFullscreen => RL.IsWindowFullscreen();
    public static bool IsFocused => RL.IsWindowFocused();
    public static bool IsMinimized => RL.IsWindowMinimized();

    /// <summary>Seconds the last frame took, as the backend measured it (clamp before stepping the world).</summary>
    public static float FrameTime => RL.GetFrameTime();

    /// <summary>The frames per second last asked for (0: no limit).</summary>
    public static int TargetFps { get; private set; }

    /// <summary>Frames per second to aim for; 0 or less for no limit.</summary>
    public static void SetTargetFps(int fps)
    {
        fps = Math.Max(0, fps);
        if (fps == TargetFps) return;
        TargetFps = fps;
        RL.SetTargetFPS(fps);
    }

    private static bool vsyncOn;

    public static bool VSync => vsyncOn;

    /// <summary>Presents in step with the display's refresh, or as soon as a frame is drawn.</summary>
    public static void SetVSync(bool on)
    {
        if (!IsOpen || on == vsyncOn) return;
        vsyncOn = on;
        if (on) RL.SetWindowState(Flags.VSyncHint); else RL.ClearWindowState(Flags.VSyncHint);
    }

    /// <summary>The refresh rate of the window's monitor (0 when the system does not say).</summary>
    public static int RefreshRate => IsOpen ? RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()) : 0;

    public static void ToggleFullscreen()
    {
        // Going fullscreen at the window's size would keep a small mode; use the monitor's size instead.
        if (!RL.IsWindowFullscreen())
        {
            int m = RL.GetCurrentMonitor();
            RL.SetWindowSize(RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
        }
        RL.ToggleFullscreen();
    }

    public static void Close()
    {
        if (!IsOpen) return;
        RL.CloseWindow();
        IsOpen = false;
        TargetFps = 0;
        vsyncOn = false;
    }
}
