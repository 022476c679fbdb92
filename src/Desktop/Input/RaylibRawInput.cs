using System.Numerics;
using Raylib_cs;

namespace Shadeborn.Desktop.Input;

/// <summary>
/// The window's devices through raylib: key presses from its queue, the rest as levels; the left
/// button's presses also come from the server's event stream under X (every Linux desktop: the window
/// library runs on X, or on its Wayland compatibility server) and from the window's messages on
/// Windows, so a click quicker than a frame counts. Elsewhere (macOS) only the levels are seen.
/// </summary>
public sealed unsafe class RaylibRawInput : IRawInput, IDisposable
{
    private readonly X11ButtonPresses? presses = X11ButtonPresses.TryOpen();
    private readonly Win32ButtonPresses? windowsPresses = Win32ButtonPresses.TryOpen((IntPtr)Raylib.GetWindowHandle());
    private bool pressedThisFrame;
    private Vector2? pressedAt;

    public bool IsKeyDown(int code) => Raylib.IsKeyDown((KeyboardKey)code);
    public int NextPressedKey() => Raylib.GetKeyPressed();

    public Vector2 MousePosition => pressedAt ?? Raylib.GetMousePosition();
    public bool IsMouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public bool MousePressed => pressedThisFrame;

    /// <summary>Reads this frame's presses; call once a frame before the poller reads the mouse.</summary>
    public void BeginFrame()
    {
        int raw = (presses?.TakePresses() ?? 0) + (windowsPresses?.TakePresses() ?? 0);
        bool libraryPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        // A press only the server saw may have come with a motion the window library has not read yet:
        // it lands where the server has the pointer, not where the pointer was at the library's last poll.
        pressedAt = null;
        if (raw > 0 && !libraryPressed && presses != null && presses.TryPointer(out int rootX, out int rootY))
        {
            var window = Raylib.GetWindowPosition();
            pressedAt = new Vector2(rootX - window.X, rootY - window.Y);
        }
        // A press seen by the server counts only while this window has the keyboard and the pointer is on it.
        var m = MousePosition;
        bool over = Raylib.IsWindowFocused() && m.X >= 0 && m.Y >= 0 && m.X < Raylib.GetScreenWidth() && m.Y < Raylib.GetScreenHeight();
        pressedThisFrame = libraryPressed || (raw > 0 && over);
    }

    public void Dispose()
    {
        presses?.Dispose();
        windowsPresses?.Dispose();
    }
    public float Wheel => Raylib.GetMouseWheelMove();

    public bool GamepadAvailable => Raylib.IsGamepadAvailable(0);
    public bool IsGamepadButtonDown(int code) => Raylib.IsGamepadButtonDown(0, (GamepadButton)code);
    public bool GamepadButtonPressed(int code) => Raylib.IsGamepadButtonPressed(0, (GamepadButton)code);
    public float GamepadAxis(int code) => Raylib.GetGamepadAxisMovement(0, (GamepadAxis)code);
}
