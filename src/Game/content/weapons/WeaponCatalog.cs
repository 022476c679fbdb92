/*
 * Loads the weapon list and rejects it as a whole at the first fault, with an InvalidDataException
 * that says where the fault is. Load reads the text and hands it to Parse, which checks the
 * entries in list order. Model and effect names are checked against WeaponModels and HitEffects,
 * the classes that later build from them, so a misspelt name is reported here with its weapon
 * instead of failing during building.
 */
namespace Shadeborn.Game.Content.Weapons;

/// <summary>Reads and checks the weapon list (content/data/weapons.json). A weapon's number is its place in the list.</summary>
public static class WeaponCatalog
{
    public const string FileName = "weapons.json";

    public static readonly string DefaultPath = Path.Combine(AppContext.BaseDirectory, "content", "data", FileName);

    private sealed class Document { public List<WeaponData>? weapons = null; }

    public static IReadOnlyList<WeaponData> Load(string? path = null)
    {
        path ??= DefaultPath;
        return Parse(DataFile.Read(path, "Weapon list"), path);
    }

    /// <summary>Parses and checks a weapon list; every fault names the weapon and the field.</summary>
    public static IReadOnlyList<WeaponData> Parse(string json, string source = FileName)
    {
        var doc = DataFile.Parse<Document>(json, source, "not a weapon list, expected an object with a \"weapons\" array");
        // A missing document and a missing "weapons" array both end here as null and give the same
        // message.
        var list = doc?.weapons ?? throw new InvalidDataException($"{source}: expected an object with a \"weapons\" array.");
        if (list.Count == 0) throw new InvalidDataException($"{source}: the weapon list is empty; weapon 0 is equipped at every start.");

        // Names are compared exactly, so "Axe" and "axe" count as two different weapons.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i] ?? throw new InvalidDataException($"{source}: weapon {i} is null.");
            // This prefix is made before the name is checked, so an entry with an empty name can
            // still be found by its number.
            string at = $"{source}: weapon {i} ({(w.Name.Length > 0 ? w.Name : "no name")})";
            if (string.IsNullOrWhiteSpace(w.Name)) throw new InvalidDataException($"{at}: Name is empty.");
            if (!names.Add(w.Name)) throw new InvalidDataException($"{at}: the name is used twice.");
            if (!WeaponModels.IsKnown(w.model)) throw new InvalidDataException($"{at}: unknown model \"{w.model}\" (known: {string.Join(", ", WeaponModels.Kinds)}).");
            if (!HitEffects.IsKnown(w.hitEffect)) throw new InvalidDataException($"{at}: unknown hitEffect \"{w.hitEffect}\" (known: {string.Join(", ", HitEffects.Kinds)}).");
            Positive(at, "damageDealt", w.damageDealt, allowZero: true);
            Positive(at, "comboMultiplier", w.comboMultiplier, allowZero: true);
            Positive(at, "playerWalkSpeedWhileCarrying", w.playerWalkSpeedWhileCarrying);
            Positive(at, "playerRunSpeedWhileCarrying", w.playerRunSpeedWhileCarrying);
            Positive(at, "range", w.range);
            // The speed is checked for projectile weapons alone; a melee entry can leave it at
            // zero.
            if (w.isProjectileWeapon) Positive(at, "projectileSpeed", w.projectileSpeed);
        }
        return list;
    }

    /// <summary>
    /// NaN and infinity need the IsFinite test: NaN &lt; 0 and NaN == 0 are both false, so the
    /// comparisons alone would let NaN through.
    /// </summary>
    private static void Positive(string at, string field, float value, bool allowZero = false)
    {
        if (!float.IsFinite(value) || value < 0f || (!allowZero && value == 0f))
            throw new InvalidDataException($"{at}: {field} must be {(allowZero ? "zero or more" : "more than zero")}, got {value}.");
    }
}
