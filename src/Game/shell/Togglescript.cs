using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Shell;

/// <summary>Hides an object (a slider, say) while the toggle on its own object is on.</summary>
public sealed class Togglescript : Component
{
    public Toggle toggle = null!;
    public SceneObject Slider = null!;

    protected override void OnStart() =>
        toggle = SceneObject.GetComponent<Toggle>()
            ?? throw new InvalidOperationException($"Togglescript on '{SceneObject.Name}' needs a Toggle on the same object.");

    protected override void OnFrame()
    {
        bool show = !toggle.isOn;
        if (Slider.ActiveSelf != show) Slider.SetActive(show);
    }
}
