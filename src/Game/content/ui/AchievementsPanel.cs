/*
 * Builds the achievements screen of the menu and the two buttons that swap it with that menu.
 * Create lays out title, list and Back button in one content widget, then gives the script the
 * section data, two row templates and the list viewport as container. No rows are made here: the
 * templates only carry a component whose fields point at the icon and texts to fill. The panel is
 * switched off before Create returns, and afterwards the click handlers switch panel and menu in
 * opposite directions.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Story;
using Shadeborn.Game.Progression;
using Shadeborn.Game.Services;
using UiImage = Shadeborn.Engine.UI.Image;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Ui;

/// <summary>What <see cref="AchievementsPanel.Create"/> made.</summary>
public sealed record AchievementsPanelParts(SceneObject Panel, AchievementsScript Script, ScrollList List, Button OpenButton, Button CloseButton);

/// <summary>The achievements screen of the main menu: a scrolling list of sections and their achievements.</summary>
public static class AchievementsPanel
{
    public const string PanelName = "AchievementsPanel", OpenButtonName = "AchievementsButton", CloseButtonName = "AchievementsCloseButton";
    /// <summary>
    /// RowWidth sizes both templates and the viewport, but the columns inside a box sit at fixed
    /// offsets and do not move with it.
    /// </summary>
    public const float RowWidth = 1400f, SectionHeight = 96f, BoxHeight = 132f;
    /// <summary>Canvas pixels between the list and the screen's top (under the title) and bottom (over the Back button).</summary>
    private const float ListTop = 170f, ListBottom = 170f;

    /// <summary>The screen under <paramref name="canvas"/>, with its open button in <paramref name="menu"/>'s lower left.</summary>
    public static AchievementsPanelParts Create(SceneObject canvas, SceneObject menu, List<AchievementsScript.Sections> sections)
    {
        var panel = UiKit.Screen(canvas, PanelName, UiStyle.Backdrop.WithAlpha(0.97f));
        // The rows need the reference screen's width; a large interface size on a small window shrinks the screen as one.
        var content = panel.CreateWidget("AchievementsContent", UiBuild.Center, Vector2.Zero, MenuPanels.ContentSize);
        content.AddComponent<MinimumCanvas>(m => m.minimum = MenuPanels.ContentSize);
        UiKit.Label(content, "Title", "Achievements", UiBuild.UpperCenter, new Vector2(0f, -40f), new Vector2(1200f, 110f), UiStyle.HeadingSize + 14f,
            bold: true, color: UiStyle.Accent);
        // Tall from under the title to over the Back button, so a taller screen (4:3) shows more rows, not a gap.
        var viewport = content.CreateWidget("AchievementsList", UiBuild.UpperCenter, Vector2.Zero, Vector2.Zero);
        var area = viewport.GetComponent<RectTransform>()!;
        // Both anchors share x = 0.5, so the width is fixed; in y they span 0 to 1, so the height
        // follows the parent.
        area.anchorMin = new Vector2(0.5f, 0f);
        area.anchorMax = new Vector2(0.5f, 1f);
        area.pivot = new Vector2(0.5f);
        // With stretched anchors the y size is added to the parent's height: a parent 1000 high
        // leaves 1000 - 340 = 660 for the list. The extra 40 in width holds the layout's left and
        // right padding of 20 each.
        area.sizeDelta = new Vector2(RowWidth + 40f, -(ListTop + ListBottom));
        // Shifts the centre by half the difference of the margins, which is 0 while both are 170.
        // With 200 on top and 100 below it would be -50, moving the list down to keep both margins
        // true.
        area.anchoredPosition = new Vector2(0f, (ListBottom - ListTop) * 0.5f);
        var list = viewport.AddComponent<ScrollList>();
        viewport.AddComponent<VerticalLayout>(l => { l.spacing = 12f; l.paddingLeft = 20f; l.paddingRight = 20f; l.paddingTop = 6f; l.paddingBottom = 6f; });
        var close = UiKit.TextButton(content, CloseButtonName, "Back", UiBuild.LowerCenter, new Vector2(0f, 40f), new Vector2(360f, 100f), primary: true);

        var script = panel.AddComponent<AchievementsScript>(a =>
        {
            a.sections = sections;
            a.sectionPrefab = SectionTemplate(canvas.World);
            a.boxPrefab = BoxTemplate(canvas.World);
            // The container is the same object that carries the scroll list and the vertical
            // layout, so rows placed under it are stacked and scrolled without positions of their
            // own.
            a.container = viewport;
        });
        panel.SetActive(false);

        // Goes into the menu's content widget if there is one, otherwise straight onto the menu.
        // Either way it is hidden together with the menu.
        var open = UiKit.TextButton(menu.Transform.Find(MenuPanels.ContentName)?.SceneObject ?? menu, OpenButtonName, "Achievements", UiBuild.LowerLeft, new Vector2(40f, 30f), new Vector2(420f, 96f), fontSize: 36f);
        open.onClick.AddCall(() =>
        {
            // Without a sound controller the click is silent and the screens still swap.
            SoundsController.instance?.playSound();
            menu.SetActive(false);
            panel.SetActive(true);
        });
        close.onClick.AddCall(() =>
        {
            SoundsController.instance?.playSound();
            panel.SetActive(false);
            menu.SetActive(true);
        });
        return new AchievementsPanelParts(panel, script, list, open, close);
    }

    private static SceneObject SectionTemplate(World world)
    {
        // The icon covers x 10 to 82 and the title starts at 100, which leaves 18 pixels between
        // them.
        var t = world.CreateTemplate("Achievement Section");
        t.AddComponent<RectTransform>(r => r.Place(UiBuild.UpperLeft, Vector2.Zero, new Vector2(RowWidth, SectionHeight)));
        var icon = t.CreateWidget("Icon", UiBuild.MiddleLeft, new Vector2(10f, 0f), new Vector2(72f, 72f))
            .AddComponent<UiImage>(i => { i.preserveAspect = true; i.raycastTarget = false; i.color = UiStyle.Accent; });
        var title = t.CreateStretched("Title", 100f, 0f, 0f, 0f).AddComponent<Text>(x =>
        {
            x.fontSize = 50f;
            x.bold = true;
            x.color = UiStyle.Accent;
            x.alignment = TextAlignment.MiddleLeft;
            x.shadow = true;
        });
        t.AddComponent<AchievementSection>(s => { s.icon = icon; s.title = title; });
        return t;
    }

    private static SceneObject BoxTemplate(World world)
    {
        var t = world.CreateTemplate("Achievement Box");
        t.AddComponent<RectTransform>(r => r.Place(UiBuild.UpperLeft, Vector2.Zero, new Vector2(RowWidth, BoxHeight)));
        t.AddComponent<Panel>(p =>
        {
            p.color = UiStyle.CardColor;
            p.cornerRadius = 18f;
            p.outlineColor = UiStyle.Outline;
            p.outlineWidth = 2f;
            // The card is only a backdrop, so it is kept from being a pointer target.
            p.raycastTarget = false;
        });
        var icon = t.CreateWidget("Icon", UiBuild.MiddleLeft, new Vector2(22f, 0f), new Vector2(96f, 96f))
            .AddComponent<UiImage>(i => { i.preserveAspect = true; i.raycastTarget = false; });
        // Columns across the 1400 wide row: icon 22 to 118, texts 140 to 1000, experience 1030 to
        // 1190, coins 1210 to 1370. Downwards the title takes 14 to 70 and the description 70 to
        // 120, inside the box height of 132.
        var title = Line(t, "Title", new Vector2(140f, -14f), new Vector2(860f, 56f), 40f, true, UiStyle.TextColor);
        var description = Line(t, "Description", new Vector2(140f, -70f), new Vector2(860f, 50f), 30f, false, UiStyle.MutedText);
        var exp = Line(t, "Exp", new Vector2(1030f, -40f), new Vector2(160f, 56f), 36f, true, Color.FromHex("#8FE8FF"));
        var coins = Line(t, "Coins", new Vector2(1210f, -40f), new Vector2(160f, 56f), 36f, true, UiStyle.Accent);
        // The captions are fixed words, so they are set here and not handed to the box component,
        // unlike the numbers above them.
        Line(t, "ExpCaption", new Vector2(1030f, -92f), new Vector2(160f, 30f), 22f, false, UiStyle.MutedText).text = "EXP";
        Line(t, "CoinsCaption", new Vector2(1210f, -92f), new Vector2(160f, 30f), 22f, false, UiStyle.MutedText).text = "COINS";
        t.AddComponent<AchievementBox>(b => { b.icon = icon; b.title = title; b.description = description; b.exp = exp; b.coins = coins; });
        return t;
    }

    /// <summary>
    /// Positions count from the parent's upper left corner, so a larger negative y lies lower. Bold
    /// lines also get the shadow.
    /// </summary>
    private static Text Line(SceneObject parent, string name, Vector2 at, Vector2 size, float fontSize, bool bold, Color color) =>
        parent.CreateWidget(name, UiBuild.UpperLeft, at, size).AddComponent<Text>(x =>
        {
            x.fontSize = fontSize;
            x.bold = bold;
            x.color = color;
            x.alignment = TextAlignment.MiddleLeft;
            x.shadow = bold;
        });
}
