using System.Globalization;
using System.Text;

namespace Shadeborn.Game.Skills;

/// <summary>
/// The saved skill texts: a container's level string (one digit per skill, its level, "0" locked) and
/// the equipped-skills string (two characters per slot, a skill code or "NN"). Pure functions, so the
/// rules about padding, damaged characters and slot pairs are tested on their own.
/// </summary>
public static class SkillStrings
{
    public const string EmptySlot = "NN";

    /// <summary>The level string lengthened with "0" until it covers <paramref name="skillCount"/> skills; characters past the end stay.</summary>
    public static string PadLevels(string stored, int skillCount)
    {
        ArgumentNullException.ThrowIfNull(stored);
        return stored.Length >= skillCount ? stored : stored.PadRight(skillCount, '0');
    }

    /// <summary>
    /// The level at <paramref name="position"/>: its digit when that is a level the skill has values for.
    /// A character that is not a digit, or a level past <paramref name="maxLevel"/>, is damage: it reads
    /// as locked and <paramref name="damaged"/> is set.
    /// </summary>
    public static int LevelAt(string levels, int position, int maxLevel, out bool damaged)
    {
        damaged = false;
        if (position < 0 || position >= levels.Length) return 0;
        char c = levels[position];
        if (c < '0' || c > '9' || c - '0' > maxLevel)
        {
            damaged = true;
            return 0;
        }
        return c - '0';
    }

    /// <summary>
    /// The container's new level string with <paramref name="level"/> at <paramref name="position"/> and,
    /// at every other skill position, the stored character (padded with "0" where the stored text is short).
    /// Characters beyond the container's skills are not carried over.
    /// </summary>
    public static string WithLevel(string stored, int skillCount, int position, int level)
    {
        ArgumentNullException.ThrowIfNull(stored);
        if (level is < 0 or > 9) throw new ArgumentOutOfRangeException(nameof(level), level, "A level is stored as one digit.");
        var s = new StringBuilder(skillCount);
        for (int k = 0; k < skillCount; k++)
            s.Append(k == position ? (char)('0' + level) : k < stored.Length ? stored[k] : '0');
        return s.ToString();
    }

    /// <summary>The equipped-skills string lengthened with "NN" until it holds <paramref name="slots"/> pairs.</summary>
    public static string PadSlots(string stored, int slots)
    {
        ArgumentNullException.ThrowIfNull(stored);
        if (stored.Length >= 2 * slots) return stored;
        var s = new StringBuilder(stored);
        while (s.Length < 2 * slots) s.Append(EmptySlot);
        return s.ToString();
    }

    /// <summary>The two characters of slot <paramref name="slot"/>; "NN" when the string ends before them.</summary>
    public static string SlotCode(string equipped, int slot)
    {
        int at = 2 * slot;
        if (slot < 0 || at + 2 > equipped.Length) return EmptySlot;
        // Every cast reads its slot: the usual pairs (two digits, "NN") come without a new string.
        char a = equipped[at], b = equipped[at + 1];
        if (char.IsAsciiDigit(a) && char.IsAsciiDigit(b)) return Code(a - '0', b - '0');
        if (a == 'N' && b == 'N') return EmptySlot;
        return equipped.Substring(at, 2);
    }

    /// <summary>The equipped-skills string with slot <paramref name="slot"/> holding <paramref name="code"/>; other pairs (and a trailing odd character) kept.</summary>
    public static string WithSlot(string equipped, int slot, string code)
    {
        ArgumentNullException.ThrowIfNull(equipped);
        ArgumentNullException.ThrowIfNull(code);
        var s = new StringBuilder(equipped.Length);
        for (int k = 0; 2 * k < equipped.Length; k++)
        {
            int at = 2 * k;
            if (k == slot) s.Append(code);
            else s.Append(equipped, at, Math.Min(2, equipped.Length - at));
        }
        return s.ToString();
    }

    /// <summary>The code of skill <paramref name="skill"/> of container <paramref name="container"/>: the two indices in decimal.</summary>
    public static string Code(int container, int skill) =>
        (uint)container < 10 && (uint)skill < 10
            ? twoDigitCodes[container * 10 + skill]
            : container.ToString(CultureInfo.InvariantCulture) + skill.ToString(CultureInfo.InvariantCulture);

    // Every cast asks for its skill's code; the two-digit ones are made once.
    private static readonly string[] twoDigitCodes = Enumerable.Range(0, 100).Select(i => (i / 10).ToString(CultureInfo.InvariantCulture) + (i % 10).ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Splits a two-digit code into its container and skill indices; false for anything else.</summary>
    public static bool TryParseCode(string? code, out int container, out int skill)
    {
        container = skill = -1;
        if (code == null || code.Length != 2 || !char.IsAsciiDigit(code[0]) || !char.IsAsciiDigit(code[1])) return false;
        container = code[0] - '0';
        skill = code[1] - '0';
        return true;
    }
}
