using System.Runtime.InteropServices;

namespace Shadeborn.Desktop.Input;

/// <summary>
/// Counts left-button presses on Windows from the window's own messages: the window's procedure is
/// wrapped (subclassed) so each button-down message is counted before it goes on to the window
/// library, which keeps only the button's level. The window library dispatches its messages on
/// the main thread while it polls, so the count needs no lock. Anywhere else it stays off.
/// </summary>
internal sealed unsafe class Win32ButtonPresses : IDisposable
{
    private const int WindowProcedureIndex = -4;                        // GWLP_WNDPROC
    private const uint LeftButtonDown = 0x0201, LeftButtonDoubleClick = 0x0203;

    // One window: the wrapping procedure is static and finds its reader here.
    private static Win32ButtonPresses? installed;

    private IntPtr window;
    private IntPtr previous;
    private int presses;

    private Win32ButtonPresses() { }

    /// <summary>A reader on the window with this handle, or null off Windows or where it cannot be had.</summary>
    public static Win32ButtonPresses? TryOpen(IntPtr windowHandle)
    {
        if (!OperatingSystem.IsWindows() || windowHandle == IntPtr.Zero || installed != null) return null;
        var reader = new Win32ButtonPresses { window = windowHandle };
        installed = reader;
        try
        {
            delegate* unmanaged<IntPtr, uint, IntPtr, IntPtr, IntPtr> procedure = &Procedure;
            reader.previous = SetWindowLongPtrW(windowHandle, WindowProcedureIndex, (IntPtr)procedure);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reader.previous = IntPtr.Zero;
        }
        if (reader.previous != IntPtr.Zero) return reader;
        installed = null;
        return null;
    }

    /// <summary>Left-button presses on the window since the last call.</summary>
    public int TakePresses()
    {
        int n = presses;
        presses = 0;
        return n;
    }

    public void Dispose()
    {
        if (installed != this) return;
        SetWindowLongPtrW(window, WindowProcedureIndex, previous);
        installed = null;
    }

    [UnmanagedCallersOnly]
    private static IntPtr Procedure(IntPtr window, uint message, IntPtr wParam, IntPtr lParam)
    {
        var reader = installed;
        if (reader == null || reader.window != window) return DefWindowProcW(window, message, wParam, lParam);
        if (message is LeftButtonDown or LeftButtonDoubleClick) reader.presses++;
        return CallWindowProcW(reader.previous, window, message, wParam, lParam);
    }

    private const string User32 = "user32.dll";

    [DllImport(User32)] private static extern IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);
    [DllImport(User32)] private static extern IntPtr CallWindowProcW(IntPtr previous, IntPtr window, uint message, IntPtr wParam, IntPtr lParam);
    [DllImport(User32)] private static extern IntPtr DefWindowProcW(IntPtr window, uint message, IntPtr wParam, IntPtr lParam);
}
