using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Game.Content.Story;

/// <summary>
/// Fades a whole panel: an animation keys the local x of the child named <see cref="FaderName"/> as
/// the opacity 0..1, applied to every image, text and panel under this object.
/// </summary>
public sealed class PanelAlpha : Component
{
    public const string FaderName = "Fader";

    private Transform fader = null!;
    private readonly List<(Component widget, float alpha)> widgets = new();
    private float applied = -1f;

    protected override void OnStart()
    {
        fader = Transform.Find(FaderName) ?? throw new InvalidOperationException($"PanelAlpha on '{Name}' needs a child named {FaderName}.");
        Collect(Transform);
    }

    private void Collect(Transform t)
    {
        foreach (var c in t.SceneObject.Components)
            switch (c)
            {
                case UiImage i: widgets.Add((i, i.color.A)); break;
                case Text x: widgets.Add((x, x.color.A)); break;
                case Panel p: widgets.Add((p, p.color.A)); break;
            }
        foreach (var child in t.Children) Collect(child);
    }

    /// <summary>The opacity applied last (0 hidden, 1 shown).</summary>
    public float Alpha => applied < 0f ? 0f : applied;

    protected override void OnLateFrame()
    {
        float a = Mathx.Clamp(fader.LocalPosition.X, 0f, 1f);
        if (a == applied) return;
        applied = a;
        foreach (var (w, baseAlpha) in widgets)
            switch (w)
            {
                case UiImage i: i.color = i.color.WithAlpha(baseAlpha * a); break;
                case Text x: x.color = x.color.WithAlpha(baseAlpha * a); break;
                case Panel p: p.color = p.color.WithAlpha(baseAlpha * a); break;
            }
    }
}
