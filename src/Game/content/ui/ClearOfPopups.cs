using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Content.Ui;

/// <summary>
/// Moves a centred window left, as far as it has room, until it ends where the pop-up column begins:
/// unlocking a skill or levelling up raises pop-ups just as the player reaches for the buttons at the
/// window's right, and a card over them hides them for its three seconds. Follows the window's
/// <see cref="FitInside"/> scale and the canvas size; does nothing where both already fit side by side.
/// </summary>
public sealed class ClearOfPopups : Component
{
    /// <summary>Canvas pixels kept between the window and the pop-ups, and free at the screen's left.</summary>
    public float gap = 16f;
    private Vector2 lastCanvas;
    private float lastScale = -1f;
    private RectTransform? rt, area;

    protected override void OnEnable()
    {
        rt = SceneObject.GetComponent<RectTransform>();
        area = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
    }

    protected override void OnLateFrame()
    {
        if (rt == null || area == null) return;
        var canvas = new Vector2(area.Rect.Width, area.Rect.Height);
        float scale = Transform.LocalScale.X;
        if (canvas == lastCanvas && scale == lastScale) return;
        lastCanvas = canvas;
        lastScale = scale;
        rt.anchoredPosition = rt.anchoredPosition with { X = -Shift(canvas.X, rt.sizeDelta.X * scale, gap) };
    }

    /// <summary>How far left a window of <paramref name="width"/> centred on a canvas of <paramref name="canvasWidth"/> moves.</summary>
    public static float Shift(float canvasWidth, float width, float gap)
    {
        float columnLeft = canvasWidth - NotificationStack.RightMargin - NotificationUi.PopupSize.X - gap;
        float right = (canvasWidth + width) * 0.5f, left = (canvasWidth - width) * 0.5f;
        return Math.Clamp(right - columnLeft, 0f, MathF.Max(0f, left - gap));
    }
}
