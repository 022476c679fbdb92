/*
 * Runs a small capture cycle: captureKey or captureButton arms it through Begin, OnFrame polls the
 * input while Capturing is set, and an attempt, accepted or refused, ends in Finish. Capturing and
 * CapturingButton are the shared state. Refresh derives the row texts from them and from the live
 * bindings, so it must run after either changes. Binding and saving go through KeyBindings, which
 * hands back the action that already holds a key or button.
 */
using System.Text;
using Shadeborn.Engine;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Shell;

/// <summary>One line of the controls screen: the action and the texts of its two bindings.</summary>
public sealed record ControlsRow(InputAction Action, Text KeyText, Text PadText);

/// <summary>
/// The controls screen: every action of <see cref="GameActions"/> with its key and gamepad button.
/// Clicking a binding waits for the next key (or button); Esc gives up, and on the gamepad column
/// Backspace or Delete clears it. A key another action holds is refused and the screen says which.
/// </summary>
public sealed class ControlsMenu : Component
{
    public const string WaitingForKey = "Press a key (Esc: cancel)";
    public const string WaitingForButton = "Press a button (Esc: cancel, Del: none)";

    public List<ControlsRow> rows = new();
    public Text message = null!;

    public InputAction? Capturing { get; private set; }
    /// <summary>
    /// Has meaning only while Capturing is set; Finish leaves it at its last value.
    /// </summary>
    public bool CapturingButton { get; private set; }

    protected override void OnEnable()
    {
        // Drops a capture left open when the screen was hidden, which would otherwise take the
        // next key press.
        Capturing = null;
        if (message != null) message.text = "";
        if (rows.Count > 0) Refresh();
    }

    public void captureKey(InputAction action) => Begin(action, button: false);
    public void captureButton(InputAction action) => Begin(action, button: true);

    public void resetDefaults()
    {
        Capturing = null;
        KeyBindings.ResetToDefaults(World);
        message.text = "Every action is back on its default key and button.";
        Refresh();
    }

    /// <summary>
    /// A second click while waiting replaces the pending capture, and Refresh gives the earlier row
    /// its binding text back.
    /// </summary>
    private void Begin(InputAction action, bool button)
    {
        Capturing = action;
        CapturingButton = button;
        message.text = "";
        Refresh();
    }

    protected override void OnFrame()
    {
        if (Capturing == null) return;
        var input = World.Input;
        // Tested before either capture, so Esc cannot be bound here: once Pause has moved to
        // another key, this screen returns it to Esc only through resetDefaults.
        if (input.GetKeyDown(Key.Escape))
        {
            Finish("");
            return;
        }
        if (CapturingButton) CaptureButton(input);
        else CaptureKey(input);
    }

    private void CaptureKey(InputState input)
    {
        // If several keys go down in one frame, the lowest numbered one is taken.
        for (int k = 1; k < KeyNames.Count; k++)
        {
            var key = (Key)k;
            if (!input.GetKeyDown(key)) continue;
            // The reserved test must come first: RebindKey refuses such a key with a null holder,
            // which the last branch dereferences.
            var action = Capturing!;
            if (GameActions.Reserved(key)) Finish($"{KeyName(key)} is kept for the window (F11 fullscreen, F12 screenshot).");
            else if (KeyBindings.RebindKey(World, action, key, out var holder)) Finish("");
            else Finish($"{KeyName(key)} already does {holder!.Name}; pick another key or change {holder.Name} first.");
            return;
        }
    }

    private void CaptureButton(InputState input)
    {
        var action = Capturing!;
        if (input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Delete))
        {
            // Null is saved as "None", which Load reads as no button; an empty entry would bring
            // the default back.
            KeyBindings.RebindButton(World, action, null, out _);
            Finish("");
            return;
        }
        foreach (var b in Enum.GetValues<GamepadButton>())
        {
            if (!input.GetGamepadButtonDown(b)) continue;
            if (KeyBindings.RebindButton(World, action, b, out var holder)) Finish("");
            else Finish($"{ButtonName(b)} already does {holder!.Name}; pick another button or change {holder.Name} first.");
            return;
        }
    }

    private void Finish(string text)
    {
        // Cleared before Refresh, or the row would keep its waiting prompt.
        Capturing = null;
        message.text = text;
        Refresh();
    }

    private void Refresh()
    {
        var bindings = World.Input.Bindings;
        foreach (var row in rows)
        {
            bool waiting = row.Action == Capturing;
            row.KeyText.text = waiting && !CapturingButton ? WaitingForKey : KeyName(bindings.KeyOf(row.Action));
            row.PadText.text = waiting && CapturingButton ? WaitingForButton : ButtonName(bindings.ButtonOf(row.Action));
        }
    }

    /// <summary>A key as a player reads it: "1", "Left Shift", "Space".</summary>
    public static string KeyName(Key key)
    {
        if (key == Key.None) return "—";
        // Digit7 minus Digit0 gives "7", which relies on the digit keys being consecutive in the
        // enum.
        if (key is >= Key.Digit0 and <= Key.Digit9) return ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Spaced(key.ToString());
    }

    public static string ButtonName(GamepadButton? b) => b is GamepadButton x ? Spaced(x.ToString()) : "—";

    private static string Spaced(string name)
    {
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            // A space goes only before a capital that follows a non-capital: "LeftShift" becomes
            // "Left Shift", while "F11" stays whole.
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }
}
