using System.Globalization;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Content.Hud;

/// <summary>
/// The "current / max UNIT" line of a bar, each number whole (halves away from zero) with at least two
/// digits, or as it is when <see cref="plain"/>. The text changes only when a shown number changes; the
/// lines for every current amount from 0 to the maximum are made once per maximum, so a bar that is hit
/// and regenerates, or experience that flows in, allocates nothing.
/// </summary>
internal struct AmountText
{
    /// <summary>Maxima above this get their lines made as they are shown rather than all at once.</summary>
    public const int MaxLinesMadeAhead = 4096;

    /// <summary>Numbers without the two-digit padding ("5 / 100 XP").</summary>
    public bool plain;

    private int shownCurrent, shownMax;
    private Text? shownOn;
    private string?[]? lines;
    private int linesMax;
    private string? linesUnit;

    public static int Whole(float v)
    {
        if (float.IsNaN(v)) return 0;
        double r = Math.Round((double)v, MidpointRounding.AwayFromZero);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }

    public static string Format(float current, float max, string unit) => Format(Whole(current), Whole(max), unit, plain: false);

    private static string Format(int current, int max, string unit, bool plain)
    {
        string digits = plain ? "0" : "00";
        return current.ToString(digits, CultureInfo.InvariantCulture) + " / " + max.ToString(digits, CultureInfo.InvariantCulture) + " " + unit;
    }

    /// <summary>The line for current of max, from the lines made for this maximum when it is in their range.</summary>
    public string Line(int current, int max, string unit)
    {
        if (max < 0 || max > MaxLinesMadeAhead) return Format(current, max, unit, plain);
        if (lines == null || linesMax != max || !ReferenceEquals(linesUnit, unit))
        {
            lines = new string?[max + 1];
            for (int i = 0; i <= max; i++) lines[i] = Format(i, max, unit, plain);
            linesMax = max;
            linesUnit = unit;
        }
        return current >= 0 && current <= max ? lines[current]! : Format(current, max, unit, plain);
    }

    public void Apply(Text? text, float current, float max, string unit)
    {
        if (text == null) return;
        int c = Whole(current), m = Whole(max);
        if (ReferenceEquals(text, shownOn) && c == shownCurrent && m == shownMax) return;
        text.text = Line(c, m, unit);
        shownOn = text;
        shownCurrent = c;
        shownMax = m;
    }
}
