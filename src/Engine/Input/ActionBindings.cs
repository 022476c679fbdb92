namespace Shadeborn.Engine.Input;

/// <summary>
/// The keys and gamepad buttons bound to the actions of one world. Actions are registered as one
/// table; within it a key or a button starts at most one action, so a rebinding that would share one
/// is refused and names the action that holds it.
/// </summary>
public sealed class ActionBindings
{
    private readonly List<InputAction> actions = new();
    private Key[] keys = [];
    private GamepadButton?[] buttons = [];
    private bool[] registered = [];

    /// <summary>Raised after any binding changed (hosts and screens re-read them).</summary>
    public event Action? Changed;

    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>Adds actions at their default bindings; an action already known is left as bound.</summary>
    public void Register(IEnumerable<InputAction> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        foreach (var a in table)
        {
            Grow(a.Index + 1);
            if (registered[a.Index]) continue;
            registered[a.Index] = true;
            actions.Add(a);
            keys[a.Index] = a.DefaultKey;
            buttons[a.Index] = a.DefaultButton;
        }
    }

    public bool IsRegistered(InputAction a) => a.Index < registered.Length && registered[a.Index];

    public Key KeyOf(InputAction a) => IsRegistered(a) ? keys[a.Index] : a.DefaultKey;
    public GamepadButton? ButtonOf(InputAction a) => IsRegistered(a) ? buttons[a.Index] : a.DefaultButton;

    /// <summary>The action of this table bound to <paramref name="key"/>, if any.</summary>
    public InputAction? ActionOn(Key key)
    {
        if (key == Key.None) return null;
        foreach (var a in actions) if (keys[a.Index] == key) return a;
        return null;
    }

    public InputAction? ActionOn(GamepadButton button)
    {
        foreach (var a in actions) if (buttons[a.Index] == button) return a;
        return null;
    }

    /// <summary>Binds <paramref name="key"/> (Key.None unbinds); false, naming the holder, when another action has it.</summary>
    public bool TryBindKey(InputAction a, Key key, out InputAction? conflict)
    {
        Require(a);
        conflict = ActionOn(key);
        if (conflict != null && conflict != a) return false;
        conflict = null;
        if (keys[a.Index] == key) return true;
        keys[a.Index] = key;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Binds <paramref name="button"/> (null unbinds); false, naming the holder, when another action has it.</summary>
    public bool TryBindButton(InputAction a, GamepadButton? button, out InputAction? conflict)
    {
        Require(a);
        conflict = button is GamepadButton b ? ActionOn(b) : null;
        if (conflict != null && conflict != a) return false;
        conflict = null;
        if (buttons[a.Index] == button) return true;
        buttons[a.Index] = button;
        Changed?.Invoke();
        return true;
    }

    public void ResetToDefaults()
    {
        foreach (var a in actions)
        {
            keys[a.Index] = a.DefaultKey;
            buttons[a.Index] = a.DefaultButton;
        }
        Changed?.Invoke();
    }

    private void Require(InputAction a)
    {
        ArgumentNullException.ThrowIfNull(a);
        if (!IsRegistered(a)) throw new InvalidOperationException($"The action \"{a.Name}\" is not in this world's table.");
    }

    private void Grow(int size)
    {
        if (keys.Length >= size) return;
        int n = Math.Max(size, keys.Length * 2);
        Array.Resize(ref keys, n);
        Array.Resize(ref buttons, n);
        Array.Resize(ref registered, n);
    }
}
