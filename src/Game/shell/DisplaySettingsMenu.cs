using System.Globalization;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Shell;

/// <summary>
/// The settings screen's controls beyond volume and quality: frame cap, interface size, fullscreen,
/// look speed and direction, pausing on focus loss. The store is the truth; each change is saved and
/// applied at once.
/// </summary>
public sealed class DisplaySettingsMenu : Component
{
    /// <summary>How much one press of − or + changes the interface size.</summary>
    public const float UiScaleStep = 0.05f;

    public Text frameCapLabel = null!;
    public Text uiScaleText = null!;
    public Toggle fullscreen = null!;
    public Slider lookSpeed = null!;
    public Toggle invertLook = null!;
    public Toggle pauseOnFocusLoss = null!;
    private bool shownFullscreen;

    protected override void OnStart()
    {
        shownFullscreen = World.Render.Fullscreen;
        fullscreen.SetIsOnWithoutNotify(shownFullscreen);
        invertLook.SetIsOnWithoutNotify(DisplaySettings.InvertLook(World));
        pauseOnFocusLoss.SetIsOnWithoutNotify(DisplaySettings.PauseOnFocusLoss(World));
        lookSpeed.minValue = DisplaySettings.MinSensitivity;
        lookSpeed.maxValue = DisplaySettings.MaxSensitivity;
        lookSpeed.SetValueWithoutNotify(DisplaySettings.LookSensitivity(World));
        fullscreen.onValueChanged.AddCall(() => DisplaySettings.SetFullscreen(World, fullscreen.isOn));
        invertLook.onValueChanged.AddCall(() => DisplaySettings.SetInvertLook(World, invertLook.isOn));
        pauseOnFocusLoss.onValueChanged.AddCall(() => DisplaySettings.SetPauseOnFocusLoss(World, pauseOnFocusLoss.isOn));
        lookSpeed.onValueChanged.AddCall(() => DisplaySettings.SetLookSensitivity(World, lookSpeed.value));
        ShowLabels();
    }

    protected override void OnFrame()
    {
        // F11 flips fullscreen outside this screen; the box follows it.
        if (World.Render.Fullscreen == shownFullscreen) return;
        shownFullscreen = World.Render.Fullscreen;
        fullscreen.SetIsOnWithoutNotify(shownFullscreen);
    }

    /// <summary>The next frame cap in the list, round to the first.</summary>
    public void nextFrameCap()
    {
        var caps = DisplaySettings.FrameCaps;
        int i = Array.IndexOf(caps, DisplaySettings.FrameCap(World));
        DisplaySettings.SetFrameCap(World, caps[(i + 1) % caps.Length]);
        ShowLabels();
    }

    public void uiScaleDown() => StepUiScale(-UiScaleStep);
    public void uiScaleUp() => StepUiScale(UiScaleStep);

    private void StepUiScale(float by)
    {
        float s = MathF.Round((DisplaySettings.UiScale(World) + by) / UiScaleStep) * UiScaleStep;
        DisplaySettings.SetUiScale(World, s);
        ShowLabels();
    }

    private void ShowLabels()
    {
        frameCapLabel.text = DisplaySettings.FrameCapName(DisplaySettings.FrameCap(World));
        uiScaleText.text = DisplaySettings.UiScale(World).ToString("0.00", CultureInfo.InvariantCulture);
    }
}
