/*
 * Builds the skill screen in code and returns handles to the parts that outside code must reach.
 * Create lays out a dimmed root, the main window and, through CreateEquipPanel, the slot choice;
 * it then adds skillTreeSctipt to the root and gives it the list, the points text and the two
 * templates. No click handler is attached here, so the returned buttons do nothing until they are
 * wired. Root and equip panel are both left inactive and have to be activated separately.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Skills;
using static Shadeborn.Game.Content.Hud.HudWidgets;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Hud;

/// <summary>
/// The skill window: a scrolling list of section titles and skill boxes (copied from the templates by
/// <see cref="skillTreeSctipt"/>), the unspent skill points, a close button, and the slot choice shown
/// over it when a skill is being equipped.
/// </summary>
public sealed class SkillWindow
{
    public const string RootName = "SkillWindow";
    public const string CloseButtonName = "CloseSkillsButton";
    public const string EquipPanelName = "SkillEquipPanel";
    /// <summary>Slot buttons of the equip panel are named this followed by the slot number, 1 to 4.</summary>
    public const string EquipSlotPrefix = "EquipSlot";
    public const string CancelEquipName = "CancelEquipButton";
    /// <summary>
    /// The width leaves 10 px free on each side of the list: the window is 1160 wide and the list
    /// is inset by 40 on both sides, which gives 1080. Changing it also shifts the space between
    /// the left and right columns of a box.
    /// </summary>
    public static readonly Vector2 BoxSize = new(1060f, 132f);

    public required SceneObject Root;
    /// <summary>
    /// Sits on Root itself, so it shares Root's active state.
    /// </summary>
    public required skillTreeSctipt Tree;
    public required SceneObject List;
    /// <summary>
    /// The same objects the tree copies from, so a change made to them here also shows in boxes
    /// copied later.
    /// </summary>
    public required SceneObject BoxTemplate, TitleTemplate;
    public required Text PointsText;
    public required Button Close;
    public required SceneObject EquipPanel;
    /// <summary>
    /// Index i is slot number i + 1, and EquipSlotIcons uses the same indices; both lists are
    /// filled in one loop and must stay the same length.
    /// </summary>
    public required List<Button> EquipSlots;
    public required List<Image> EquipSlotIcons;
    public required Button CancelEquip;

    /// <summary>
    /// The slot count only shapes the equip panel; the main window is the same for any value.
    /// </summary>
    public static SkillWindow Create(SceneObject canvas, int slots)
    {
        var world = canvas.World;
        var root = canvas.CreateStretched(RootName);
        root.AddComponent<Panel>(p => p.color = new Color(0f, 0f, 0f, 0.45f));
        var win = root.CreateWidget("Window", UiBuild.Center, Vector2.Zero, new Vector2(1160f, 1000f));
        win.AddComponent<FitInside>();
        win.AddComponent<ClearOfPopups>();
        Backdrop(win, WindowBacking, 24f, catchPointer: true);
        var title = win.CreateWidget("Title", UiBuild.UpperCenter, new Vector2(0f, -20f), new Vector2(700f, 60f));
        Label(title, "Text", "Skills", 44f).bold = true;

        var pointsRow = win.CreateWidget("PointsRow", UiBuild.UpperRight, new Vector2(-40f, -24f), new Vector2(330f, 56f));
        Label(pointsRow, "Caption", "Skill points", 28f, TextAlignment.MiddleLeft);
        var pointsBox = pointsRow.CreateWidget("Points", UiBuild.MiddleRight, Vector2.Zero, new Vector2(84f, 52f));
        Backdrop(pointsBox, Backing, 12f);
        // One text serves two holders: the tree receives it as skillPointsText and callers get it
        // as PointsText.
        var points = Label(pointsBox, "SkillPointsText", "0", 32f);
        points.color = Accent;

        // The vertical insets of 110 and 100 keep the list clear of the header, which ends 20 + 60
        // = 80 px down, and of the close button, whose top edge is 28 + 64 = 92 px up.
        var list = win.CreateStretched("Skills", 40f, 110f, 40f, 100f);
        list.AddComponent<ScrollList>(s => s.wheelSpeed = 1600f);
        list.AddComponent<VerticalLayout>(l => l.spacing = 10f);
        var (_, close) = TextButton(win, CloseButtonName, UiBuild.LowerCenter, new Vector2(0f, 28f), new Vector2(220f, 64f), "Close");

        // The panel is a child of the root, not of the window, so its dimming covers the whole
        // screen area and it disappears along with the root.
        var (equip, equipButtons, equipIcons, cancel) = CreateEquipPanel(root, slots);
        // The templates are made inside the configure step so that the tree holds them from the
        // start; the return below reads them back from its fields, which is why they can be taken
        // as non-null there.
        var tree = root.AddComponent<skillTreeSctipt>(t =>
        {
            t.skillsBoxPrefab = CreateBoxTemplate(world);
            t.skillsContainerTitlePrefab = CreateTitleTemplate(world);
            t.skillsContainer = list;
            t.skillPointsText = points;
        });
        root.SetActive(false);
        return new SkillWindow
        {
            Root = root, Tree = tree, List = list, BoxTemplate = tree.skillsBoxPrefab!, TitleTemplate = tree.skillsContainerTitlePrefab!,
            PointsText = points, Close = close, EquipPanel = equip, EquipSlots = equipButtons, EquipSlotIcons = equipIcons, CancelEquip = cancel,
        };
    }

    /// <summary>"Equip to slot": one button per slot with the icon of what it holds, and a cancel button.</summary>
    private static (SceneObject, List<Button>, List<Image>, Button) CreateEquipPanel(SceneObject root, int slots)
    {
        var panel = root.CreateStretched(EquipPanelName);
        panel.AddComponent<Panel>(p => { p.color = new Color(0f, 0f, 0f, 0.35f); p.raycastTarget = true; });
        // Each slot adds 150 px to a fixed 200, so four slots give a window 800 px wide.
        var win = panel.CreateWidget("Window", UiBuild.Center, Vector2.Zero, new Vector2(200f + slots * 150f, 330f));
        win.AddComponent<FitInside>();
        win.AddComponent<ClearOfPopups>();
        Backdrop(win, WindowBacking, 22f, catchPointer: true);
        var title = win.CreateWidget("Title", UiBuild.UpperCenter, new Vector2(0f, -20f), new Vector2(600f, 56f));
        Label(title, "Text", "Equip to slot", 38f).bold = true;
        var buttons = new List<Button>();
        var icons = new List<Image>();
        for (int i = 0; i < slots; i++)
        {
            // Centres the row on the window: with four slots the offsets are -225, -75, 75 and
            // 225, and buttons 124 px wide leave 26 px between neighbours. Names count from 1
            // while the lists count from 0.
            var o = win.CreateWidget(EquipSlotPrefix + (i + 1), UiBuild.Center, new Vector2((i - (slots - 1) * 0.5f) * 150f, 10f), new Vector2(124f, 124f));
            // A radius of half the 124 px side turns the square into a circle; the number badge
            // below does the same with 22 of 44.
            Backdrop(o, ButtonFace, 62f);
            buttons.Add(o.AddComponent<Button>());
            var icon = o.CreateStretched("Icon", 12f, 12f, 12f, 12f);
            icons.Add(icon.AddComponent<Image>(im => { im.preserveAspect = true; im.raycastTarget = false; }));
            // Shown once a skill is equipped in the slot: an image without a picture would fill the slot white.
            icon.SetActive(false);
            var number = o.CreateWidget("Number", UiBuild.LowerRight, new Vector2(6f, -6f), new Vector2(44f, 44f));
            Backdrop(number, Backing, 22f);
            Label(number, "Text", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 28f).bold = true;
        }
        var (_, cancel) = TextButton(win, CancelEquipName, UiBuild.LowerCenter, new Vector2(0f, 22f), new Vector2(200f, 56f), "Cancel", 28f);
        panel.SetActive(false);
        return (panel, buttons, icons, cancel);
    }

    /// <summary>A section title of the list.</summary>
    public static SceneObject CreateTitleTemplate(World world)
    {
        var t = world.CreateTemplate("SkillSection");
        // A template has no canvas parent to create it as a widget, so its RectTransform is added
        // by hand before the stretched text. It shares the box width so that titles line up with
        // the boxes.
        t.AddComponent<RectTransform>(r => r.Place(UiBuild.UpperCenter, Vector2.Zero, new Vector2(BoxSize.X, 54f)));
        var text = t.CreateStretched("Text", 12f, 0f, 0f, 0f).AddComponent<Text>(x =>
        {
            x.fontSize = 34f; x.bold = true; x.color = Accent; x.alignment = TextAlignment.MiddleLeft; x.wrap = false; x.shadow = true;
        });
        _ = text;
        return t;
    }

    /// <summary>
    /// One skill box: icon, name and description on the left; level, then unlock (with its cost),
    /// upgrade (with its cost) and equip on the right. A locked box offers only unlocking.
    /// </summary>
    public static SceneObject CreateBoxTemplate(World world)
    {
        // The columns are fixed offsets within 1060 px. From the left, the icon ends at 120 and
        // the texts run from 138 to 563; from the right, equip spans 16 to 146, the cost buttons
        // 160 to 370 and the level 400 to 484, so the level starts at 576. Widening the texts by
        // more than 13 px runs them into it.
        var t = world.CreateTemplate("SkillBox");
        t.AddComponent<RectTransform>(r => r.Place(UiBuild.UpperCenter, Vector2.Zero, BoxSize));
        Backdrop(t, Backing, 16f);
        var iconObj = t.CreateWidget("Icon", UiBuild.MiddleLeft, new Vector2(16f, 0f), new Vector2(104f, 104f));
        var icon = iconObj.AddComponent<Image>(i => { i.preserveAspect = true; i.raycastTarget = false; });
        var nameObj = t.CreateWidget("Name", UiBuild.UpperLeft, new Vector2(138f, -10f), new Vector2(425f, 50f));
        var name = nameObj.AddComponent<Text>(x => { x.fontSize = 34f; x.bold = true; x.alignment = TextAlignment.MiddleLeft; x.wrap = false; x.shadow = true; });
        var descObj = t.CreateWidget("Description", UiBuild.LowerLeft, new Vector2(138f, 8f), new Vector2(425f, 74f));
        var description = descObj.AddComponent<Text>(x => { x.fontSize = 22f; x.alignment = TextAlignment.UpperLeft; x.wrap = true; x.color = new Color(0.85f, 0.87f, 0.9f); });

        var levelObj = t.CreateWidget("Level", UiBuild.MiddleRight, new Vector2(-400f, 0f), new Vector2(84f, 96f));
        Backdrop(levelObj, ButtonFace, 14f);
        var levelCaption = levelObj.CreateWidget("Caption", UiBuild.UpperCenter, new Vector2(0f, -4f), new Vector2(84f, 32f));
        Label(levelCaption, "Text", "Level", 22f);
        var levelValue = levelObj.CreateWidget("Value", UiBuild.LowerCenter, new Vector2(0f, 6f), new Vector2(84f, 52f));
        var level = Label(levelValue, "Text", "0", 40f);
        level.bold = true;

        var (unlock, unlockCost) = CostButton(t, "Unlock", "Unlock", new Vector2(-160f, 0f), new Color(0.2f, 0.45f, 0.3f, 0.95f));
        // Takes exactly the same place as the unlock button, so only one of the two may be active
        // at a time; the template starts with unlock showing.
        var (upgrade, upgradeCost) = CostButton(t, "Upgrade", "Upgrade", new Vector2(-160f, 0f), new Color(0.22f, 0.32f, 0.55f, 0.95f));
        upgrade.SetActive(false);
        var (equip, _) = TextButton(t, "Equip", UiBuild.MiddleRight, new Vector2(-16f, 0f), new Vector2(130f, 96f), "Equip", 28f);
        equip.SetActive(false);

        // The box gets the button objects rather than their Button components, so it can show and
        // hide them whole.
        t.AddComponent<skillBox>(b =>
        {
            b.iconImage = icon;
            b.NameText = name;
            b.DescriptionText = description;
            b.unlockCostText = unlockCost;
            b.upgradeCostText = upgradeCost;
            b.currentLevelText = level;
            b.unlockButtonObj = unlock;
            b.upgradeButtonObj = upgrade;
            b.equipButtonObj = equip;
        });
        return t;
    }

    /// <summary>A button with a caption over a cost: a point badge and the number (the text the box reads the cost from).</summary>
    private static (SceneObject obj, Text cost) CostButton(SceneObject box, string name, string caption, Vector2 position, Color face)
    {
        var o = box.CreateWidget(name, UiBuild.MiddleRight, position, new Vector2(210f, 96f));
        o.AddComponent<Panel>(p => { p.color = face; p.cornerRadius = 14f; p.outlineColor = Outline; p.outlineWidth = 2f; });
        o.AddComponent<Button>();
        var top = o.CreateWidget("Caption", UiBuild.UpperCenter, new Vector2(0f, -6f), new Vector2(200f, 42f));
        Label(top, "Text", caption, 28f).bold = true;
        var bottom = o.CreateWidget("Cost", UiBuild.LowerCenter, new Vector2(0f, 6f), new Vector2(200f, 40f));
        // Caption and value fill the same 200 px row and are kept apart by alignment alone: the
        // number starts 40 px from the left and the word ends 30 px from the right, reading as "3
        // points". A long number would run into the word.
        Label(bottom, "Caption", "points", 22f, TextAlignment.MiddleRight, 30f).color = new Color(0.85f, 0.87f, 0.9f);
        var cost = Label(bottom, "Value", "0", 30f, TextAlignment.MiddleLeft, 40f);
        cost.color = Accent;
        cost.bold = true;
        return (o, cost);
    }
}
