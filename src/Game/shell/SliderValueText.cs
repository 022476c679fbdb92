using System.Globalization;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Shell;

/// <summary>Shows a slider's value as a number beside it: 0..1 as a percentage, or as mapped by <see cref="display"/>.</summary>
public sealed class SliderValueText : Component
{
    public Slider slider = null!;
    public Text text = null!;
    /// <summary>Turns the slider's value into the shown one; null shows value × 100 as a whole number.</summary>
    public Func<float, string>? display;
    private float shown = float.NaN;

    protected override void OnFrame()
    {
        float v = slider.value;
        if (v == shown) return;
        shown = v;
        text.text = display != null ? display(v) : MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture);
    }
}
