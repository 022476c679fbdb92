/*
 * Turns JSON text into a checked, time-ordered list of input events. Load reads a file and hands
 * its text to Parse, which checks the outer object, passes each array element through ParseEvent
 * and gives the collected events to the constructor for sorting. Bad content raises an
 * InputScriptException that names the source and, within the array, the event's position. The
 * first fault ends the parse, so a caller gets a whole script or none.
 */
using System.Numerics;
using System.Text.Json;

namespace Shadeborn.Engine.Input;

/// <summary>
/// A scripted input timeline: {"events": [{"t": 0.5, "key": "W", "down": true}, {"t": 1, "stick": [0, 1]},
/// {"t": 2, "click": "JumpButton"}, {"t": 3, "pointer": "down", "id": 0, "x": 1500, "y": 600},
/// {"t": 4, "wheel": 0.1}]}. Times are seconds of real time since start; positions canvas pixels,
/// origin lower left. Fields other than these are ignored, so scripts may carry notes.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// ParseEvent looks for these names in this order and then switches on the one found. A name
    /// added here needs its own case there, or its events end in the "no action" error.
    /// </summary>
    private static readonly string[] actionFields = { "key", "stick", "click", "pointer", "wheel" };

    /// <summary>
    /// Sorting goes by time, then by position in the list: times 2, 1, 1 come out as the second,
    /// third and first entries. The result is a new array, so later changes to the caller's list
    /// don't reach Events.
    /// </summary>
    public InputScript(IReadOnlyList<InputScriptEvent> events)
    {
        // Stable by time: events written out of order still play in time order, ties in file order.
        Events = events.Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e).ToArray();
    }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<InputScriptEvent> Events { get; }

    /// <summary>
    /// The path doubles as the source name in parse errors. Only I/O and access failures are
    /// wrapped; others, such as the ArgumentException for an empty path, pass through unchanged.
    /// </summary>
    public static InputScript Load(string path)
    {
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"Input script {path}: cannot be read: {e.Message}", e);
        }
        return Parse(json, path);
    }

    public static InputScript Parse(string json, string source = "input script")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // The exception's line and byte position count from zero and may be null, hence the
            // fallback to 0 and the added 1. The position counts bytes, so non-ASCII text earlier
            // in the line shifts it.
            throw new InputScriptException($"{source}: not valid JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {FirstSentence(e.Message)}", e);
        }
        // Elements can't be read once their document is disposed, so events must carry plain
        // values and never a JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InputScriptException($"{source}: the top level must be an object with an \"events\" array.");
            if (!root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InputScriptException($"{source}: missing the \"events\" array.");
            var events = new List<InputScriptEvent>();
            // Counts from zero in file order, before sorting, so "event 0" in a message is the
            // first one written.
            int index = 0;
            foreach (var e in list.EnumerateArray())
            {
                events.Add(ParseEvent(e, index, source));
                index++;
            }
            return new InputScript(events);
        }
    }

    private static InputScriptEvent ParseEvent(JsonElement e, int index, string source)
    {
        string Where() => $"{source}: event {index}";
        if (e.ValueKind != JsonValueKind.Object) throw new InputScriptException($"{Where()}: must be an object.");

        // The kind is tested first because TryGetDouble throws on an element that isn't a number.
        if (!e.TryGetProperty("t", out var tEl) || tEl.ValueKind != JsonValueKind.Number || !tEl.TryGetDouble(out double t))
            throw new InputScriptException($"{Where()}: needs \"t\", its time in seconds.");
        // A literal such as 1e999 can be read as infinity, so the finite check is needed even for
        // valid JSON.
        if (!double.IsFinite(t) || t < 0) throw new InputScriptException($"{Where()}: \"t\" must be 0 or more, not {t}.");

        string? action = null;
        // The loop goes on after a match so that a second action is caught: "key" with "wheel" is
        // refused. Presence alone counts, even when the value is null.
        foreach (var name in actionFields)
        {
            if (!e.TryGetProperty(name, out _)) continue;
            if (action != null) throw new InputScriptException($"{Where()} (t={t}): has both \"{action}\" and \"{name}\"; one action per event.");
            action = name;
        }
        string at = $"{Where()} (t={t})";
        switch (action)
        {
            case "key":
            {
                var k = e.GetProperty("key");
                if (k.ValueKind != JsonValueKind.String || !KeyNames.TryParse(k.GetString(), out var key))
                    throw new InputScriptException($"{at}: unknown key {k.GetRawText()} (use names like W, Space, LeftShift, Escape, F11).");
                if (!e.TryGetProperty("down", out var d) || (d.ValueKind != JsonValueKind.True && d.ValueKind != JsonValueKind.False))
                    throw new InputScriptException($"{at}: a key event needs \"down\": true or false.");
                return new InputScriptEvent(t, InputScriptAction.Key, Key: key, Down: d.GetBoolean());
            }
            case "stick":
            {
                var s = e.GetProperty("stick");
                if (s.ValueKind != JsonValueKind.Array || s.GetArrayLength() != 2)
                    throw new InputScriptException($"{at}: \"stick\" must be [x, y].");
                float x = Number(s[0], at, "stick x"), y = Number(s[1], at, "stick y");
                // Each axis is checked alone, so [1, 1] passes although its length is about 1.41.
                if (MathF.Abs(x) > 1f || MathF.Abs(y) > 1f)
                    throw new InputScriptException($"{at}: stick axes must lie in -1..1, not [{x}, {y}].");
                return new InputScriptEvent(t, InputScriptAction.Stick, Value: new Vector2(x, y));
            }
            case "click":
            {
                var c = e.GetProperty("click");
                // Only a blank name is refused; whether such an object exists isn't checked here.
                if (c.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(c.GetString()))
                    throw new InputScriptException($"{at}: \"click\" must name a widget's scene object.");
                return new InputScriptEvent(t, InputScriptAction.Click, Target: c.GetString());
            }
            case "pointer":
            {
                var p = e.GetProperty("pointer");
                // The value -1 marks both a non-string and an unknown word, so one check rejects
                // either. Matching is case-sensitive: "Down" fails.
                PointerAction pa = p.ValueKind == JsonValueKind.String ? p.GetString() switch
                {
                    "down" => PointerAction.Down,
                    "move" => PointerAction.Move,
                    "up" => PointerAction.Up,
                    _ => (PointerAction)(-1),
                } : (PointerAction)(-1);
                if ((int)pa < 0) throw new InputScriptException($"{at}: \"pointer\" must be \"down\", \"move\" or \"up\", not {p.GetRawText()}.");
                int id = 0;
                // A missing id means pointer 0. TryGetInt32 refuses fractions such as 1.5 and
                // values beyond the int range.
                if (e.TryGetProperty("id", out var idEl))
                {
                    if (idEl.ValueKind != JsonValueKind.Number || !idEl.TryGetInt32(out id) || id < 0)
                        throw new InputScriptException($"{at}: \"id\" must be a whole number 0 or more.");
                }
                bool hasX = e.TryGetProperty("x", out var xEl), hasY = e.TryGetProperty("y", out var yEl);
                if (hasX != hasY) throw new InputScriptException($"{at}: give both \"x\" and \"y\" or neither.");
                if (!hasX && pa != PointerAction.Up)
                    throw new InputScriptException($"{at}: a pointer {p.GetString()} needs \"x\" and \"y\" in canvas pixels.");
                // Only "up" can get here without coordinates. HasPosition then tells the filler
                // zero from a real point at (0, 0).
                var pos = hasX ? new Vector2(Number(xEl, at, "x"), Number(yEl, at, "y")) : Vector2.Zero;
                return new InputScriptEvent(t, InputScriptAction.Pointer, Pointer: pa, PointerId: id, Value: pos, HasPosition: hasX);
            }
            case "wheel":
                return new InputScriptEvent(t, InputScriptAction.Wheel, Wheel: Number(e.GetProperty("wheel"), at, "wheel"));
            default:
                throw new InputScriptException($"{at}: no action; give one of \"key\", \"stick\", \"click\", \"pointer\" or \"wheel\".");
        }
    }

    /// <summary>
    /// Quoted numbers such as "1" are refused, not converted. The value is read as a double and
    /// then narrowed, so callers see it rounded to float precision.
    /// </summary>
    private static float Number(JsonElement v, string at, string what)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new InputScriptException($"{at}: \"{what}\" must be a number, not {v.GetRawText()}.");
        return (float)d;
    }

    private static string FirstSentence(string message)
    {
        // Cuts at the marker, not at a full stop: "Bad value. Path: $.events" becomes "Bad value."
        // Text without the marker, or starting with it, is returned whole, so the result isn't cut
        // to nothing.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
