using Raylib_cs;
using Shadeborn.Engine;
using Shadeborn.Engine.Input;
using RlPadButton = Raylib_cs.GamepadButton;
using RlPadAxis = Raylib_cs.GamepadAxis;
using PadButton = Shadeborn.Engine.Input.GamepadButton;
using PadAxis = Shadeborn.Engine.Input.GamepadAxis;

namespace Shadeborn.Desktop.Input;

/// <summary>
/// Reads the window's keyboard, mouse, wheel and first gamepad into the input state before a frame.
/// Raylib's key codes name physical positions, so WASD is the same four keys on any layout. Window
/// pixels (origin upper left) become canvas pixels (origin lower left); the mouse is pointer 0.
/// </summary>
public static class RaylibInputPoller
{
    /// <summary>The wheel reads 1 per notch in the window and 0.1 per notch in the game.</summary>
    public const float WheelPerNotch = 0.1f;

    private static readonly (Key key, KeyboardKey code)[] keyMap = BuildKeyMap();

    private static readonly (PadButton ours, RlPadButton theirs)[] buttonMap =
    {
        (PadButton.South, RlPadButton.RightFaceDown), (PadButton.East, RlPadButton.RightFaceRight),
        (PadButton.West, RlPadButton.RightFaceLeft), (PadButton.North, RlPadButton.RightFaceUp),
        (PadButton.LeftShoulder, RlPadButton.LeftTrigger1), (PadButton.RightShoulder, RlPadButton.RightTrigger1),
        (PadButton.LeftTrigger, RlPadButton.LeftTrigger2), (PadButton.RightTrigger, RlPadButton.RightTrigger2),
        (PadButton.Select, RlPadButton.MiddleLeft), (PadButton.Start, RlPadButton.MiddleRight),
        (PadButton.Home, RlPadButton.Middle), (PadButton.LeftStick, RlPadButton.LeftThumb),
        (PadButton.RightStick, RlPadButton.RightThumb),
        (PadButton.DpadUp, RlPadButton.LeftFaceUp), (PadButton.DpadDown, RlPadButton.LeftFaceDown),
        (PadButton.DpadLeft, RlPadButton.LeftFaceLeft), (PadButton.DpadRight, RlPadButton.LeftFaceRight),
    };

    /// <summary>Polls into the world's input state, fitting its canvas to the window first.</summary>
    public static void Poll(World world)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        world.Ui.SetScreenSize(w, h);
        Poll(world.Input, w, h, world.Ui.Scale);
    }

    public static void Poll(InputState input, int windowW, int windowH, float canvasScale)
    {
        for (int i = 0; i < keyMap.Length; i++)
            input.SetKey(keyMap[i].key, Raylib.IsKeyDown(keyMap[i].code));

        float scale = canvasScale > 0f ? canvasScale : 1f;
        var m = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.SetPointer(InputState.MousePointerId, m.X / scale, (windowH - m.Y) / scale, down);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel * WheelPerNotch);

        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (!pad) return;
        for (int i = 0; i < buttonMap.Length; i++)
            input.SetGamepadButton(buttonMap[i].ours, Raylib.IsGamepadButtonDown(0, buttonMap[i].theirs));
        input.SetGamepadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, RlPadAxis.LeftX));
        // Raylib's stick Y grows downwards; ours grows up.
        input.SetGamepadAxis(PadAxis.LeftY, -Raylib.GetGamepadAxisMovement(0, RlPadAxis.LeftY));
        input.SetGamepadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(0, RlPadAxis.RightX));
        input.SetGamepadAxis(PadAxis.RightY, -Raylib.GetGamepadAxisMovement(0, RlPadAxis.RightY));
        // Triggers read −1 released to 1 pressed.
        input.SetGamepadAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, RlPadAxis.LeftTrigger) + 1f) * 0.5f);
        input.SetGamepadAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, RlPadAxis.RightTrigger) + 1f) * 0.5f);
    }

    /// <summary>The raylib code of one of our keys (KeyboardKey.Null for none).</summary>
    public static KeyboardKey CodeOf(Key key)
    {
        for (int i = 0; i < keyMap.Length; i++) if (keyMap[i].key == key) return keyMap[i].code;
        return KeyboardKey.Null;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Insert, KeyboardKey.Insert),
            (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Grave, KeyboardKey.Grave),
            (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
            (Key.CapsLock, KeyboardKey.CapsLock),
        });
        return list.ToArray();
    }
}
