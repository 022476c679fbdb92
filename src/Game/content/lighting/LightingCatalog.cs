/*
 * Turns the lighting JSON into a LightingData whose numbers have been range-checked, or throws
 * InvalidDataException at the first fault found in the text. Load reads the file and hands it to
 * Parse, which fetches the four sections before any single value, then fills in the clock,
 * exposure and sky figures and builds the three presets. A preset's lists go through Gradient or
 * Density, which pull key objects from Keys one by one and convert them with Hour, Colour and
 * Number. A location string grows on the way down, so the helper that throws can say where the
 * fault lies.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.DayNight;

namespace Shadeborn.Game.Content.Lighting;

/// <summary>The island's day-night data (content/data/lighting.json): the clock, the sun's burn, the sky and the light presets.</summary>
public sealed class LightingData
{
    /// <summary>
    /// Runs from 0 to LightManager.MinutesPerDay, both ends accepted, whereas gradient keys are
    /// written in hours and held as fractions of the day.
    /// </summary>
    public required float TimeOfDay { get; init; }
    public required float TimeMultiplier { get; init; }
    public required float SunDirection { get; init; }
    public required float TimeBeforeDamage { get; init; }
    public required float DamageMin { get; init; }
    public required float DamageMax { get; init; }
    public required float SkyMinExposure { get; init; }
    public required float SkyMaxExposure { get; init; }
    public required Color SkyColor { get; init; }
    public required Color HorizonColor { get; init; }
    public required Color GroundColor { get; init; }
    public required LightPreset DayNight { get; init; }
    public required LightPreset Lamps { get; init; }
    public required LightPreset Moon { get; init; }
}

/// <summary>
/// Reads and checks lighting.json. Gradient keys sit at hours of the day (0..24) and become
/// fractions of the day; every fault names the preset, the field and the key.
/// </summary>
public static class LightingCatalog
{
    public const string FileName = "lighting.json";
    public static readonly string DefaultPath = Path.Combine(AppContext.BaseDirectory, "content", "data", FileName);

    /// <summary>
    /// Lets the data file carry comments and trailing commas, both of which strict JSON parsing
    /// rejects.
    /// </summary>
    private static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static LightingData Load(string? path = null)
    {
        path ??= DefaultPath;
        return Parse(DataFile.Read(path, "Lighting data"), path);
    }

    /// <summary>
    /// The source argument only labels error messages, so text that never came from a file can be
    /// parsed too.
    /// </summary>
    public static LightingData Parse(string json, string source = FileName)
    {
        JsonNode? root;
        // Syntax errors are rethrown as the exception type used for bad values, with the parser's
        // own exception kept as the inner one.
        try { root = JsonNode.Parse(json, documentOptions: options); }
        catch (JsonException e) { throw new InvalidDataException($"{source}: not JSON ({e.Message})", e); }
        // The bare text null parses to a null node, fails this pattern and gets the same message
        // as an array or a number.
        if (root is not JsonObject doc) throw new InvalidDataException($"{source}: expected an object with \"clock\", \"sky\" and \"presets\".");
        var clock = Section(doc, "clock", source);
        var exposure = Section(doc, "sunExposure", source);
        var sky = Section(doc, "sky", source);
        var presets = Section(doc, "presets", source);
        var data = new LightingData
        {
            TimeOfDay = Number(clock, "TimeOfDay", $"{source}: clock", 0f, LightManager.MinutesPerDay),
            TimeMultiplier = Number(clock, "TimeMultiplier", $"{source}: clock", 0f, 1000f),
            SunDirection = Number(clock, "SunDirection", $"{source}: clock", -360f, 360f),
            TimeBeforeDamage = Number(exposure, "timeBeforeDamage", $"{source}: sunExposure", 0.01f, 3600f),
            DamageMin = Number(exposure, "damageMin", $"{source}: sunExposure", 0f, 10000f),
            DamageMax = Number(exposure, "damageMax", $"{source}: sunExposure", 0f, 10000f),
            SkyMinExposure = Number(sky, "skyCubeMinExposure", $"{source}: sky", 0f, 8f),
            SkyMaxExposure = Number(sky, "skyCubeMaxExposure", $"{source}: sky", 0f, 8f),
            SkyColor = Colour(sky, "skyColor", $"{source}: sky"),
            HorizonColor = Colour(sky, "horizonColor", $"{source}: sky"),
            GroundColor = Colour(sky, "groundColor", $"{source}: sky"),
            DayNight = Preset(presets, "DayNight", source, full: true),
            Lamps = Preset(presets, "Lamps", source, full: false),
            Moon = Preset(presets, "Moon", source, full: false),
        };
        // The two limits are range-checked separately, so 20 and 5 each pass alone and only this
        // comparison rejects them as minimum and maximum. Equal values are allowed.
        if (data.DamageMax < data.DamageMin)
            throw new InvalidDataException($"{source}: sunExposure: damageMax ({data.DamageMax}) must not be below damageMin ({data.DamageMin}).");
        return data;
    }

    /// <summary>
    /// Without full, only DirectionalColour is read; the other fields keep whatever LightPreset
    /// starts with.
    /// </summary>
    private static LightPreset Preset(JsonObject presets, string name, string source, bool full)
    {
        var p = Section(presets, name, $"{source}: presets");
        string at = $"{source}: preset {name}";
        var preset = new LightPreset { DirectionalColour = Gradient(p, "DirectionalColour", at) };
        if (full)
        {
            preset.AmbientColour = Gradient(p, "AmbientColour", at);
            preset.FogColour = Gradient(p, "FogColour", at);
            // A missing or null FogDensity leaves the preset's own value in place, but one that is
            // present must be a valid list or loading fails.
            if (p["FogDensity"] != null) preset.FogDensity = Density(p, "FogDensity", at);
        }
        return preset;
    }

    private static Gradient Gradient(JsonObject preset, string field, string at)
    {
        // Keys stay in file order. An hour of 18 becomes 0.75, while 0 and 24 stay distinct as 0
        // and 1.
        var keys = new List<GradientKey>();
        foreach (var (key, i) in Keys(preset, field, at))
            keys.Add(new GradientKey(Hour(key, $"{at}: {field} key {i}"), Colour(key, "colour", $"{at}: {field} key {i}")));
        return new Gradient(keys.ToArray());
    }

    private static Curve Density(JsonObject preset, string field, string at)
    {
        var points = new List<(float, float)>();
        foreach (var (key, i) in Keys(preset, field, at))
            points.Add((Hour(key, $"{at}: {field} key {i}"), Number(key, "value", $"{at}: {field} key {i}", 0f, 1f)));
        return new Curve(points.ToArray());
    }

    /// <summary>
    /// Being an iterator, it runs its list check when enumeration starts, not at the call; both
    /// callers loop over it at once. Indices in messages count from zero.
    /// </summary>
    private static IEnumerable<(JsonObject key, int index)> Keys(JsonObject preset, string field, string at)
    {
        if (preset[field] is not JsonArray list || list.Count == 0)
            throw new InvalidDataException($"{at}: {field} must be a list of at least one key.");
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject key) throw new InvalidDataException($"{at}: {field} key {i} must be an object.");
            yield return (key, i);
        }
    }

    /// <summary>An hour of the day as a fraction of the day.</summary>
    private static float Hour(JsonObject key, string at) => Number(key, "hour", at, 0f, 24f) / 24f;

    /// <summary>
    /// The cast yields null for a missing, null or differently typed entry, so all three raise the
    /// same error.
    /// </summary>
    private static JsonObject Section(JsonObject parent, string name, string at) =>
        parent[name] as JsonObject ?? throw new InvalidDataException($"{at}: \"{name}\" must be an object.");

    private static float Number(JsonObject o, string field, string at, float min, float max)
    {
        // A quoted number such as "5" is a JSON string, so it is refused, not converted.
        var node = o[field] as JsonValue;
        if (node == null || !node.TryGetValue(out double v))
            throw new InvalidDataException($"{at}: {field} must be a number.");
        // Both bounds are inclusive and tested on the double, before narrowing to float. The
        // finite test is needed because NaN would slip through both comparisons.
        if (!double.IsFinite(v) || v < min || v > max)
            throw new InvalidDataException($"{at}: {field} must lie in {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}, got {v.ToString(CultureInfo.InvariantCulture)}.");
        return (float)v;
    }

    private static Color Colour(JsonObject o, string field, string at)
    {
        // A missing field and a value that isn't text both end up as null here, so they meet the
        // same check as a malformed colour string.
        var s = (o[field] as JsonValue)?.TryGetValue(out string? text) == true ? text : null;
        if (!Color.TryFromHex(s, out var c)) throw new InvalidDataException($"{at}: {field} must be a colour such as \"#FFB347\", got {o[field]?.ToJsonString() ?? "nothing"}.");
        return c;
    }
}
