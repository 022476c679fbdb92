using System.Globalization;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Content.Hud;

/// <summary>
/// The "current / max UNIT" line of a bar, each number whole (halves away from zero) with at least two
/// digits. The text is rebuilt only when a shown number changes, so a regenerating bar allocates nothing.
/// </summary>
internal struct AmountText
{
    private int shownCurrent, shownMax;
    private Text? shownOn;

    public static int Whole(float v)
    {
        if (float.IsNaN(v)) return 0;
        double r = Math.Round((double)v, MidpointRounding.AwayFromZero);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }

    public static string Format(float current, float max, string unit) => Format(Whole(current), Whole(max), unit);

    private static string Format(int current, int max, string unit) =>
        current.ToString("00", CultureInfo.InvariantCulture) + " / " + max.ToString("00", CultureInfo.InvariantCulture) + " " + unit;

    public void Apply(Text? text, float current, float max, string unit)
    {
        if (text == null) return;
        int c = Whole(current), m = Whole(max);
        if (ReferenceEquals(text, shownOn) && c == shownCurrent && m == shownMax) return;
        text.text = Format(c, m, unit);
        shownOn = text;
        shownCurrent = c;
        shownMax = m;
    }
}
