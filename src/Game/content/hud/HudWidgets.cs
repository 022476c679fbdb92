using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Hud;

/// <summary>Colours and small builders shared by the fighting HUD's factories.</summary>
internal static class HudWidgets
{
    public static readonly Color Backing = new(0.05f, 0.06f, 0.08f, 0.72f);
    public static readonly Color WindowBacking = new(0.08f, 0.09f, 0.12f, 0.94f);
    public static readonly Color Outline = new(1f, 1f, 1f, 0.16f);
    public static readonly Color HealthRed = new(0.86f, 0.18f, 0.2f);
    /// <summary>The fill of a companion's bar, so friends read apart from the red-barred creatures they fight.</summary>
    public static readonly Color AllyGreen = new(0.3f, 0.82f, 0.36f);
    public static readonly Color ManaBlue = new(0.22f, 0.45f, 0.95f);
    public static readonly Color ExpGold = new(0.98f, 0.78f, 0.25f);
    public static readonly Color ButtonFace = new(0.18f, 0.2f, 0.26f, 0.92f);
    public static readonly Color Accent = new(0.98f, 0.78f, 0.25f);

    /// <summary>A rounded backing; it catches the pointer only when asked (windows block clicks to the game).</summary>
    public static Panel Backdrop(SceneObject o, Color color, float radius = 12f, bool catchPointer = false) =>
        o.AddComponent<Panel>(p => { p.color = color; p.cornerRadius = radius; p.outlineColor = Outline; p.outlineWidth = 2f; p.raycastTarget = catchPointer; });

    public static Text Label(SceneObject parent, string name, string text, float size, TextAlignment align = TextAlignment.MiddleCenter, float inset = 0f)
    {
        var o = parent.CreateStretched(name, inset, 0f, inset, 0f);
        return o.AddComponent<Text>(t => { t.text = text; t.fontSize = size; t.alignment = align; t.shadow = true; t.wrap = false; });
    }

    /// <summary>A filled bar: a dark track, a fill from the left inset by 4 px, and a centred value text.</summary>
    public static (Image fill, Text text) Bar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string text)
    {
        var track = parent.CreateWidget(name, anchor, position, size);
        Backdrop(track, Backing, size.Y * 0.5f);
        var fillObj = track.CreateStretched("Fill", 4f, 4f, 4f, 4f);
        var fill = fillObj.AddComponent<Image>(i => { i.color = color; i.fillMethod = FillMethod.Horizontal; i.raycastTarget = false; });
        var label = Label(track, "Value", text, MathF.Min(28f, size.Y * 0.72f));
        return (fill, label);
    }

    /// <summary>A rounded button with a caption; <paramref name="onClick"/> is wired as its designer call.</summary>
    public static (SceneObject obj, Button button) TextButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, float fontSize = 30f)
    {
        var o = parent.CreateWidget(name, anchor, position, size);
        Backdrop(o, ButtonFace, 14f);
        var button = o.AddComponent<Button>();
        Label(o, "Caption", caption, fontSize);
        return (o, button);
    }
}
