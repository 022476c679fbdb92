/*
 * Holds the colours and sizes that UiKit falls back on when a caller gives none. The sizes are
 * const so that they can serve as default arguments, as Radius and BodySize do in UiKit; the
 * colours are objects made at run time, so methods there take a nullable Color and look up the
 * default inside.
 */
using Shadeborn.Engine.UI;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Ui;

/// <summary>The interface's one palette and sizes: dark translucent rounded panels, warm gold accents.</summary>
public static class UiStyle
{
    /// <summary>
    /// The fourth number is the opacity: at 0.82 some of the scene shows through, while CardColor
    /// at 0.94 hides nearly all of it.
    /// </summary>
    public static readonly Color PanelColor = new(0.06f, 0.07f, 0.1f, 0.82f);
    public static readonly Color CardColor = new(0.1f, 0.11f, 0.16f, 0.94f);
    public static readonly Color Outline = new(1f, 1f, 1f, 0.14f);
    public static readonly Color Accent = Color.FromHex("#F2C14E");
    public static readonly Color AccentDark = Color.FromHex("#B8862B");
    public static readonly Color ButtonColor = new(0.17f, 0.19f, 0.26f, 0.95f);
    public static readonly Color PrimaryButton = Color.FromHex("#D9892B");
    public static readonly Color TextColor = new(0.96f, 0.95f, 0.92f);
    public static readonly Color MutedText = new(0.72f, 0.74f, 0.8f);
    public static readonly Color Backdrop = Color.FromHex("#0E1622");
    public static readonly Color Veil = new(0.02f, 0.03f, 0.05f, 1f);

    public const float Radius = 26f;
    public const float ButtonRadius = 20f;
    public const float TitleSize = 120f;
    public const float HeadingSize = 56f;
    public const float BodySize = 34f;
    public const float SmallSize = 26f;
}
