namespace Shadeborn.Engine.UI;

/// <summary>
/// A vertical scrolling viewport: its children lay out in a content area <see cref="contentHeight"/>
/// tall, anchored to the viewport's top and moved up by <see cref="scrollOffset"/>; they are clipped to
/// the viewport. Dragging or the wheel scrolls it. A <see cref="VerticalLayout"/> on the same object
/// keeps the content height to its children.
/// </summary>
public sealed class ScrollList : Widget, IDragHandler, IScrollHandler
{
    private float offset;
    private float height;

    /// <summary>Canvas pixels scrolled per unit of wheel reading (one notch reads 0.1).</summary>
    public float wheelSpeed = 1200f;

    /// <summary>Height of the content, canvas pixels (at least the viewport's when drawn).</summary>
    public float contentHeight
    {
        get => height;
        set { height = MathF.Max(0f, value); scrollOffset = offset; }
    }

    /// <summary>How far the content is scrolled up from its top, 0..<see cref="MaxScroll"/>.</summary>
    public float scrollOffset
    {
        get => offset;
        set => offset = Mathx.Clamp(float.IsNaN(value) ? 0f : value, 0f, MaxScroll);
    }

    public float MaxScroll
    {
        get
        {
            if (SceneObject == null) return 0f;
            var frame = UiLayout.FrameOf(SceneObject);
            return MathF.Max(0f, height * frame.Scale.Y - frame.Rect.Height) / MathF.Max(1e-6f, frame.Scale.Y);
        }
    }

    internal UiFrame ContentFrame(in UiFrame viewport)
    {
        var r = viewport.Rect;
        float h = MathF.Max(height * viewport.Scale.Y, r.Height);
        float top = r.YMax + offset * viewport.Scale.Y;
        return new UiFrame(new UiRect(r.X, top - h, r.Width, h), viewport.Scale);
    }

    public void OnDrag(PointerEvent e)
    {
        // Content follows the finger: dragging up shows what lies below.
        scrollOffset = offset + e.Delta.Y / MathF.Max(1e-6f, UiLayout.FrameOf(SceneObject).Scale.Y);
    }

    public void OnScroll(PointerEvent e) => scrollOffset = offset - e.ScrollDelta * wheelSpeed;

    /// <summary>Scrolls so the child's rect is inside the viewport.</summary>
    public void ScrollTo(RectTransform child)
    {
        var view = Rect;
        var r = child.Rect;
        if (r.YMax > view.YMax) scrollOffset = offset - (r.YMax - view.YMax);
        else if (r.Y < view.Y) scrollOffset = offset + (view.Y - r.Y);
    }
}
