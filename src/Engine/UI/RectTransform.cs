using System.Numerics;

namespace Shadeborn.Engine.UI;

/// <summary>
/// Places an object inside its parent's rect: anchors (fractions of the parent), a pivot (a fraction
/// of its own size), a position of the pivot from the anchors and a size added to the anchors' span,
/// all in canvas pixels. The object's transform scale (X, Y) scales it and its children about the pivot.
/// The rect is recomputed only when a value, the transform or the parent's rect changes.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 aMin = new(0.5f), aMax = new(0.5f), piv = new(0.5f), pos, size = new(100f, 100f);
    private int version;

    private bool cacheValid;
    private int cachedVersion;
    private int cachedTransformVersion;
    private UiFrame cachedParent;
    private UiFrame cachedFrame;

    public Vector2 anchorMin { get => aMin; set => Set(ref aMin, value); }
    public Vector2 anchorMax { get => aMax; set => Set(ref aMax, value); }
    public Vector2 pivot { get => piv; set => Set(ref piv, value); }
    /// <summary>The pivot's offset from the anchors' reference point, canvas pixels.</summary>
    public Vector2 anchoredPosition { get => pos; set => Set(ref pos, value); }
    /// <summary>Size added to the anchors' span: the size itself when both anchors coincide.</summary>
    public Vector2 sizeDelta { get => size; set => Set(ref size, value); }

    /// <summary>Bumped whenever a layout value changes.</summary>
    public int Version => version;

    /// <summary>The rect in canvas pixels.</summary>
    public UiRect Rect => UiLayout.FrameOf(SceneObject).Rect;

    /// <summary>Fills the parent, inset by the given margins (pixels).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f);
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        return this;
    }

    /// <summary>A fixed-size rect anchored at a point of the parent (0..1 each), its pivot at the same point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 rectSize)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        anchoredPosition = position;
        sizeDelta = rectSize;
        return this;
    }

    internal UiFrame Compute(in UiFrame parent)
    {
        // The parent's part comes in through its frame; only this transform's own values matter here.
        int tv = Transform.LocalVersion;
        if (cacheValid && cachedVersion == version && cachedTransformVersion == tv && cachedParent == parent)
            return cachedFrame;
        var pr = parent.Rect;
        var s = parent.Scale;
        var lo = new Vector2(pr.X + aMin.X * pr.Width, pr.Y + aMin.Y * pr.Height);
        var hi = new Vector2(pr.X + aMax.X * pr.Width, pr.Y + aMax.Y * pr.Height);
        var own = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var unscaled = hi - lo + size * s;
        var pivotAt = Vector2.Lerp(lo, hi, piv) + pos * s;
        var drawn = unscaled * own;
        var min = pivotAt - drawn * piv;
        cachedFrame = new UiFrame(new UiRect(min.X, min.Y, drawn.X, drawn.Y), s * own);
        cachedParent = parent;
        cachedVersion = version;
        cachedTransformVersion = tv;
        cacheValid = true;
        return cachedFrame;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        version++;
    }
}
