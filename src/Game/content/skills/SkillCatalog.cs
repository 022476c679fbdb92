/*
 * Turns the text of the skill catalogue into section and skill records, and its checks stop at the
 * first fault with an InvalidDataException, so a caller gets a fully checked list or none. Load
 * reads the file and hands its text to Parse, which walks the sections in order and passes each
 * skill to Check. Check tests the single fields, then runs Levels3 over the four per-level lists.
 * A skill is identified by its position, so reordering the file changes the codes.
 */
using Shadeborn.Game.Skills;

namespace Shadeborn.Game.Content.Skills;

/// <summary>Reads and checks the skill catalogue (content/data/skills.json): sections in tree order, skills in each.</summary>
public static class SkillCatalog
{
    public const string FileName = "skills.json";
    /// <summary>Skill codes are two decimal digits: at most ten sections of at most ten skills.</summary>
    public const int MaxEntries = 10;
    /// <summary>Every per-level list needs a value for each level the skill window lets a skill reach.</summary>
    public const int Levels = skillBox.MaxLevel;
    /// <summary>
    /// Matched exactly, case included: "Hands" is refused.
    /// </summary>
    public static readonly string[] SpawnPoints = { "hands", "feet", "ahead" };
    public static readonly string[] BoostTypes = { "strength", "intelligence", "agility", "all" };
    public static readonly string[] SpellTypes =
        { spellEffects.ContinuosEffect, spellEffects.AreaOfEffect, spellEffects.EffectOnContact, spellEffects.ExplodeOnContact };

    public static readonly string DefaultPath = Path.Combine(AppContext.BaseDirectory, "content", "data", FileName);

    /// <summary>
    /// The list starts as null, not empty, so Parse can tell a missing "containers" array, which it
    /// refuses, from an empty one, which it accepts as a catalogue without skills.
    /// </summary>
    private sealed class Document { public List<SkillContainerData>? containers = null; }

    public static IReadOnlyList<SkillContainerData> Load(string? path = null)
    {
        path ??= DefaultPath;
        return Parse(DataFile.Read(path, "Skill catalogue"), path);
    }

    /// <summary>Parses and checks a catalogue; every fault names the section, the skill and the field.</summary>
    public static IReadOnlyList<SkillContainerData> Parse(string json, string source = FileName)
    {
        var doc = DataFile.Parse<Document>(json, source, "not a skill catalogue, expected an object with a \"containers\" array");
        var list = doc?.containers ?? throw new InvalidDataException($"{source}: expected an object with a \"containers\" array.");
        if (list.Count > MaxEntries) throw new InvalidDataException($"{source}: {list.Count} sections; skill codes allow at most {MaxEntries}.");
        // One set serves every section, so a name may appear only once in the whole catalogue. The
        // comparison is ordinal: "Mend" and "mend" count as two names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i] ?? throw new InvalidDataException($"{source}: section {i} is null.");
            if (string.IsNullOrWhiteSpace(c.name)) throw new InvalidDataException($"{source}: section {i} has no name.");
            if (c.skills.Count > MaxEntries) throw new InvalidDataException($"{source}: section {i} ({c.name}) has {c.skills.Count} skills; skill codes allow at most {MaxEntries}.");
            for (int j = 0; j < c.skills.Count; j++)
            {
                var s = c.skills[j] ?? throw new InvalidDataException($"{source}: skill {i}{j} of {c.name} is null.");
                // Section index, then skill index, both from zero: the eighth skill of the third
                // section is reported as 27. An eleventh entry would need a third digit, hence the
                // limit checked above.
                string at = $"{source}: skill {i}{j} ({(s.name.Length > 0 ? s.name : "no name")})";
                Check(s, at, names);
            }
        }
        return list;
    }

    private static void Check(SkillData s, string at, HashSet<string> names)
    {
        if (string.IsNullOrWhiteSpace(s.name)) throw new InvalidDataException($"{at}: name is empty.");
        if (!names.Add(s.name)) throw new InvalidDataException($"{at}: the name is used twice.");
        if (!SkillLooks.IsKnown(s.look)) throw new InvalidDataException($"{at}: unknown look \"{s.look}\" (known: {string.Join(", ", SkillLooks.Kinds)}).");
        if (Array.IndexOf(SpawnPoints, s.spawnPoint) < 0) throw new InvalidDataException($"{at}: unknown spawnPoint \"{s.spawnPoint}\" (known: {string.Join(", ", SpawnPoints)}).");
        // The skill type decides which other fields must be filled: a boost needs its stat, a
        // conjuration its creature, and an empty type means a damaging spell with a spell type and
        // target tags. The creature is only tested for being present, not for being a known kind.
        switch (s.skillType)
        {
            case SkillsManager.Heal:
                break;
            case SkillsManager.BoostStat:
                if (Array.IndexOf(BoostTypes, s.type) < 0) throw new InvalidDataException($"{at}: a BoostStat skill needs type {string.Join(", ", BoostTypes)}, got \"{s.type}\".");
                break;
            case SkillsManager.Conjuration:
                if (s.creature.Length == 0) throw new InvalidDataException($"{at}: a Conjuration skill needs the creature it conjures.");
                break;
            case "":
                if (Array.IndexOf(SpellTypes, s.spellType) < 0) throw new InvalidDataException($"{at}: unknown spellType \"{s.spellType}\" (known: {string.Join(", ", SpellTypes)}).");
                if (s.tagsToEffect.Count == 0) throw new InvalidDataException($"{at}: a damaging spell needs tagsToEffect.");
                break;
            default:
                throw new InvalidDataException($"{at}: unknown skillType \"{s.skillType}\" (Heal, BoostStat, Conjuration, or none for a damaging spell).");
        }
        if (s.unlockCost < 0) throw new InvalidDataException($"{at}: unlockCost must be zero or more, got {s.unlockCost}.");
        // NaN compares false with everything, so the test for below zero alone would let it
        // through.
        if (!float.IsFinite(s.projectileSpawnDelay) || s.projectileSpawnDelay < 0f) throw new InvalidDataException($"{at}: projectileSpawnDelay must be zero or more, got {s.projectileSpawnDelay}.");
        // Only a heal may have negative amounts; the other three lists refuse them for every
        // skill.
        Levels3(at, "amount", s.amount, allowNegative: s.skillType == SkillsManager.Heal);
        Levels3(at, "duration", s.duration);
        Levels3(at, "range", s.range);
        Levels3(at, "manaCost", s.manaCost);
        // A beam or an area spreads its damage over its life: it needs one.
        if (s.spellType is spellEffects.ContinuosEffect or spellEffects.AreaOfEffect && s.duration.Any(d => d <= 0f))
            throw new InvalidDataException($"{at}: a {s.spellType} spell needs a duration above 0 at every level.");
        // Zero passes Levels3, so it is refused here where the spell cannot do without a range. An
        // area spell must pass both this test and the one for duration. Both look at the spell
        // type alone, so they also apply to a heal or boost that has one filled in.
        if (s.spellType is spellEffects.EffectOnContact or spellEffects.ExplodeOnContact or spellEffects.AreaOfEffect && s.range.Any(r => r <= 0f))
            throw new InvalidDataException($"{at}: a {s.spellType} spell needs a range above 0 at every level.");
    }

    /// <summary>
    /// Too few values are refused, but extra ones are allowed and still have to pass the number
    /// checks.
    /// </summary>
    private static void Levels3(string at, string field, List<float> values, bool allowNegative = false)
    {
        if (values.Count < Levels) throw new InvalidDataException($"{at}: {field} needs a value for each of the {Levels} levels, got {values.Count}.");
        foreach (var v in values)
            if (!float.IsFinite(v) || (!allowNegative && v < 0f))
                throw new InvalidDataException($"{at}: {field} values must be finite{(allowNegative ? "" : " and zero or more")}, got {v}.");
    }
}
