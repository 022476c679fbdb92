using System.Numerics;

namespace Shadeborn.Engine.Input;

public enum InputScriptAction { Key, Stick, Click, Pointer, Wheel }

public enum PointerAction { Down, Move, Up }

/// <summary>One timed event of an input script; which fields matter depends on <see cref="Action"/>.</summary>
public readonly record struct InputScriptEvent(
    double Time,
    InputScriptAction Action,
    Key Key = Key.None,
    bool Down = false,
    Vector2 Value = default,
    string? Target = null,
    PointerAction Pointer = PointerAction.Down,
    int PointerId = 0,
    bool HasPosition = false,
    float Wheel = 0f);
