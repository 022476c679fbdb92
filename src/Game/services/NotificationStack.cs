using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Services;

/// <summary>
/// Keeps the live pop-ups under the handler in a column, oldest on top: each one's slot is its index
/// among the live ones, and it glides up when one above it goes. The column ends at <see cref="floor"/>:
/// where the cards would pass it they close up like a fanned deck, each newer one over the lower part
/// of the one before, and where even one card would pass it the cards shrink until one fits.
/// </summary>
public sealed class NotificationStack : Component
{
    /// <summary>Canvas pixels between the pop-ups and the right edge of the screen.</summary>
    public const float RightMargin = 30f;
    /// <summary>The smallest a card shrinks to fit above the floor, as a share of <see cref="scale"/>.</summary>
    public const float MinCardShare = 0.4f;
    /// <summary>Where the first pop-up sits, from the handler's anchor (canvas pixels).</summary>
    public Vector2 firstPosition = new(-RightMargin, -150f);
    /// <summary>Distance between one pop-up's place and the next one's, canvas pixels.</summary>
    public Vector2 spacing = new(0f, -132f);
    /// <summary>How quickly a pop-up glides to a freed slot, 1/second of real time.</summary>
    public float glideRate = 12f;
    /// <summary>Size of the pop-ups and their slots, about the column's corner: the HUD's shrink on small canvases.</summary>
    public float scale = 1f;
    /// <summary>Size of one pop-up as built, canvas pixels.</summary>
    public Vector2 popupSize = new(620f, 120f);
    /// <summary>Lowest canvas height (from the bottom) the column may reach: the controls under it start there.</summary>
    public float floor;

    /// <summary>The cards' scale and the step from one card's place to the next for <paramref name="count"/> cards on a canvas <paramref name="canvas"/> high.</summary>
    public (float card, float step) Fan(float canvas, int count)
    {
        float band = canvas + firstPosition.Y * scale - floor;
        float card = Math.Clamp(band / popupSize.Y, scale * MinCardShare, scale);
        float step = MathF.Abs(spacing.Y) * scale;
        if (count > 1) step = Math.Clamp((band - popupSize.Y * card) / (count - 1), 0f, step);
        return (card, step);
    }

    /// <summary>The rect <paramref name="count"/> pop-ups fill on a canvas of <paramref name="canvas"/> (origin lower left).</summary>
    public UiRect Column(Vector2 canvas, int count)
    {
        var (card, step) = Fan(canvas.Y, count);
        float width = popupSize.X * card, top = -firstPosition.Y * scale;
        float height = popupSize.Y * card + step * (count - 1);
        float right = canvas.X + firstPosition.X * scale;
        return new UiRect(right - width, canvas.Y - top - height, width, height);
    }

    protected override void OnLateFrame()
    {
        float t = Mathx.Clamp(World.UnscaledDeltaTime * glideRate, 0f, 1f);
        var children = Transform.Children;
        int live = 0;
        for (int i = 0; i < children.Count; i++)
            if (Live(children[i].SceneObject)) live++;
        var (card, step) = Fan(World.Ui.Size.Y, live);
        var size = new Vector3(card, card, 1f);
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (!Live(o)) continue;
            var script = o.GetComponent<notificationScript>()!;
            var rect = o.GetComponent<RectTransform>()!;
            var slot = firstPosition * scale - new Vector2(0f, step * index++);
            if (o.Transform.LocalScale != size) o.Transform.LocalScale = size;
            if (!script.stacked)
            {
                script.stacked = true;
                rect.anchoredPosition = slot;
            }
            else rect.anchoredPosition = Vector2.Lerp(rect.anchoredPosition, slot, t);
        }
    }

    private static bool Live(SceneObject o) =>
        !o.IsRemovalPending && o.ActiveSelf && o.GetComponent<notificationScript>() != null && o.GetComponent<RectTransform>() != null;
}
