using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Services;

/// <summary>
/// Keeps the live pop-ups under the handler in a column, oldest on top: each one's slot is its index
/// among the live ones, and it glides up when one above it goes.
/// </summary>
public sealed class NotificationStack : Component
{
    /// <summary>Canvas pixels between the pop-ups and the right edge of the screen.</summary>
    public const float RightMargin = 30f;
    /// <summary>Where the first pop-up sits, from the handler's anchor (canvas pixels).</summary>
    public Vector2 firstPosition = new(-RightMargin, -170f);
    /// <summary>Distance between one pop-up's place and the next one's, canvas pixels.</summary>
    public Vector2 spacing = new(0f, -132f);
    /// <summary>How quickly a pop-up glides to a freed slot, 1/second of real time.</summary>
    public float glideRate = 12f;
    /// <summary>Size of the pop-ups and their slots, about the column's corner: the HUD's shrink on small canvases.</summary>
    public float scale = 1f;
    /// <summary>Size of one pop-up as built, canvas pixels.</summary>
    public Vector2 popupSize = new(620f, 120f);

    /// <summary>The rect <paramref name="count"/> pop-ups fill on a canvas of <paramref name="canvas"/> (origin lower left).</summary>
    public UiRect Column(Vector2 canvas, int count)
    {
        float width = popupSize.X * scale, top = -firstPosition.Y * scale;
        float height = (popupSize.Y + MathF.Abs(spacing.Y) * (count - 1)) * scale;
        float right = canvas.X + firstPosition.X * scale;
        return new UiRect(right - width, canvas.Y - top - height, width, height);
    }

    protected override void OnLateFrame()
    {
        float t = Mathx.Clamp(World.UnscaledDeltaTime * glideRate, 0f, 1f);
        var children = Transform.Children;
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (o.IsRemovalPending || !o.ActiveSelf) continue;
            var script = o.GetComponent<notificationScript>();
            var rect = o.GetComponent<RectTransform>();
            if (script == null || rect == null) continue;
            var slot = (firstPosition + spacing * index++) * scale;
            var size = new Vector3(scale, scale, 1f);
            if (o.Transform.LocalScale != size) o.Transform.LocalScale = size;
            if (!script.stacked)
            {
                script.stacked = true;
                rect.anchoredPosition = slot;
            }
            else rect.anchoredPosition = Vector2.Lerp(rect.anchoredPosition, slot, t);
        }
    }
}
