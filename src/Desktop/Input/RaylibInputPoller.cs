using System.Numerics;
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
/// Only changes are fed, as the device's own source, so a script's held key survives the real
/// keyboard being idle, and a press that came and went between two frames counts as a down and an up.
/// </summary>
public sealed class RaylibInputPoller
{
    /// <summary>The wheel reads 1 per notch in the window and 0.1 per notch in the game.</summary>
    public const float WheelPerNotch = 0.1f;
    /// <summary>More presses than this between two frames is a runaway queue, not a player.</summary>
    private const int MaxQueuedPresses = 64;

    private static readonly (Key key, KeyboardKey code)[] keyMap = BuildKeyMap();
    private static readonly Key[] keyOfCode = BuildReverseMap();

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

    private readonly IRawInput raw;
    private readonly bool[] pressed = new bool[KeyNames.Count];
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool lastMouseDown;

    public RaylibInputPoller(IRawInput raw) { this.raw = raw; }

    /// <summary>Polls into the world's input state, fitting its canvas to the window first.</summary>
    public void Poll(World world)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        world.Ui.SetScreenSize(w, h);
        Poll(world.Input, w, h, world.Ui.Scale);
    }

    public void Poll(InputState input, int windowW, int windowH, float canvasScale)
    {
        _ = windowW;
        PollKeys(input);
        PollMouse(input, windowH, canvasScale);
        PollGamepad(input);
    }

    private void PollKeys(InputState input)
    {
        Array.Clear(pressed);
        for (int i = 0, code; i < MaxQueuedPresses && (code = raw.NextPressedKey()) != 0; i++)
            if ((uint)code < (uint)keyOfCode.Length && keyOfCode[code] != Key.None) pressed[(int)keyOfCode[code]] = true;
        for (int i = 0; i < keyMap.Length; i++)
        {
            var key = keyMap[i].key;
            Feed(input, key, pressed[(int)key], raw.IsKeyDown((int)keyMap[i].code));
        }
    }

    private static void Feed(InputState input, Key key, bool pressedSinceLastFrame, bool downNow)
    {
        bool was = input.DeviceKeyHeld(key);
        if (pressedSinceLastFrame)
        {
            if (was) input.SetDeviceKey(key, false);   // let go and pressed again between frames
            input.SetDeviceKey(key, true);
            if (!downNow) input.SetDeviceKey(key, false);
        }
        else if (downNow != was) input.SetDeviceKey(key, downNow);
    }

    private void PollMouse(InputState input, int windowH, float canvasScale)
    {
        float wheel = raw.Wheel;
        if (wheel != 0f) input.AddScroll(wheel * WheelPerNotch);

        float scale = canvasScale > 0f ? canvasScale : 1f;
        var m = raw.MousePosition;
        var at = new Vector2(m.X / scale, (windowH - m.Y) / scale);
        bool down = raw.IsMouseDown;
        bool click = raw.MousePressed;
        // An idle mouse feeds nothing, so a script's pointer is not moved back under it each frame.
        if (at == lastMouse && down == lastMouseDown && !click) return;
        if (click && lastMouseDown) input.SetPointer(InputState.MousePointerId, at.X, at.Y, false);
        if (click) input.SetPointer(InputState.MousePointerId, at.X, at.Y, true);
        input.SetPointer(InputState.MousePointerId, at.X, at.Y, down);
        lastMouse = at;
        lastMouseDown = down;
    }

    private void PollGamepad(InputState input)
    {
        bool pad = raw.GamepadAvailable;
        input.GamepadConnected = pad;
        if (!pad) return;
        for (int i = 0; i < buttonMap.Length; i++)
        {
            var ours = buttonMap[i].ours;
            int code = (int)buttonMap[i].theirs;
            bool down = raw.IsGamepadButtonDown(code);
            bool was = input.DeviceGamepadButtonHeld(ours);
            if (raw.GamepadButtonPressed(code) && !was) input.SetDeviceGamepadButton(ours, true);
            if (down != input.DeviceGamepadButtonHeld(ours)) input.SetDeviceGamepadButton(ours, down);
        }
        input.SetGamepadAxis(PadAxis.LeftX, raw.GamepadAxis((int)RlPadAxis.LeftX));
        // Raylib's stick Y grows downwards; ours grows up.
        input.SetGamepadAxis(PadAxis.LeftY, -raw.GamepadAxis((int)RlPadAxis.LeftY));
        input.SetGamepadAxis(PadAxis.RightX, raw.GamepadAxis((int)RlPadAxis.RightX));
        input.SetGamepadAxis(PadAxis.RightY, -raw.GamepadAxis((int)RlPadAxis.RightY));
        // Triggers read −1 released to 1 pressed.
        input.SetGamepadAxis(PadAxis.LeftTrigger, (raw.GamepadAxis((int)RlPadAxis.LeftTrigger) + 1f) * 0.5f);
        input.SetGamepadAxis(PadAxis.RightTrigger, (raw.GamepadAxis((int)RlPadAxis.RightTrigger) + 1f) * 0.5f);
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

    private static Key[] BuildReverseMap()
    {
        int max = 0;
        foreach (var (_, code) in keyMap) max = Math.Max(max, (int)code);
        var map = new Key[max + 1];
        foreach (var (key, code) in keyMap) map[(int)code] = key;
        return map;
    }
}
