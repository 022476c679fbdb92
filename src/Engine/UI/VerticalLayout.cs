using System.Numerics;

namespace Shadeborn.Engine.UI;

/// <summary>
/// Stacks the object's active children from the top, each as tall as its rect's height and as wide as
/// the object less the padding. With a scroll list on the object it sets the content height; with
/// <see cref="fitHeight"/> it sets the object's own height to the stack's.
/// </summary>
public sealed class VerticalLayout : Component
{
    public float spacing = 10f;
    public float paddingTop, paddingBottom, paddingLeft, paddingRight;
    public bool fitHeight;

    /// <summary>Total height of the stack, padding included (canvas pixels), after the last arrange.</summary>
    public float StackHeight { get; private set; }

    internal int Depth
    {
        get
        {
            int d = 0;
            for (var t = Transform.Parent; t != null; t = t.Parent) d++;
            return d;
        }
    }

    protected internal override void OnEnable() => World.Ui.Register(this);
    protected internal override void OnDisable() => World.Ui.Unregister(this);

    internal void Arrange()
    {
        float y = paddingTop;
        int placed = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (!o.ActiveSelf || o.IsRemoved) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (placed++ > 0) y += spacing;
            float h = rt.sizeDelta.Y;
            rt.anchorMin = new Vector2(0f, 1f);
            rt.anchorMax = new Vector2(1f, 1f);
            rt.pivot = new Vector2(0.5f, 1f);
            rt.anchoredPosition = new Vector2((paddingLeft - paddingRight) * 0.5f, -y);
            rt.sizeDelta = new Vector2(-(paddingLeft + paddingRight), h);
            y += h;
        }
        StackHeight = y + paddingBottom;
        var list = SceneObject.GetComponent<ScrollList>();
        if (list != null) list.contentHeight = StackHeight;
        if (fitHeight)
        {
            var own = SceneObject.GetComponent<RectTransform>();
            if (own != null) own.sizeDelta = new Vector2(own.sizeDelta.X, StackHeight);
        }
    }
}
