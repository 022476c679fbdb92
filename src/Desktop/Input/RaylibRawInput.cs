using System.Numerics;
using Raylib_cs;

namespace Shadeborn.Desktop.Input;

/// <summary>The window's devices through raylib: key presses from its queue, the rest as levels.</summary>
public sealed class RaylibRawInput : IRawInput
{
    public bool IsKeyDown(int code) => Raylib.IsKeyDown((KeyboardKey)code);
    public int NextPressedKey() => Raylib.GetKeyPressed();

    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool IsMouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public bool MousePressed => Raylib.IsMouseButtonPressed(MouseButton.Left);
    public float Wheel => Raylib.GetMouseWheelMove();

    public bool GamepadAvailable => Raylib.IsGamepadAvailable(0);
    public bool IsGamepadButtonDown(int code) => Raylib.IsGamepadButtonDown(0, (GamepadButton)code);
    public bool GamepadButtonPressed(int code) => Raylib.IsGamepadButtonPressed(0, (GamepadButton)code);
    public float GamepadAxis(int code) => Raylib.GetGamepadAxisMovement(0, (GamepadAxis)code);
}
