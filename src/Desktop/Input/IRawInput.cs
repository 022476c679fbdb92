using System.Numerics;

namespace Shadeborn.Desktop.Input;

/// <summary>
/// What the window reports of its devices once a frame, in raylib's own codes. Presses come from the
/// window's event queue as well as its current levels, so a tap that began and ended between two
/// frames can still be told apart from a key never touched.
/// </summary>
public interface IRawInput
{
    bool IsKeyDown(int code);
    /// <summary>The next key pressed since the last frame, in order; 0 once the queue is empty.</summary>
    int NextPressedKey();

    Vector2 MousePosition { get; }
    bool IsMouseDown { get; }
    /// <summary>The button went down since the last frame (it may be up again by now).</summary>
    bool MousePressed { get; }
    float Wheel { get; }

    bool GamepadAvailable { get; }
    bool IsGamepadButtonDown(int code);
    /// <summary>The button went down since the last frame (it may be up again by now).</summary>
    bool GamepadButtonPressed(int code);
    float GamepadAxis(int code);
}
