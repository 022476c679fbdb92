using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Services;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Game.Content.Ui;

/// <summary>The pop-up template and the handler object that raises copies of it.</summary>
public static class NotificationUi
{
    public static readonly Vector2 PopupSize = new(620f, 120f);

    /// <summary>
    /// The "Notification" template: a root the stack places, and under it the "Body" the animation
    /// slides — a rounded panel with an icon at the left, a bold heading and a message line.
    /// </summary>
    public static SceneObject CreateTemplate(World world)
    {
        var root = world.CreateTemplate("Notification");
        root.AddComponent<RectTransform>(r => r.Place(UiBuild.UpperRight, Vector2.Zero, PopupSize));

        var body = root.CreateStretched(UiAnimations.PopupBody);
        // Start where the show clip starts, so the first frame does not flash the pop-up in place.
        body.Transform.LocalPosition = new Vector3(UiAnimations.PopupTravel, 0f, 0f);
        CardPanel(body);
        body.AddComponent<AnimatedSlide>();

        var iconObject = body.CreateWidget("Icon", UiBuild.MiddleLeft, new Vector2(26f, 0f), new Vector2(90f, 90f));
        var icon = iconObject.AddComponent<UiImage>(i => { i.preserveAspect = true; i.raycastTarget = false; });

        var column = body.CreateStretched("Texts", 150f, 0f, 28f, 0f);
        column.AddComponent<IconAwareColumn>(c => c.iconObject = iconObject);
        var heading = Heading(column.CreateStretched("Heading", 0f, 58f, 0f, 8f), 42f);
        var message = Message(column.CreateStretched("Text", 0f, 10f, 0f, 62f), 26f, TextAlignment.MiddleLeft);

        var anim = root.AddComponent<AnimationStateMachine>(a =>
        {
            a.Controller = UiAnimations.Popup;
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });
        root.AddComponent<notificationScript>(s =>
        {
            s.Heading = heading;
            s.text = message;
            s.icon = icon;
            s.anim = anim;
            s.defaultIcon = Sprites.Star;
        });
        return root;
    }

    /// <summary>A pop-up's card: rounded, opaque (cards in a closed-up column lie over each other), outlined in the accent colour, taking no input.</summary>
    internal static Panel CardPanel(SceneObject o) => o.AddComponent<Panel>(p =>
    {
        p.color = UiStyle.CardColor.WithAlpha(1f);
        p.cornerRadius = UiStyle.Radius;
        p.outlineColor = UiStyle.Accent.WithAlpha(0.85f);
        p.outlineWidth = 3f;
        p.raycastTarget = false;
    });

    /// <summary>A pop-up's bold accent heading on <paramref name="o"/>.</summary>
    internal static Text Heading(SceneObject o, float size) => o.AddComponent<Text>(t =>
    {
        t.fontSize = size;
        t.bold = true;
        t.color = UiStyle.Accent;
        t.alignment = TextAlignment.MiddleLeft;
        t.shadow = true;
    });

    /// <summary>A pop-up's message text on <paramref name="o"/>.</summary>
    internal static Text Message(SceneObject o, float size, TextAlignment alignment) => o.AddComponent<Text>(t =>
    {
        t.fontSize = size;
        t.color = UiStyle.TextColor;
        t.alignment = alignment;
    });

    /// <summary>The "Notifications" object under <paramref name="canvas"/>: the handler, its stack layout and template.</summary>
    public static notificationHandler Create(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var template = CreateTemplate(canvas.World);
        var o = canvas.CreateStretched("Notifications");
        o.AddComponent<NotificationStack>(s => s.popupSize = PopupSize);
        return o.AddComponent<notificationHandler>(h =>
        {
            h.notificationPrefab = template;
            h.popupSound = GameClips.Popup;
        });
    }
}
