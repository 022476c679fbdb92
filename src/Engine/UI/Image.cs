using System.Numerics;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>
/// A sprite (or a plain rect of its colour when it has none), tinted, optionally filled in part: a bar
/// that fills from one side, or a radial wipe from the top going clockwise.
/// </summary>
public sealed class Image : Widget
{
    private float fill = 1f;

    public Sprite? sprite;
    public Color color = Color.White;
    public FillMethod fillMethod = FillMethod.None;
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.
    /// Radial: the start, 0 top, 1 right, 2 bottom, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Keeps the sprite's proportions, centred in the rect.</summary>
    public bool preserveAspect;

    /// <summary>The part shown, 0..1, when a fill method is set.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Mathx.Clamp(value, 0f, 1f);
    }

    /// <summary>The rect the picture covers inside <paramref name="rect"/>.</summary>
    public UiRect DrawRect(in UiRect rect)
    {
        if (!preserveAspect || sprite == null || rect.Width <= 0 || rect.Height <= 0) return rect;
        float aspect = sprite.Aspect;
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        var c = rect.Center;
        return new UiRect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }

    /// <summary>For a linear fill, the shown part of the draw rect as (min, max) fractions of it.</summary>
    public (Vector2 min, Vector2 max) LinearFillSpan()
    {
        float f = fillMethod == FillMethod.None ? 1f : fill;
        return fillMethod switch
        {
            FillMethod.Horizontal => fillOrigin == 1 ? (new Vector2(1f - f, 0f), Vector2.One) : (Vector2.Zero, new Vector2(f, 1f)),
            FillMethod.Vertical => fillOrigin == 1 ? (new Vector2(0f, 1f - f), Vector2.One) : (Vector2.Zero, new Vector2(1f, f)),
            _ => (Vector2.Zero, Vector2.One),
        };
    }

    /// <summary>For a radial fill, the start angle in degrees (0 = up, growing clockwise) and the signed sweep.</summary>
    public (float start, float sweep) RadialSpan()
    {
        float start = (fillOrigin & 3) * 90f;
        float sweep = 360f * fill;
        return (start, fillClockwise ? sweep : -sweep);
    }
}
