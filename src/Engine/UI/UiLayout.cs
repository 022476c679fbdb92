namespace Shadeborn.Engine.UI;

/// <summary>Rect arithmetic of the widget tree, shared by hit testing, drawing and the widgets.</summary>
internal static class UiLayout
{
    /// <summary>An object's frame, found from the canvas root down.</summary>
    public static UiFrame FrameOf(SceneObject o)
    {
        var ui = o.World.Ui;
        if (o.GetComponent<Canvas>() != null) return ui.RootFrame;
        var parent = o.Transform.Parent;
        if (parent == null) return Own(o, ui.RootFrame);
        var p = parent.SceneObject;
        return Own(o, ChildFrame(p, FrameOf(p)));
    }

    /// <summary>The object's frame inside the frame its parent gives its children.</summary>
    public static UiFrame Own(SceneObject o, in UiFrame parentChildFrame)
    {
        var rt = o.GetComponent<RectTransform>();
        return rt != null ? rt.Compute(parentChildFrame) : parentChildFrame;
    }

    /// <summary>The frame children lay out in: the object's own, or a scroll list's moving content.</summary>
    public static UiFrame ChildFrame(SceneObject o, in UiFrame frame)
    {
        var list = o.GetComponent<ScrollList>();
        return list != null && list.IsActiveAndEnabled ? list.ContentFrame(frame) : frame;
    }

    /// <summary>True when an active scroll list on the object clips its children.</summary>
    public static bool Clips(SceneObject o)
    {
        var list = o.GetComponent<ScrollList>();
        return list != null && list.IsActiveAndEnabled;
    }
}
