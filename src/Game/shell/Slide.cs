using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Game.Shell;

/// <summary>Fills the bar image on its own object to a slider's value, every frame.</summary>
public sealed class Slide : Component
{
    public UiImage Filler = null!;
    public Slider slider = null!;

    protected override void OnStart() =>
        Filler = SceneObject.GetComponent<UiImage>()
            ?? throw new InvalidOperationException($"Slide on '{SceneObject.Name}' needs an Image on the same object.");

    protected override void OnFrame() => Filler.fillAmount = slider.value;
}
