using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Content.Ui;

/// <summary>
/// Lets an animation move a widget: the clips key this object's local position (canvas pixels),
/// and each late frame, after animation has run, it is added to the rect's resting place.
/// </summary>
public sealed class AnimatedSlide : Component
{
    private RectTransform rect = null!;
    private Vector2 rest;

    protected override void OnCreate()
    {
        rect = SceneObject.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"AnimatedSlide on '{SceneObject.Name}' needs a RectTransform on the same object.");
        rest = rect.anchoredPosition;
        Apply();
    }

    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        var p = Transform.LocalPosition;
        rect.anchoredPosition = rest + new Vector2(p.X, p.Y);
    }
}
