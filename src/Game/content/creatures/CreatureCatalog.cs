/*
 * Reads the creature kinds and layer settings from JSON and hands them out by id. Standard loads
 * the shipped file on first use through Load, which passes the text to Parse; Parse deserialises
 * it and runs Validate before returning, so a catalogue obtained this way has passed the checks.
 * Validate gathers the faults it finds into one exception, which lets a data author correct them
 * in one go. The properties stay settable afterwards, and changes made then are not checked again.
 */
using System.Text.Json;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Creatures;

/// <summary>The creature kinds, loaded from creatures.json and checked as a whole before use.</summary>
public sealed class CreatureCatalog
{
    /// <summary>
    /// These two strings are compared exactly with each kind's behaviour field, so their spelling
    /// must match the data file letter for letter.
    /// </summary>
    public const string Combatant = "AIBehabiourScript";
    public const string ScriptedEnemy = "EnemyBehaviourScript";
    public const string FileName = "creatures.json";

    /// <summary>
    /// A new shape or patrol in the data must be added here too, or Validate rejects the file. The
    /// comparison is case-sensitive.
    /// </summary>
    private static readonly string[] shapes = { "Boar", "Wolf", "Skeleton", "Captain", "Goblin" };
    private static readonly string[] patrols = { "RoundRobin", "Random" };
    /// <summary>
    /// Stays null if loading throws, so the next read of Standard tries the file again.
    /// </summary>
    private static CreatureCatalog? standard;

    /// <summary>
    /// Layer that living creatures are put on (8 in the shipped file; the player is expected on 9).
    /// Keep the terrain off the searched layers: a sphere query over a heightfield costs far more
    /// than one over a few capsules.
    /// </summary>
    public int creatureLayer { get; set; }
    /// <summary>Layers searched for enemies.</summary>
    public List<int> enemyLayers { get; set; } = new();
    /// <summary>
    /// Property names double as the JSON keys, so renaming one here means renaming it in the data.
    /// </summary>
    public List<CreatureKindData> kinds { get; set; } = new();

    /// <summary>The catalogue shipped beside the game, loaded once.</summary>
    public static CreatureCatalog Standard => standard ??= Load(Path.Combine(AppContext.BaseDirectory, "content", "data", FileName));

    /// <summary>
    /// Packs the layer numbers into one bit mask, recomputed on each read: layers 8 and 9 give 256
    /// | 512 = 768. Repeated layers change nothing, and an empty list gives 0, which selects no
    /// layer. The shift relies on the 0 to 31 range that Validate enforces, since C# uses only the
    /// low five bits of the shift count.
    /// </summary>
    public int EnemyLayerMask
    {
        get
        {
            int mask = 0;
            foreach (var l in enemyLayers) mask |= 1 << l;
            return mask;
        }
    }

    /// <summary>
    /// Scans the list for an exact, case-sensitive match. An unknown id throws and names the known
    /// ones; use TryGet where a missing kind is an expected case.
    /// </summary>
    public CreatureKindData Get(string id)
    {
        foreach (var k in kinds) if (k.id == id) return k;
        throw new ArgumentException($"{FileName} has no creature kind '{id}'; known kinds: {string.Join(", ", kinds.Select(k => k.id))}.", nameof(id));
    }

    public bool TryGet(string id, out CreatureKindData kind)
    {
        foreach (var k in kinds) if (k.id == id) { kind = k; return true; }
        // On failure the out value is null despite its non-nullable type, so callers must test the
        // result before using it.
        kind = null!;
        return false;
    }

    public static CreatureCatalog Load(string path)
    {
        // The path goes along as the source name, so fault messages say which file to open.
        return Parse(DataFile.Read(path, "Creature kinds"), path);
    }

    /// <summary>Reads and checks a catalogue; any fault is reported with the kind and field at fault.</summary>
    public static CreatureCatalog Parse(string json, string source = FileName)
    {
        CreatureCatalog? catalog;
        try
        {
            // Comments and trailing commas are allowed for hand editing, but an unknown key is an
            // error. A misspelt field therefore fails here instead of silently leaving its default
            // value in place.
            catalog = JsonSerializer.Deserialize<CreatureCatalog>(json, new JsonSerializerOptions
            {
                ReadCommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
            });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source} is not a valid creature catalogue: {e.Message}", e);
        }
        // JSON text consisting of just null is valid and deserialises to null without an
        // exception.
        if (catalog == null) throw new InvalidDataException($"{source} holds no creature catalogue.");
        catalog.Validate(source);
        return catalog;
    }

    private void Validate(string source)
    {
        // Faults are collected and not thrown one by one, so each check below must cope with
        // values that an earlier check has already rejected.
        var errors = new List<string>();
        if (creatureLayer is < 0 or > 31) errors.Add($"creatureLayer {creatureLayer} is not a layer (0 to 31)");
        foreach (var l in enemyLayers) if (l is < 0 or > 31) errors.Add($"enemyLayers holds {l}, which is not a layer (0 to 31)");
        if (kinds.Count == 0) errors.Add("it lists no kinds");
        var seen = new HashSet<string>();
        foreach (var k in kinds)
        {
            string at = $"kind '{(k.id.Length > 0 ? k.id : "?")}'";
            // Blank ids are reported as missing and kept out of the set, so two of them do not
            // also count as duplicates.
            if (k.id.Length == 0) errors.Add("a kind has no id");
            else if (!seen.Add(k.id)) errors.Add($"{at} is listed twice");
            if (k.name.Length == 0) errors.Add($"{at}: name is empty");
            if (k.behaviour != Combatant && k.behaviour != ScriptedEnemy) errors.Add($"{at}: behaviour '{k.behaviour}' is neither {Combatant} nor {ScriptedEnemy}");
            if (k.tag.Length == 0) errors.Add($"{at}: tag is empty");
            if (k.hunts.Count == 0) errors.Add($"{at}: hunts no tags");
            if (Array.IndexOf(shapes, k.shape) < 0) errors.Add($"{at}: shape '{k.shape}' is not one of {string.Join(", ", shapes)}");
            if (Array.IndexOf(patrols, k.patrol) < 0) errors.Add($"{at}: patrol '{k.patrol}' is not one of {string.Join(", ", patrols)}");
            if (!Enum.TryParse<CreatureVoice>(k.voice, out _)) errors.Add($"{at}: voice '{k.voice}' is not one of {string.Join(", ", Enum.GetNames<CreatureVoice>())}");
            Positive(errors, at, "health", k.health);
            NotNegative(errors, at, "damage", k.damage);
            Positive(errors, at, "attackDelay", k.attackDelay);
            Positive(errors, at, "walkSpeed", k.walkSpeed);
            Positive(errors, at, "runSpeed", k.runSpeed);
            Positive(errors, at, "audioRadius", k.audioRadius);
            Positive(errors, at, "visualRadius", k.visualRadius);
            Positive(errors, at, "stopFollowingDistance", k.stopFollowingDistance);
            Positive(errors, at, "attackDistance", k.attackDistance);
            Positive(errors, at, "mass", k.mass);
            Positive(errors, at, "capsuleRadius", k.capsuleRadius);
            Positive(errors, at, "pitch", k.pitch);
            NotNegative(errors, at, "patrolPause", k.patrolPause);
            // A capsule is two half-spheres with a cylinder between, so its height cannot be less
            // than twice the radius. With radius 0.5, a height of 1 passes and 0.9 is a fault.
            if (k.capsuleHeight < 2f * k.capsuleRadius) errors.Add($"{at}: capsuleHeight {k.capsuleHeight} is below the capsule's diameter");
            // CreatureAnimations uses 0, walkSpeed and runSpeed as blend thresholds in that order.
            // Equal speeds pass.
            if (k.walkSpeed > k.runSpeed) errors.Add($"{at}: walkSpeed {k.walkSpeed} is above runSpeed {k.runSpeed}");
            if (k.audioRadius > k.visualRadius) errors.Add($"{at}: audioRadius {k.audioRadius} is above visualRadius {k.visualRadius}");
            // The secondary attack is optional: a kind without one skips these checks.
            if (k.secondary is { } s)
            {
                if (k.behaviour != Combatant) errors.Add($"{at}: only an {Combatant} has a secondary attack");
                NotNegative(errors, at, "secondary.damage", s.damage);
                // Both ends are allowed, so 0 and 100 pass.
                if (s.chance is < 0 or > 100) errors.Add($"{at}: secondary.chance {s.chance} is not a percentage");
                Positive(errors, at, "secondary.knockbackRadius", s.knockbackRadius);
                NotNegative(errors, at, "secondary.knockbackForce", s.knockbackForce);
            }
            Colour(errors, at, "colors.body", k.colors.body);
            Colour(errors, at, "colors.dark", k.colors.dark);
            Colour(errors, at, "colors.accent", k.colors.accent);
            Colour(errors, at, "colors.detail", k.colors.detail);
        }
        // Thrown only after the last kind has been checked, with the count first and the faults
        // joined by semicolons.
        if (errors.Count > 0)
            throw new InvalidDataException($"{source} has {errors.Count} fault(s): {string.Join("; ", errors)}.");
    }

    private static void Positive(List<string> errors, string at, string field, float v)
    {
        // Positive infinity satisfies v > 0, so the finite test is what rejects it; NaN fails as
        // well.
        if (!(v > 0f) || !float.IsFinite(v)) errors.Add($"{at}: {field} must be above 0 (got {v})");
    }

    private static void NotNegative(List<string> errors, string at, string field, float v)
    {
        // Like Positive, except that 0 passes, which permits a harmless attack or a patrol without
        // a pause.
        if (!(v >= 0f) || !float.IsFinite(v)) errors.Add($"{at}: {field} must be 0 or more (got {v})");
    }

    private static void Colour(List<string> errors, string at, string field, string hex)
    {
        // Only the success of the parse matters here; the colour itself is discarded and the kind
        // keeps its hex text.
        if (!Color.TryFromHex(hex, out _)) errors.Add($"{at}: {field} '{hex}' is not a colour like #RRGGBB");
    }
}
