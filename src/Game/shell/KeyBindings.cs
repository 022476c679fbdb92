using Shadeborn.Engine;
using Shadeborn.Engine.Input;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Shell;

/// <summary>
/// The player's bindings of <see cref="GameActions"/>: loaded from the store into the world's input,
/// saved as each one changes. A stored name the game does not know, or a key two actions claim in a
/// hand-edited save, is logged and left at its default (or unbound) rather than failing the start.
/// </summary>
public static class KeyBindings
{
    public const string NoButton = "None";

    public static void Load(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var bindings = world.Input.Bindings;
        bindings.Register(GameActions.All);
        var store = world.Store;
        // Unbind first, so swapped keys (Jump on Q, Roll on Space) load without a false conflict.
        foreach (var a in GameActions.All)
        {
            bindings.TryBindKey(a, Key.None, out _);
            bindings.TryBindButton(a, null, out _);
        }
        foreach (var a in GameActions.All)
        {
            var key = a.DefaultKey;
            string storedKey = store.GetString(SavedKeys.KeyBindingPrefix + a.Name, "");
            if (storedKey.Length > 0 && !(KeyNames.TryParse(storedKey, out key) && !GameActions.Reserved(key)))
            {
                Log.Write($"Key binding \"{storedKey}\" for {a.Name} is not a key the game can bind; using {a.DefaultKey}.");
                key = a.DefaultKey;
            }
            if (!bindings.TryBindKey(a, key, out var holder))
                Log.Write($"{key} is bound to both {holder!.Name} and {a.Name} in the save; {a.Name} is left without a key.");

            var button = a.DefaultButton;
            string storedPad = store.GetString(SavedKeys.PadBindingPrefix + a.Name, "");
            if (storedPad == NoButton) button = null;
            else if (storedPad.Length > 0)
            {
                if (Enum.TryParse<GamepadButton>(storedPad, ignoreCase: true, out var b) && Enum.IsDefined(b)) button = b;
                else Log.Write($"Gamepad binding \"{storedPad}\" for {a.Name} is not a button; using {Name(a.DefaultButton)}.");
            }
            if (!bindings.TryBindButton(a, button, out holder))
                Log.Write($"{button} is bound to both {holder!.Name} and {a.Name} in the save; {a.Name} is left without a button.");
        }
    }

    /// <summary>Binds and saves a key; refused (false) for a reserved key or one another action holds.</summary>
    public static bool RebindKey(World world, InputAction action, Key key, out InputAction? conflict)
    {
        conflict = null;
        if (key == Key.None || GameActions.Reserved(key)) return false;
        if (!world.Input.Bindings.TryBindKey(action, key, out conflict)) return false;
        world.Store.SetString(SavedKeys.KeyBindingPrefix + action.Name, key.ToString());
        return true;
    }

    /// <summary>Binds and saves a gamepad button (null: none); refused when another action holds it.</summary>
    public static bool RebindButton(World world, InputAction action, GamepadButton? button, out InputAction? conflict)
    {
        if (!world.Input.Bindings.TryBindButton(action, button, out conflict)) return false;
        world.Store.SetString(SavedKeys.PadBindingPrefix + action.Name, Name(button));
        return true;
    }

    /// <summary>Every action back to its default key and button, saved.</summary>
    public static void ResetToDefaults(World world)
    {
        world.Input.Bindings.ResetToDefaults();
        foreach (var a in GameActions.All)
        {
            world.Store.SetString(SavedKeys.KeyBindingPrefix + a.Name, a.DefaultKey.ToString());
            world.Store.SetString(SavedKeys.PadBindingPrefix + a.Name, Name(a.DefaultButton));
        }
    }

    public static string Name(GamepadButton? b) => b?.ToString() ?? NoButton;
}
