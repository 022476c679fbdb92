using System.Numerics;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Engine.UI;

/// <summary>
/// A component that takes a place on the canvas. Widgets whose <see cref="raycastTarget"/> is set
/// catch the pointer for their object; the events then go to the first handler from that object up.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Whether the pointer can hit this widget.</summary>
    public bool raycastTarget = true;

    /// <summary>Tint laid over the widget's own colour by a button or toggle on the same object.</summary>
    internal Color stateTint = Color.White;

    /// <summary>The widget's rect in canvas pixels.</summary>
    public UiRect Rect => UiLayout.FrameOf(SceneObject).Rect;

    /// <summary>The colour a backend draws with: the widget's colour times its state tint.</summary>
    public Color StateTint => stateTint;

    /// <summary>Whether point <paramref name="p"/> hits the widget laid out in <paramref name="rect"/>.</summary>
    public virtual bool HitTest(in UiRect rect, Vector2 p) => rect.Contains(p);

    /// <summary>Sets the state tint of every widget of an object (the graphic a control shows).</summary>
    internal static void TintObject(SceneObject o, Color tint)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widget w) w.stateTint = tint;
    }
}
