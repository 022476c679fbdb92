using Shadeborn.Engine.Rendering;

namespace Shadeborn.Engine.UI;

/// <summary>
/// A horizontal slider. Its value-changed event runs whenever the value changes, from the pointer or
/// from code, and never when the value is set to what it already is. Pressing on the track jumps the
/// value there; dragging follows the pointer.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float min;
    private float max = 1f;
    private float current;
    private bool whole;

    public GameEvent onValueChanged = new();

    public Color trackColor = new(1f, 1f, 1f, 0.25f);
    public Color fillColor = new(0.95f, 0.75f, 0.25f);
    public Color handleColor = Color.White;

    public float minValue { get => min; set { min = value; Set(current, true); } }
    public float maxValue { get => max; set { max = value; Set(current, true); } }
    public bool wholeNumbers { get => whole; set { whole = value; Set(current, true); } }

    public float value
    {
        get => current;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => max == min ? 0f : (current - min) / (max - min);
        set => this.value = min + (max - min) * Mathx.Clamp(value, 0f, 1f);
    }

    /// <summary>Changes the value without running the event (for restoring saved state).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        if (float.IsNaN(v)) v = lo;
        v = Mathx.Clamp(v, lo, hi);
        if (whole) v = MathF.Round(v);
        if (v == current) return;
        current = v;
        if (notify) onValueChanged.Invoke();
    }

    public override void OnPointerPressed(PointerEvent e)
    {
        base.OnPointerPressed(e);
        if (IsPressedBy(e)) FollowPointer(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsPressedBy(e)) FollowPointer(e);
    }

    private void FollowPointer(PointerEvent e)
    {
        var r = Rect;
        if (r.Width <= 0) return;
        normalizedValue = (e.Position.X - r.X) / r.Width;
    }
}
