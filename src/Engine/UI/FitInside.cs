using System.Numerics;

namespace Shadeborn.Engine.UI;

/// <summary>
/// Shrinks a fixed-size widget (a card, a window) and its children evenly while its parent is
/// smaller than it, so a large interface size on a small window never pushes it off screen.
/// Never grows it past its own size.
/// </summary>
public sealed class FitInside : Component
{
    /// <summary>Canvas pixels kept free round the widget when it has to shrink.</summary>
    public float margin = 24f;
    /// <summary>The most the widget may take across, in its parent's pixels, when something beside it needs room.</summary>
    public float widthLimit = float.PositiveInfinity;
    private float applied = 1f;
    private RectTransform? rt;

    protected internal override void OnLateFrame()
    {
        rt ??= SceneObject.GetComponent<RectTransform>();
        if (rt == null || !ParentArea(SceneObject, out var area)) return;
        float w = MathF.Min(area.X - 2f * margin, widthLimit), h = area.Y - 2f * margin;
        var size = rt.sizeDelta;
        float k = 1f;
        if (size.X > 0f && w > 0f) k = MathF.Min(k, w / size.X);
        if (size.Y > 0f && h > 0f) k = MathF.Min(k, h / size.Y);
        if (MathF.Abs(k - applied) < 1e-4f) return;
        applied = k;
        Transform.LocalScale = new Vector3(k, k, 1f);
    }

    /// <summary>The parent's size in its own canvas pixels; false while there is no parent or it is unscaled.</summary>
    internal static bool ParentArea(SceneObject o, out Vector2 area)
    {
        area = default;
        var parent = o.Transform.Parent?.SceneObject;
        if (parent == null) return false;
        var frame = UiLayout.FrameOf(parent);
        if (frame.Scale.X <= 0f || frame.Scale.Y <= 0f) return false;
        area = new Vector2(frame.Rect.Width / frame.Scale.X, frame.Rect.Height / frame.Scale.Y);
        return true;
    }
}
