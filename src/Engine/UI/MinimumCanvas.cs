using System.Numerics;
namespace Shadeborn.Engine.UI;

/// <summary>
/// Lays a full screen's widgets out on at least the reference canvas: where a large interface size
/// leaves fewer canvas pixels than <see cref="minimum"/>, the widget takes the screen's shape at that
/// size and shrinks evenly to fit, so its parts keep their places instead of running into each other.
/// Where the screen has the room, it simply covers it.
/// </summary>
public sealed class MinimumCanvas : Component
{
    public Vector2 minimum = new(1920f, 1080f);
    private Vector2 lastArea = new(-1f, -1f);
    private RectTransform? rt;

    protected internal override void OnLateFrame()
    {
        rt ??= SceneObject.GetComponent<RectTransform>();
        if (rt == null || !FitInside.ParentArea(SceneObject, out var area)) return;
        if (area == lastArea || area.X <= 0f || area.Y <= 0f) return;
        lastArea = area;
        float k = Fit(area, minimum);
        rt.sizeDelta = area / k;
        Transform.LocalScale = new Vector3(k, k, 1f);
    }

    /// <summary>The scale at which a screen of <paramref name="area"/> canvas pixels holds <paramref name="minimum"/>: at most 1.</summary>
    public static float Fit(Vector2 area, Vector2 minimum) => MathF.Min(1f, MathF.Min(area.X / minimum.X, area.Y / minimum.Y));
}
