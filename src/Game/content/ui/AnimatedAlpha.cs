using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Game.Content.Ui;

/// <summary>Lets an animation fade an image: the clips key this object's local x as the opacity 0..1.</summary>
public sealed class AnimatedAlpha : Component
{
    private UiImage image = null!;

    protected override void OnCreate() =>
        image = SceneObject.GetComponent<UiImage>()
            ?? throw new InvalidOperationException($"AnimatedAlpha on '{SceneObject.Name}' needs an Image on the same object.");

    protected override void OnLateFrame()
    {
        float a = Mathx.Clamp(Transform.LocalPosition.X, 0f, 1f);
        if (image.color.A != a) image.color = image.color.WithAlpha(a);
    }
}
