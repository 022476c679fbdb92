/*
 * Builds the weapon button and the hidden selection window on the canvas, plus a box template that
 * is created in the world rather than under the window. Create makes the widgets without linking
 * them to a manager. ApplyTo then gives a weaponsManager the objects it works with, and Wire
 * connects the open and close clicks to that manager.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Interactions;
using static Shadeborn.Game.Content.Hud.HudWidgets;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Hud;

/// <summary>
/// The weapon button (showing the equipped weapon) and the weapon-selection panel: a column of boxes,
/// one per unlocked weapon, copied from <see cref="BoxTemplate"/> into <see cref="Area"/>.
/// </summary>
public sealed class WeaponPanel
{
    public required SceneObject ButtonObject;
    public required Button OpenButton;
    public required Image CurrentWeaponImage;
    /// <summary>
    /// Holds the shade and the window, so switching this one object shows or hides both.
    /// </summary>
    public required SceneObject Root;
    public required SceneObject Area;
    public required SceneObject BoxTemplate;
    public required Button Close;

    /// <summary>
    /// Sets the template's size and also the width of its name text, so a change to X resizes both.
    /// </summary>
    public static readonly Vector2 BoxSize = new(520f, 110f);

    public static WeaponPanel Create(SceneObject canvas)
    {
        var buttonObj = canvas.CreateWidget("WeaponButton", UiBuild.LowerRight, new Vector2(-420f, 60f), new Vector2(130f, 130f));
        Backdrop(buttonObj, ButtonFace, 65f);
        var open = buttonObj.AddComponent<Button>();
        // Insets of 18 on each side leave the icon a 94 by 94 area inside the 130 button. With
        // raycastTarget off, the image does not take clicks meant for the button.
        var current = buttonObj.CreateStretched("CurrentWeapon", 18f, 18f, 18f, 18f)
            .AddComponent<Image>(i => { i.preserveAspect = true; i.raycastTarget = false; });

        var root = canvas.CreateStretched("WeaponSelectionPanel");
        root.AddComponent<Panel>(p => p.color = new Color(0f, 0f, 0f, 0.45f));
        var win = root.CreateWidget("Window", UiBuild.Center, Vector2.Zero, new Vector2(600f, 720f));
        win.AddComponent<FitInside>();
        win.AddComponent<ClearOfPopups>();
        Backdrop(win, WindowBacking, 24f, catchPointer: true);
        var title = win.CreateWidget("Title", UiBuild.UpperCenter, new Vector2(0f, -20f), new Vector2(560f, 60f));
        Label(title, "Text", "Weapons", 44f).bold = true;
        var area = win.CreateStretched("Boxes", 40f, 120f, 40f, 100f);
        // The layout stacks the boxes, so code that adds one parents it to Area and need not work
        // out its position.
        area.AddComponent<VerticalLayout>(l => l.spacing = 14f);
        var (_, close) = TextButton(win, "CloseWeaponsButton", UiBuild.LowerCenter, new Vector2(0f, 30f), new Vector2(220f, 64f), "Close");
        root.SetActive(false);

        return new WeaponPanel
        {
            ButtonObject = buttonObj, OpenButton = open, CurrentWeaponImage = current,
            Root = root, Area = area, BoxTemplate = CreateBoxTemplate(canvas.World), Close = close,
        };
    }

    /// <summary>One selection box: icon on the left, name beside it; the whole box is the button.</summary>
    public static SceneObject CreateBoxTemplate(World world)
    {
        var t = world.CreateTemplate("WeaponBox");
        t.AddComponent<RectTransform>(r => r.Place(UiBuild.UpperCenter, Vector2.Zero, BoxSize));
        Backdrop(t, ButtonFace, 18f);
        t.AddComponent<Button>();
        var iconObj = t.CreateWidget("Icon", UiBuild.MiddleLeft, new Vector2(14f, 0f), new Vector2(86f, 86f));
        var icon = iconObj.AddComponent<Image>(i => { i.preserveAspect = true; i.raycastTarget = false; });
        // The icon ends at 14 + 86 = 100 and the name starts 24 further on, at 124. Its width of
        // 520 - 140 = 380 ends at 504, which leaves 16 to the box's right edge.
        var nameObj = t.CreateWidget("Name", UiBuild.MiddleLeft, new Vector2(124f, 0f), new Vector2(BoxSize.X - 140f, 80f));
        var name = nameObj.AddComponent<Text>(x => { x.fontSize = 38f; x.alignment = TextAlignment.MiddleLeft; x.wrap = false; });
        // Comes after the icon and the name because it takes references to both components.
        t.AddComponent<WeaponsBox>(b => { b.weaponIcon = icon; b.weaponName = name; });
        return t;
    }

    /// <summary>Hands the panel to the weapon manager (call inside its configure step).</summary>
    public void ApplyTo(weaponsManager m)
    {
        m.weaponsSelectionPanel = Root;
        m.panelArea = Area;
        m.weaponBoxPrefab = BoxTemplate;
        m.currentWeaponImage = CurrentWeaponImage;
    }

    /// <summary>The open and close buttons call the manager.</summary>
    public void Wire(weaponsManager m)
    {
        // Both calls are bound to this m, so the buttons go on calling that instance; another
        // manager needs its own Wire call.
        OpenButton.onClick.AddCall(m.openWeaponSelectionPanel);
        Close.onClick.AddCall(m.closeWeaponSelectionPanel);
    }
}
