using System.Numerics;
using Shadeborn.Engine.Input;

namespace Shadeborn.Engine.UI;

public enum ClickResult { Queued, NotFound, Hidden }

/// <summary>Walks the drawn widget tree in draw order (for backends).</summary>
public interface IUiVisitor
{
    /// <summary>An active object in draw order; <paramref name="clipsChildren"/> when a scroll list clips them.</summary>
    void Enter(SceneObject o, in UiFrame frame, bool clipsChildren);
    /// <summary>After the object's children.</summary>
    void Exit(SceneObject o, in UiFrame frame, bool clipsChildren);
}

/// <summary>
/// The widget trees of the world on a reference canvas of 1920x1080 canvas pixels, origin lower left.
/// The window scales it by min(w/1920, h/1080) and the canvas grows along the other axis to fill the
/// window (a wider window gives a wider canvas): the whole reference layout always shows, nothing is
/// cut off, no bars are drawn, and anchored widgets keep to the window's edges and corners.
/// Draw order is hierarchy order, later siblings on top; the pointer hits the top-most widget.
/// </summary>
public sealed partial class UiCanvas
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<VerticalLayout> layouts = new();

    internal UiCanvas(World world) { this.world = world; }

    /// <summary>The canvas size in canvas pixels (1920x1080 until a window of another shape is set).</summary>
    public Vector2 Size { get; private set; } = new(ReferenceWidth, ReferenceHeight);

    /// <summary>Window pixels per canvas pixel.</summary>
    public float Scale { get; private set; } = 1f;

    public UiFrame RootFrame => new(new UiRect(0f, 0f, Size.X, Size.Y), Vector2.One);

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The scale for a window: the reference canvas fits whole.</summary>
    public static float ScaleFor(int windowWidth, int windowHeight) =>
        MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);

    public const float MinUiScale = 0.75f, MaxUiScale = 1.5f;

    /// <summary>
    /// The player's size of the interface over the fitted scale (0.75..1.5): above 1 every widget
    /// and text grows and the canvas holds fewer canvas pixels, so a small window stays readable.
    /// </summary>
    public float UiScale
    {
        get => uiScale;
        set
        {
            float v = float.IsFinite(value) ? Mathx.Clamp(value, MinUiScale, MaxUiScale) : 1f;
            if (v == uiScale) return;
            uiScale = v;
            if (windowW > 0) SetScreenSize(windowW, windowH);
        }
    }
    private float uiScale = 1f;
    private int windowW, windowH;

    /// <summary>Fits the canvas to a window of this many pixels.</summary>
    public void SetScreenSize(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return;
        windowW = windowWidth;
        windowH = windowHeight;
        Scale = ScaleFor(windowWidth, windowHeight) * uiScale;
        Size = new Vector2(windowWidth / Scale, windowHeight / Scale);
    }

    /// <summary>Window pixels (origin upper left) to canvas pixels (origin lower left).</summary>
    public Vector2 WindowToCanvas(float x, float y, int windowHeight) => new(x / Scale, (windowHeight - y) / Scale);

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        Resort();
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void Resort()
    {
        // Stable insertion sort: equal orders keep the order they were switched on in.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].sortOrder > c.sortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    internal void Register(VerticalLayout l) { if (!layouts.Contains(l)) layouts.Add(l); }
    internal void Unregister(VerticalLayout l) => layouts.Remove(l);

    /// <summary>Arranges the vertical layouts, deepest first so a parent sees its children's heights.</summary>
    public void UpdateLayout()
    {
        for (int i = 1; i < layouts.Count; i++)
        {
            var l = layouts[i];
            int d = l.Depth, j = i - 1;
            while (j >= 0 && layouts[j].Depth < d) { layouts[j + 1] = layouts[j]; j--; }
            layouts[j + 1] = l;
        }
        for (int i = 0; i < layouts.Count; i++)
            if (layouts[i].IsActiveAndEnabled) layouts[i].Arrange();
    }

    private bool IsRoot(Canvas c)
    {
        var parent = c.Transform.Parent;
        return parent == null || parent.SceneObject.GetComponentInParent<Canvas>() == null;
    }

    // ---- hit testing ----

    /// <summary>The top-most object under <paramref name="p"/> with a widget that catches the pointer, or null.</summary>
    public SceneObject? Raycast(Vector2 p)
    {
        var all = Unclipped;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !IsRoot(c)) continue;
            var hit = HitWalk(c.SceneObject, RootFrame, all, p, true);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? HitWalk(SceneObject o, in UiFrame parentFrame, UiRect clip, Vector2 p, bool root)
    {
        // The walk only descends through active objects, so a component here needs only its own flag.
        if (!o.ActiveSelf || o.IsRemoved) return null;
        var frame = root ? parentFrame : UiLayout.Own(o, parentFrame);
        var children = o.Transform.Children;
        if (children.Count > 0)
        {
            var list = o.GetComponent<ScrollList>();
            bool scrolls = list != null && list.Enabled;
            var childFrame = scrolls ? list!.ContentFrame(frame) : frame;
            var childClip = scrolls ? clip.Intersect(frame.Rect) : clip;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var hit = HitWalk(children[i].SceneObject, childFrame, childClip, p, false);
                if (hit != null) return hit;
            }
        }
        if (!InClip(clip, p)) return null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widget w && w.raycastTarget && w.Enabled && !w.IsRemoved && w.HitTest(frame.Rect, p)) return o;
        return null;
    }

    private static readonly UiRect Unclipped = new(-1e9f, -1e9f, 2e9f, 2e9f);

    private static bool InClip(in UiRect clip, Vector2 p) =>
        p.X >= clip.X && p.X < clip.XMax && p.Y >= clip.Y && p.Y < clip.YMax;

    // ---- drawing order ----

    /// <summary>Visits every active object of every canvas in draw order, after arranging layouts.</summary>
    public void Visit(IUiVisitor visitor)
    {
        UpdateLayout();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !IsRoot(c)) continue;
            VisitWalk(c.SceneObject, RootFrame, visitor, true);
        }
    }

    private static void VisitWalk(SceneObject o, in UiFrame parentFrame, IUiVisitor v, bool root)
    {
        if (!o.ActiveSelf || o.IsRemoved) return;
        var frame = root ? parentFrame : UiLayout.Own(o, parentFrame);
        bool clips = UiLayout.Clips(o);
        v.Enter(o, frame, clips);
        var children = o.Transform.Children;
        if (children.Count > 0)
        {
            var childFrame = UiLayout.ChildFrame(o, frame);
            for (int i = 0; i < children.Count; i++) VisitWalk(children[i].SceneObject, childFrame, v, false);
        }
        v.Exit(o, frame, clips);
    }

    // ---- scripted clicks ----

    /// <summary>Queues a click on the active widget object of that name (see <see cref="QueueClick(SceneObject)"/>).</summary>
    public ClickResult QueueClick(string objectName)
    {
        bool hidden = false;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsRemoved || o.IsTemplate || o.Name != objectName) continue;
            if (o.GetComponentInParent<Canvas>() == null) continue;
            if (IsShown(o)) return QueueClick(o);
            hidden = true;
        }
        return hidden ? ClickResult.Hidden : ClickResult.NotFound;
    }

    /// <summary>Presses the object at the next dispatch and releases it over itself at the one after, so
    /// it clicks whatever covers it.</summary>
    public ClickResult QueueClick(SceneObject target)
    {
        if (!IsShown(target)) return ClickResult.Hidden;
        clicks.Add(new InjectedClick { Target = target });
        return ClickResult.Queued;
    }

    /// <summary>Active, and under an active root canvas.</summary>
    private static bool IsShown(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        var c = o.GetComponentInParent<Canvas>();
        return c != null && c.IsActiveAndEnabled;
    }
}
