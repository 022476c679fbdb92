using System.Numerics;

namespace Shadeborn.Engine.UI;

/// <summary>Shorthands for building widget trees from scene objects (also under templates).</summary>
public static class UiBuild
{
    /// <summary>A new root canvas object.</summary>
    public static SceneObject CreateCanvas(this World world, string name = "Canvas", int sortOrder = 0)
    {
        var o = world.CreateObject(name);
        o.AddComponent<Canvas>(c => c.sortOrder = sortOrder);
        return o;
    }

    /// <summary>A child of fixed size anchored at a point of the parent (0..1 each; the pivot is the same point).</summary>
    public static SceneObject CreateWidget(this SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.World.CreateChild(parent, name);
        o.AddComponent<RectTransform>(r => r.Place(anchor, position, size));
        return o;
    }

    /// <summary>A child that fills the parent, inset by margins in canvas pixels.</summary>
    public static SceneObject CreateStretched(this SceneObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = parent.World.CreateChild(parent, name);
        o.AddComponent<RectTransform>(r => r.Stretch(left, bottom, right, top));
        return o;
    }

    /// <summary>Common anchors.</summary>
    public static readonly Vector2 LowerLeft = new(0f, 0f), LowerCenter = new(0.5f, 0f), LowerRight = new(1f, 0f),
        MiddleLeft = new(0f, 0.5f), Center = new(0.5f, 0.5f), MiddleRight = new(1f, 0.5f),
        UpperLeft = new(0f, 1f), UpperCenter = new(0.5f, 1f), UpperRight = new(1f, 1f);
}
