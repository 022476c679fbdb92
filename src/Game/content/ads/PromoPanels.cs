/*
 * Builds the banner and the rectangle that advertise other games, both through one Panel method
 * that differs only in layout. Panel creates the card and its widgets, hands the name, description
 * and icon widgets to a MyNativeAD on the outer object, and wires the clicks. A click on the card
 * goes to that component's OpenURL, while the close button runs the hide action supplied by the
 * caller. Text and picture stay empty here, since the game to show is not known while building.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Ads;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Services;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Game.Content.Ads;

/// <summary>
/// The two cross-promotion panels, a banner and a rectangle. Each panel object carries a
/// <see cref="MyNativeAD"/> and a button that opens the store page; its first child is the card
/// (icon, name, description, a play pill and a close button), switched off until a game is shown.
/// </summary>
public static class PromoPanels
{
    public const string BannerName = "PromoBanner";
    public const string RectangleName = "PromoRectangle";

    /// <summary>
    /// The hide actions are only stored here and run on a click. The caller may therefore pass ones
    /// that refer to an object it creates afterwards, as AdServicesFactory does with its manager.
    /// </summary>
    public static (SceneObject banner, SceneObject rectangle) Create(SceneObject canvas, Action hideBanner, Action hideRectangle)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var banner = Panel(canvas, BannerName, UiBuild.LowerCenter, new Vector2(-300f, 30f), new Vector2(1000f, 170f), wide: true, hideBanner);
        var rectangle = Panel(canvas, RectangleName, UiBuild.MiddleLeft, new Vector2(40f, 0f), new Vector2(560f, 620f), wide: false, hideRectangle);
        return (banner, rectangle);
    }

    /// <summary>
    /// The panel's name prefixes the names of its children, for example "PromoBannerIcon" and
    /// "PromoRectangleIcon", so the same widget in the two panels can be told apart.
    /// </summary>
    private static SceneObject Panel(SceneObject canvas, string name, Vector2 anchor, Vector2 at, Vector2 size, bool wide, Action hide)
    {
        var panel = canvas.CreateWidget(name, anchor, at, size);
        var content = UiKit.RoundedPanel(panel, name + "Content", UiBuild.Center, Vector2.Zero, size, UiStyle.CardColor, 24f);
        // The whole card is the store link; the close button on top of it takes its own clicks.
        var link = content.AddComponent<Button>();
        // Both branches must assign these three, because MyNativeAD is given them below whatever
        // the layout.
        UiImage icon;
        Text title, line;
        if (wide)
        {
            icon = Icon(content, name, UiBuild.MiddleLeft, new Vector2(24f, 0f), 122f);
            // The text starts at 170 because the icon takes 24 to 146, leaving a gap of 24. It
            // ends at 170 + 520 = 690, short of the Play pill, which begins at 1000 - 80 - 200 =
            // 720.
            title = UiKit.Label(content, name + "Name", "", UiBuild.UpperLeft, new Vector2(170f, -22f), new Vector2(520f, 56f),
                UiStyle.BodySize + 4f, bold: true, color: UiStyle.Accent, alignment: TextAlignment.MiddleLeft);
            line = UiKit.Label(content, name + "Description", "", UiBuild.UpperLeft, new Vector2(170f, -82f), new Vector2(520f, 70f),
                UiStyle.SmallSize, alignment: TextAlignment.UpperLeft);
            Pill(content, name, UiBuild.MiddleRight, new Vector2(-80f, 4f));
            Tag(content, name, UiBuild.LowerRight, new Vector2(-30f, 8f), TextAlignment.MiddleRight);
        }
        else
        {
            icon = Icon(content, name, UiBuild.UpperCenter, new Vector2(0f, -50f), 220f);
            title = UiKit.Label(content, name + "Name", "", UiBuild.UpperCenter, new Vector2(0f, -290f), new Vector2(500f, 64f),
                UiStyle.HeadingSize - 14f, bold: true, color: UiStyle.Accent);
            // Measured from the top, the description ends at 360 + 110 = 470 and the pill begins
            // at 620 - 60 - 76 = 484. A taller description would run into the pill.
            line = UiKit.Label(content, name + "Description", "", UiBuild.UpperCenter, new Vector2(0f, -360f), new Vector2(480f, 110f),
                UiStyle.BodySize - 4f);
            Pill(content, name, UiBuild.LowerCenter, new Vector2(0f, 60f));
            Tag(content, name, UiBuild.LowerCenter, new Vector2(0f, 14f), TextAlignment.MiddleCenter);
        }
        // This button lies inside the card that is itself a button, and its handler calls hide
        // without opening the store.
        UiKit.TextButton(content, name + "Close", "X", UiBuild.UpperRight, new Vector2(-10f, -10f), new Vector2(52f, 52f),
            () => { SoundsController.instance?.playSound(); hide(); }, fontSize: 28f);
        // The component sits on the outer panel and not on the card, so switching the card off
        // does not switch off the object that carries it.
        var native = panel.AddComponent<MyNativeAD>(m =>
        {
            m.uiNameText = title;
            m.uiDescriptionText = line;
            m.uiRawImage = icon;
        });
        link.onClick.AddCall(() => { SoundsController.instance?.playSound(); native.OpenURL(); });
        // Card and panel are switched off separately, so showing a game takes switching on both.
        content.SetActive(false);
        panel.SetActive(false);
        return panel;
    }

    private static void Tag(SceneObject parent, string name, Vector2 anchor, Vector2 at, TextAlignment alignment) =>
        UiKit.Label(parent, name + "Tag", "More from " + MenuPanels.StudioName, anchor, at, new Vector2(360f, 34f),
            UiStyle.SmallSize - 6f, color: UiStyle.MutedText, alignment: alignment);

    /// <summary>
    /// The icon ignores the pointer, so a click on it reaches the card's link. Its aspect is kept,
    /// so a picture that is not square is not stretched to the square widget.
    /// </summary>
    private static UiImage Icon(SceneObject parent, string name, Vector2 anchor, Vector2 at, float size)
    {
        var o = parent.CreateWidget(name + "Icon", anchor, at, new Vector2(size, size));
        return o.AddComponent<UiImage>(i => { i.preserveAspect = true; i.raycastTarget = false; });
    }

    /// <summary>
    /// The pill only looks like a button: it has no click handler and lets the pointer through to
    /// the card's link. Its radius of 38 is half its height of 76, which makes the ends fully
    /// round; change the two together.
    /// </summary>
    private static void Pill(SceneObject parent, string name, Vector2 anchor, Vector2 at)
    {
        var pill = parent.CreateWidget(name + "Play", anchor, at, new Vector2(200f, 76f));
        pill.AddComponent<Panel>(p => { p.color = UiStyle.PrimaryButton; p.cornerRadius = 38f; p.raycastTarget = false; });
        var t = pill.CreateStretched(name + "PlayText");
        t.AddComponent<Text>(x => { x.text = "Play"; x.fontSize = 34f; x.bold = true; x.color = UiStyle.TextColor; x.shadow = true; });
    }
}
