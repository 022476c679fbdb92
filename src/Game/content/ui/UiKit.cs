/*
 * Builds the game's widgets as small subtrees of scene objects. The builder methods create a child
 * of the given parent, set up its components inside the AddComponent callback, and return what the
 * caller goes on working with: the scene object for containers, the component for texts, controls
 * and bars. Colours and sizes come from UiStyle unless an argument replaces them. Buttons, toggles
 * and sliders all pass through Feedback, so they share one pair of hover and press tints. Values
 * that change later, such as a bar's fill or a number's text, are set by the caller on the
 * returned component.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using UiImage = Shadeborn.Engine.UI.Image;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Ui;

/// <summary>The widget shorthands every panel of the game is built from, in the shared style.</summary>
public static class UiKit
{
    /// <summary>A rounded, outlined panel of fixed size anchored at a point of the parent.</summary>
    public static SceneObject RoundedPanel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, float radius = UiStyle.Radius)
    {
        var o = parent.CreateWidget(name, anchor, position, size);
        o.AddComponent<Panel>(p =>
        {
            // The colour is nullable because a default argument must be a compile-time constant,
            // which a Color is not; null therefore stands for the shared panel colour. The radius
            // is a const float and can be a default directly.
            p.color = color ?? UiStyle.PanelColor;
            p.cornerRadius = radius;
            p.outlineColor = UiStyle.Outline;
            p.outlineWidth = 2f;
        });
        return o;
    }

    /// <summary>A full-size panel (a screen): fills the parent, drawn in <paramref name="color"/>.</summary>
    public static SceneObject Screen(SceneObject parent, string name, Color color)
    {
        var o = parent.CreateStretched(name);
        o.AddComponent<Panel>(p => p.color = color);
        return o;
    }

    /// <summary>A transparent full-size group that holds widgets without drawing or catching anything.</summary>
    public static SceneObject Group(SceneObject parent, string name) => parent.CreateStretched(name);

    /// <summary>
    /// Places one shadowed line of text and returns its Text component, so the caller can change
    /// the wording later. ValueText and the caption of LabeledSlider are built through it, so a
    /// change to the shadow or the fallback colour here reaches them too, but not the captions of
    /// TextButton and LabeledToggle, which set up their own Text.
    /// </summary>
    public static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = UiStyle.BodySize, bool bold = false, Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var o = parent.CreateWidget(name, anchor, position, size);
        return o.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.bold = bold;
            t.color = color ?? UiStyle.TextColor;
            t.alignment = alignment;
            t.shadow = true;
        });
    }

    /// <summary>A rounded text button; <paramref name="onClick"/> is wired as its designer call.</summary>
    public static Button TextButton(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, bool primary = false, float fontSize = 40f)
    {
        var o = parent.CreateWidget(name, anchor, position, size);
        o.AddComponent<Panel>(p =>
        {
            // A primary button differs in both fill and outline; radius, outline width and text
            // colour stay the same, so the two kinds line up side by side.
            p.color = primary ? UiStyle.PrimaryButton : UiStyle.ButtonColor;
            p.cornerRadius = UiStyle.ButtonRadius;
            p.outlineColor = primary ? UiStyle.Accent : UiStyle.Outline;
            p.outlineWidth = 2f;
        });
        // Feedback takes a Selectable, so it can serve directly as the setup callback of a Button.
        // Toggles and sliders call it from inside a lambda because they have more to set.
        var b = o.AddComponent<Button>(Feedback);
        // Without a handler the button is still built and returned, and a call can be added to its
        // onClick afterwards.
        if (onClick != null) b.onClick.AddCall(onClick);
        var t = o.CreateStretched("Label", 12, 4, 12, 4);
        t.AddComponent<Text>(x =>
        {
            x.text = label;
            x.fontSize = fontSize;
            x.bold = true;
            x.color = UiStyle.TextColor;
            x.shadow = true;
        });
        return b;
    }

    /// <summary>Hover brightens a control, a press darkens it, so the pointer's effect shows before the click.</summary>
    public static readonly Color HoverTint = new(1.45f, 1.45f, 1.45f), PressedTint = new(0.62f, 0.62f, 0.62f);

    /// <summary>
    /// Sets the two pointer tints and leaves the control's other colours as they are. A new kind of
    /// control has to call this to react like the rest.
    /// </summary>
    public static void Feedback(Selectable s)
    {
        s.highlightedColor = HoverTint;
        s.pressedColor = PressedTint;
    }

    /// <summary>A check box with its caption on the right.</summary>
    public static Toggle LabeledToggle(SceneObject parent, string name, string caption, Vector2 position, float width = 600f)
    {
        var o = parent.CreateWidget(name, UiBuild.UpperLeft, position, new Vector2(width, 60f));
        var toggle = o.AddComponent<Toggle>(t =>
        {
            Feedback(t);
            t.boxColor = new Color(1f, 1f, 1f, 0.18f);
            t.checkColor = UiStyle.Accent;
        });
        // The inset of 80 keeps the caption clear of the box: at the default width of 600 the text
        // has 520 left. A narrower toggle shortens the caption's room, not the box's.
        var label = o.CreateStretched("Label", 80f, 0f, 0f, 0f);
        label.AddComponent<Text>(t =>
        {
            t.text = caption;
            t.fontSize = UiStyle.BodySize;
            t.color = UiStyle.TextColor;
            t.alignment = TextAlignment.MiddleLeft;
            t.shadow = true;
            // The caption lies over the toggle's own rectangle; as it takes no pointer hits, a
            // click on the words reaches the toggle.
            t.raycastTarget = false;
        });
        return toggle;
    }

    /// <summary>A right-aligned number beside a control (a slider's percentage, a scale).</summary>
    public static Text ValueText(SceneObject parent, string name, Vector2 position, float width = 110f) =>
        Label(parent, name, "", UiBuild.UpperLeft, position, new Vector2(width, 60f), UiStyle.BodySize, bold: true,
            color: UiStyle.Accent, alignment: TextAlignment.MiddleRight);

    /// <summary>A round button showing an icon.</summary>
    public static Button IconButton(SceneObject parent, string name, Sprite icon, Vector2 anchor, Vector2 position, float size, Action? onClick = null)
    {
        var o = parent.CreateWidget(name, anchor, position, new Vector2(size, size));
        o.AddComponent<UiImage>(i => { i.sprite = Sprites.Circle; i.color = UiStyle.PanelColor; });
        var b = o.AddComponent<Button>(Feedback);
        if (onClick != null) b.onClick.AddCall(onClick);
        var ring = o.CreateStretched("Ring");
        // The ring covers the whole button, so it must not catch the pointer; the icon below is
        // set the same way, which leaves the circle on the button's own object as the target.
        ring.AddComponent<UiImage>(i => { i.sprite = Sprites.Ring; i.color = UiStyle.Outline.WithAlpha(0.35f); i.raycastTarget = false; });
        // The icon is inset by 24% on each side and gets the middle 52%: a button of size 100 has
        // insets of 24 and an icon area of 52.
        float inset = size * 0.24f;
        var ic = o.CreateStretched("Icon", inset, inset, inset, inset);
        ic.AddComponent<UiImage>(i => { i.sprite = icon; i.raycastTarget = false; i.preserveAspect = true; });
        return b;
    }

    /// <summary>A horizontal slider 0..1 with its caption on the left.</summary>
    public static Slider LabeledSlider(SceneObject parent, string name, string caption, Vector2 position, float width = 520f)
    {
        // The caption is a sibling of the slider, not its child, so hiding or moving the returned
        // slider leaves the caption where it is.
        Label(parent, name + "Label", caption, UiBuild.UpperLeft, position, new Vector2(260, 60),
            UiStyle.BodySize, alignment: TextAlignment.MiddleLeft);
        // The slider starts 280 to the right of the caption's position, 20 past the caption's
        // width of 260. The whole row is therefore 280 + width, or 800 by default.
        var o = parent.CreateWidget(name, UiBuild.UpperLeft, position + new Vector2(280, 0), new Vector2(width, 60));
        return o.AddComponent<Slider>(s =>
        {
            Feedback(s);
            s.trackColor = new Color(1f, 1f, 1f, 0.18f);
            s.fillColor = UiStyle.Accent;
            s.handleColor = Color.White;
        });
    }

    /// <summary>A rounded bar filled from the left; returns the fill image (fill amount 0..1).</summary>
    public static UiImage ProgressBar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var back = parent.CreateWidget(name, anchor, position, size);
        // A radius of half the height turns the ends into semicircles: a bar 20 high gets a radius
        // of 10.
        back.AddComponent<Panel>(p => { p.color = new Color(1f, 1f, 1f, 0.12f); p.cornerRadius = size.Y * 0.5f; });
        var fill = back.CreateStretched(name + "Fill");
        return fill.AddComponent<UiImage>(i =>
        {
            // The fill has its own sprite at the bar's size, with the same corner radius as the
            // back, so a full bar matches the back's outline. The casts drop fractions: a width of
            // 300.7 gives a sprite 300 wide.
            i.sprite = SpriteFactory.RoundedRect((int)size.X, (int)size.Y, size.Y * 0.5f);
            i.color = UiStyle.Accent;
            i.fillMethod = FillMethod.Horizontal;
            // The bar starts empty; the caller moves it by setting fillAmount on the returned
            // image.
            i.fillAmount = 0f;
            i.raycastTarget = false;
        });
    }
}
