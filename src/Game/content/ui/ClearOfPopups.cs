using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Content.Ui;

/// <summary>
/// Moves a centred window left, as far as it has room, until it ends where the pop-up column begins:
/// unlocking a skill or levelling up raises pop-ups just as the player reaches for the buttons at the
/// window's right, and a card over them hides them for its three seconds. Where the screen is too
/// narrow for both side by side (a large interface size on a small window), the window's
/// <see cref="FitInside"/> shrinks it into the room left of the column. Follows the canvas size and
/// the column's own shrink; does nothing where both already fit side by side.
/// </summary>
public sealed class ClearOfPopups : Component
{
    /// <summary>Canvas pixels kept between the window and the pop-ups, and free at the screen's left.</summary>
    public float gap = 16f;
    private Vector2 lastCanvas;
    private float lastScale = -1f, lastColumnLeft = float.NaN;
    private RectTransform? rt, area;
    private FitInside? fit;
    private NotificationStack? column;

    protected override void OnEnable()
    {
        rt = SceneObject.GetComponent<RectTransform>();
        area = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        fit = SceneObject.GetComponent<FitInside>();
        column = notificationHandler.instance?.GetComponent<NotificationStack>();
    }

    protected override void OnLateFrame()
    {
        if (rt == null || area == null) return;
        var canvas = new Vector2(area.Rect.Width, area.Rect.Height);
        float scale = Transform.LocalScale.X;
        float columnLeft = ColumnLeft(canvas, column);
        if (canvas == lastCanvas && scale == lastScale && columnLeft == lastColumnLeft) return;
        lastCanvas = canvas;
        lastScale = scale;
        lastColumnLeft = columnLeft;
        // The shrink lands in the fit's next late frame, and this one places the window again then.
        if (fit != null) fit.widthLimit = MathF.Max(0f, columnLeft - 2f * gap);
        rt.anchoredPosition = rt.anchoredPosition with { X = -Shift(canvas.X, columnLeft, rt.sizeDelta.X * scale, gap) };
    }

    /// <summary>Where the pop-up column begins on a canvas <paramref name="canvas"/> wide, at the column's shrink.</summary>
    public static float ColumnLeft(Vector2 canvas, NotificationStack? column) =>
        column != null ? column.Column(canvas, 1).X : canvas.X - NotificationStack.RightMargin - NotificationUi.PopupSize.X;

    /// <summary>How far left a window of <paramref name="width"/> centred on a canvas of <paramref name="canvasWidth"/> moves
    /// to end <paramref name="gap"/> short of a column beginning at <paramref name="columnLeft"/>, keeping the gap at the left too.</summary>
    public static float Shift(float canvasWidth, float columnLeft, float width, float gap)
    {
        float right = (canvasWidth + width) * 0.5f, left = (canvasWidth - width) * 0.5f;
        return Math.Clamp(right - (columnLeft - gap), 0f, MathF.Max(0f, left - gap));
    }
}
