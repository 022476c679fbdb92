namespace Shadeborn.Engine.Input;

/// <summary>
/// Keyboard keys by physical position (a US layout names them): W is the key left of E whatever the
/// layout prints on it, so WASD works on every keyboard.
/// </summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Grave, Comma, Period, Slash,
    CapsLock,
}

/// <summary>Key names as input scripts write them.</summary>
public static class KeyNames
{
    /// <summary>One past the highest key value: the size of per-key tables.</summary>
    public const int Count = (int)Key.CapsLock + 1;

    private static readonly Dictionary<string, Key> byName = Build();

    private static Dictionary<string, Key> Build()
    {
        var d = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (Key k in Enum.GetValues<Key>())
            if (k != Key.None) d[k.ToString()] = k;
        for (int i = 0; i <= 9; i++) d[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.Digit0 + i;
        d["Shift"] = Key.LeftShift;
        d["Ctrl"] = Key.LeftControl;
        d["Control"] = Key.LeftControl;
        d["Alt"] = Key.LeftAlt;
        d["Esc"] = Key.Escape;
        d["Return"] = Key.Enter;
        d["UpArrow"] = Key.Up;
        d["DownArrow"] = Key.Down;
        d["LeftArrow"] = Key.Left;
        d["RightArrow"] = Key.Right;
        return d;
    }

    /// <summary>Parses "W", "Space", "LeftShift", "Escape", "F11", "1"... (letter case ignored).</summary>
    public static bool TryParse(string? name, out Key key)
    {
        key = Key.None;
        return name != null && byName.TryGetValue(name.Trim(), out key);
    }
}
