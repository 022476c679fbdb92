using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Content.Ui;

/// <summary>The interface's one palette and sizes: dark translucent rounded panels, warm gold accents.</summary>
public static class UiStyle
{
    public static readonly UiColor PanelColor = new(0.06f, 0.07f, 0.1f, 0.82f);
    public static readonly UiColor CardColor = new(0.1f, 0.11f, 0.16f, 0.94f);
    public static readonly UiColor Outline = new(1f, 1f, 1f, 0.14f);
    public static readonly UiColor Accent = UiColor.FromHex("#F2C14E");
    public static readonly UiColor AccentDark = UiColor.FromHex("#B8862B");
    public static readonly UiColor ButtonColor = new(0.17f, 0.19f, 0.26f, 0.95f);
    public static readonly UiColor PrimaryButton = UiColor.FromHex("#D9892B");
    public static readonly UiColor TextColor = new(0.96f, 0.95f, 0.92f);
    public static readonly UiColor MutedText = new(0.72f, 0.74f, 0.8f);
    public static readonly UiColor Backdrop = UiColor.FromHex("#0E1622");
    public static readonly UiColor Veil = new(0.02f, 0.03f, 0.05f, 1f);

    public const float Radius = 26f;
    public const float ButtonRadius = 20f;
    public const float TitleSize = 120f;
    public const float HeadingSize = 56f;
    public const float BodySize = 34f;
    public const float SmallSize = 26f;
}
