namespace Shadeborn.Engine.Input;

/// <summary>
/// A thing the player does (jump, pause...), with the key and gamepad button it starts bound to.
/// The binding in force lives in <see cref="InputState.Bindings"/>, so each world has its own.
/// </summary>
public sealed class InputAction
{
    private static int count;

    public InputAction(string name, Key defaultKey, GamepadButton? defaultButton = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        DefaultKey = defaultKey;
        DefaultButton = defaultButton;
        Index = Interlocked.Increment(ref count) - 1;
    }

    public string Name { get; }
    public Key DefaultKey { get; }
    public GamepadButton? DefaultButton { get; }

    /// <summary>Position in the per-world binding arrays.</summary>
    internal int Index { get; }

    public override string ToString() => Name;
}
