using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Shadeborn.Engine;
using Shadeborn.Engine.Storage;

namespace Shadeborn.Game.Services;

/// <summary>
/// Reads saved values the game cannot trust blindly (a save edited by hand, written by an older
/// build, or damaged), with one rule for every reader: a value the game cannot use is replaced by
/// the reader's default or the nearest legal value, the replacement is logged once per key for
/// the life of the store, and the stored value is left as it is until the game next writes that
/// key. Nothing here ever writes to the store.
/// </summary>
/// <remarks>
/// Readers with a check of their own (a text layout, a chapter past the table) call
/// <see cref="Replaced"/> to log with the same wording and the same once-only rule.
/// </remarks>
public static class SavedValues
{
    // Per store, so each run (and each test's world) starts with nothing told.
    private static readonly ConditionalWeakTable<KeyValueStore, HashSet<string>> told = new();

    private static KeyValueStore Store => (World.Current ?? throw new InvalidOperationException("No world is running.")).Store;

    /// <summary>The stored integer, or the nearest value in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static int Int(string key, int defaultValue, int min, int max)
    {
        if (min > max) throw new ArgumentOutOfRangeException(nameof(max), max, "The legal range is empty.");
        int v = Store.GetInt(key, defaultValue);
        if (v >= min && v <= max) return v;
        int used = Math.Clamp(v, min, max);
        Replaced(key, Text(v), Text(used), $"it is outside {Text(min)} to {Text(max)}");
        return used;
    }

    /// <summary>Unspent points (attribute or skill): a negative count reads as none, so points
    /// earned later are not swallowed by a debt a hand-edited save made up.</summary>
    public static int Points(string key)
    {
        int v = Store.GetInt(key, 0);
        if (v >= 0) return v;
        // Read every frame by the windows: nothing is built once the key has been told.
        if (!told.TryGetValue(Store, out var keys) || !keys.Contains(key))
            Replaced(key, Text(v), "0", "points cannot be negative");
        return 0;
    }

    /// <summary>The stored float when finite and in range; a value out of range gives the nearest
    /// legal one, a non-finite value the reader's default.</summary>
    public static float Float(string key, float defaultValue, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!(min <= max)) throw new ArgumentOutOfRangeException(nameof(max), max, "The legal range is empty.");
        if (!float.IsFinite(defaultValue)) throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, "A default must be finite.");
        float v = Store.GetFloat(key, defaultValue);
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        float used = float.IsFinite(v) ? Math.Clamp(v, min, max) : Math.Clamp(defaultValue, min, max);
        Replaced(key, Text(v), Text(used), float.IsFinite(v) ? $"it is outside {Text(min)} to {Text(max)}" : "it is not a finite number");
        return used;
    }

    /// <summary>
    /// A position saved as three float keys (absent keys read 0). It is used when all three are
    /// finite and <paramref name="isLegal"/> accepts the point; otherwise <paramref name="fallback"/>.
    /// </summary>
    public static Vector3 Position(string xKey, string yKey, string zKey, Func<Vector3, bool> isLegal, Vector3 fallback)
    {
        ArgumentNullException.ThrowIfNull(isLegal);
        var s = Store;
        var p = new Vector3(s.GetFloat(xKey, 0f), s.GetFloat(yKey, 0f), s.GetFloat(zKey, 0f));
        if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && isLegal(p)) return p;
        Replaced($"{xKey}/{yKey}/{zKey}", $"({Text(p.X)}, {Text(p.Y)}, {Text(p.Z)})",
            $"({Text(fallback.X)}, {Text(fallback.Y)}, {Text(fallback.Z)})",
            float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) ? "it is outside the island" : "it is not a finite number");
        return fallback;
    }

    /// <summary>
    /// Logs, once per <paramref name="key"/> for the life of the store, that the stored value
    /// <paramref name="stored"/> is not used and <paramref name="used"/> stands in for it.
    /// </summary>
    public static void Replaced(string key, string stored, string used, string reason)
    {
        ArgumentNullException.ThrowIfNull(key);
        var keys = told.GetOrCreateValue(Store);
        if (!keys.Add(key)) return;
        Log.Write($"Saved value \"{key}\" is {stored}, which the game cannot use ({reason}); playing with {used}. The saved value stays until the game writes \"{key}\" again.");
    }

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at the ends of the int range instead of wrapping.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string Text(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
