using System.Runtime.InteropServices;

namespace Shadeborn.Desktop.Input;

/// <summary>
/// Counts left-button presses from the X server's own event stream (XInput 2 raw events on a second
/// connection), because the window library keeps only the button's level: a click whose press and
/// release land between two frames would otherwise never be seen. Linux under X only; anywhere else,
/// or when the X libraries or the extension are missing, it stays off and reports nothing.
/// </summary>
internal sealed unsafe class X11ButtonPresses : IDisposable
{
    private const int GenericEvent = 35, RawButtonPress = 15, AllMasterDevices = 1, LeftButton = 1;
    private const int EventSize = 24 * 8;   // XEvent is a union of 24 longs

    private IntPtr display;
    private int opcode;
    private readonly byte[] buffer = new byte[EventSize];

    private X11ButtonPresses() { }

    /// <summary>A reader on the display the window is on, or null where there is none to be had.</summary>
    public static X11ButtonPresses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var reader = new X11ButtonPresses();
        try
        {
            if (reader.Open()) return reader;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X libraries: the levels raylib reports are all there is.
        }
        reader.Dispose();
        return null;
    }

    private bool Open()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0) return false;
        int major = 2, minor = 0;
        if (XIQueryVersion(display, ref major, ref minor) != 0) return false;
        byte* mask = stackalloc byte[4];
        for (int i = 0; i < 4; i++) mask[i] = 0;
        mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        var m = new XIEventMask { deviceid = AllMasterDevices, mask_len = 4, mask = mask };
        if (XISelectEvents(display, XDefaultRootWindow(display), &m, 1) != 0) return false;
        XFlush(display);
        return true;
    }

    /// <summary>Left-button presses anywhere on the screen since the last call.</summary>
    public int TakePresses()
    {
        if (display == IntPtr.Zero) return 0;
        int presses = 0;
        fixed (byte* ev = buffer)
        {
            // A runaway stream is cut short; the rest waits for the next frame.
            for (int guard = 0; guard < 256 && XPending(display) > 0; guard++)
            {
                XNextEvent(display, ev);
                if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode) continue;
                if (XGetEventData(display, ev) == 0) continue;
                byte* data = *(byte**)(ev + 48);
                if (*(int*)(ev + 36) == RawButtonPress && data != null && *(int*)(data + 56) == LeftButton) presses++;
                XFreeEventData(display, ev);
            }
        }
        return presses;
    }

    /// <summary>The pointer's place on the screen now, as the server has it. The window library's
    /// position dates from its last poll, which may predate the motion that came with a quick click.</summary>
    public bool TryPointer(out int rootX, out int rootY)
    {
        rootX = rootY = 0;
        if (display == IntPtr.Zero) return false;
        return XQueryPointer(display, XDefaultRootWindow(display), out _, out _, out rootX, out rootY, out _, out _, out _) != 0;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
