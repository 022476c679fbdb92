using System.Runtime.InteropServices;

namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// Asks the X server whether it answers before the window library is started: that library,
/// when it cannot reach a display, goes on into GL calls and the process dies of a segfault
/// instead of returning an error. On Linux the window runs on X only (a Wayland session's X
/// server sets DISPLAY).
/// The first connection that succeeds is kept open for the life of the process: a virtual screen
/// resets itself when its last client leaves, and a window opened during that reset fails.
/// </summary>
internal static class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    private static IntPtr held;

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);

    /// <summary>Why no window can be opened here, or null when a display answers.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display to open a window on (DISPLAY is not set); run under a virtual screen such as xvfb-run."
                : "The window needs an X display and DISPLAY is not set (this Wayland session has no X server running for it); start the session's X support or run under xvfb-run.";
        }
        if (held != IntPtr.Zero) return null;
        try
        {
            held = XOpenDisplay(IntPtr.Zero);
            return held == IntPtr.Zero ? $"The display {display} does not answer (no X server there, or it refuses this user)." : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"The X11 library ({X11}) cannot be loaded: {e.Message}";
        }
    }
}
