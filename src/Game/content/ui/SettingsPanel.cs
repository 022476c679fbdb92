/*
 * Builds the settings screen used by both the main menu and the pause menu. Create makes the
 * widgets first, then hands them to two components that do the work: SettingsMenu for volumes and
 * quality, DisplaySettingsMenu for the frame cap, interface size, fullscreen and look options.
 * Clicks and slider changes are connected after those components exist, since the callbacks call
 * into them. The panel is switched off at the end, and the caller supplies what Back does.
 */
using System.Globalization;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Services;
using Shadeborn.Game.Shell;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Ui;

/// <summary>What <see cref="SettingsPanel.Create"/> made.</summary>
public sealed record SettingsPanelParts(SceneObject Panel, SettingsMenu Menu, Slider Sound, Slider Music, Button[] QualityButtons, Button Back)
{
    public required DisplaySettingsMenu Display { get; init; }
    public required ControlsPanelParts Controls { get; init; }
    /// <summary>The card the settings sit on: room at its foot for more buttons (a developer panel).</summary>
    public required SceneObject Card { get; init; }
}

/// <summary>
/// The settings card. Left: sound and music with their numbers, the quality levels (marker and
/// highlight each), the frame cap and the interface size. Right: fullscreen, look speed, invert look,
/// pause when the window loses focus, and the controls screen. Back at the foot. The
/// <see cref="SettingsMenu"/> goes on <paramref name="menuHost"/> when given (an object active from the
/// start, so saved volumes apply at scene start), else on the panel.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// The position in this array is the level passed to changeQualityLevel, so the order matters.
    /// The length sets how many buttons, markers and highlights are made.
    /// </summary>
    public static readonly string[] QualityNames = ["Low", "Medium", "High"];
    public static readonly Vector2 CardSize = new(1560f, 960f);
    /// <summary>
    /// Left and Right are the x offsets of the two columns from the card's left edge. The card's
    /// middle is at 780, so the left column has to end by there: the third quality button does so
    /// exactly, at 70 + 490 + 220.
    /// </summary>
    private const float Left = 70f, Right = 840f, SliderWidth = 330f, LookWidth = 290f;

    public const string CardName = "SettingsCard";

    /// <summary>The card of a settings panel made by <see cref="Create"/>, where other screens add their buttons.</summary>
    public static SceneObject Card(SceneObject panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        // Looks at direct children only and matches by name, so the card must stay directly under
        // the panel and keep CardName.
        foreach (var child in panel.Transform.Children)
            if (child.SceneObject.Name == CardName) return child.SceneObject;
        throw new InvalidOperationException($"'{panel.Name}' has no {CardName}.");
    }

    public static SettingsPanelParts Create(SceneObject canvas, Action onBack, SceneObject? menuHost = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(onBack);
        var panel = UiKit.Group(canvas, "SettingsPanel");
        var dim = panel.CreateStretched("Dim");
        dim.AddComponent<Panel>(p => p.color = new Color(0f, 0f, 0f, 0.45f));
        // Full alpha keeps the pause card from showing through when the settings open over it.
        var card = UiKit.RoundedPanel(panel, CardName, UiBuild.Center, Vector2.Zero, CardSize, UiStyle.CardColor.WithAlpha(1f), 34f);
        card.AddComponent<FitInside>();
        UiKit.Label(card, "SettingsTitle", "Settings", UiBuild.UpperCenter, new Vector2(0f, -30f), new Vector2(800f, 90f),
            UiStyle.HeadingSize + 8f, bold: true, color: UiStyle.Accent);

        var sound = UiKit.LabeledSlider(card, "Sound", "Sounds", new Vector2(Left, -150f), SliderWidth);
        var music = UiKit.LabeledSlider(card, "Music", "Music", new Vector2(Left, -240f), SliderWidth);
        // Controls start 280 into the row, so the number goes just past the slider's end: 70 + 280
        // + 330 + 10 = 690.
        ShowValue(card, sound, "SoundValue", new Vector2(Left + 280f + SliderWidth + 10f, -150f));
        ShowValue(card, music, "MusicValue", new Vector2(Left + 280f + SliderWidth + 10f, -240f));

        UiKit.Label(card, "QualityLabel", "Graphics", UiBuild.UpperLeft, new Vector2(Left, -330f), new Vector2(400f, 60f),
            alignment: TextAlignment.MiddleLeft);
        int n = QualityNames.Length;
        var selectors = new SceneObject[n];
        var highlighters = new SceneObject[n];
        var buttons = new Button[n];
        // The arrays hold only empty slots at this point; the loop below fills the same arrays, so
        // SettingsMenu must not need their widgets before that. It is added ahead of the loop
        // because the button callbacks capture it.
        var host = (menuHost ?? panel).AddComponent<SettingsMenu>(m =>
        {
            m.Sound = sound;
            m.Music = music;
            m.qualitySelectors = selectors;
            m.qualityHighlighters = highlighters;
        });
        for (int i = 0; i < n; i++)
        {
            // A for loop has one variable shared by its callbacks, so without this copy each
            // button would pass 3 when clicked. With it, Medium passes 1.
            int level = i;
            var at = new Vector2(Left + i * 245f, -400f);
            // Starts 8 left of and 8 above the button and is 16 larger each way, which leaves an
            // even rim of 8. It is made before the button so that it draws behind it.
            var glow = card.CreateWidget("QualityHighlight" + i, UiBuild.UpperLeft, at - new Vector2(8f, -8f), new Vector2(236f, 96f));
            glow.AddComponent<Panel>(p => { p.color = UiStyle.Accent.WithAlpha(0.28f); p.cornerRadius = 26f; p.outlineColor = UiStyle.Accent; p.outlineWidth = 3f; p.raycastTarget = false; });
            glow.SetActive(false);
            highlighters[i] = glow;
            buttons[i] = UiKit.TextButton(card, "Quality" + QualityNames[i], QualityNames[i], UiBuild.UpperLeft, at, new Vector2(220f, 80f),
                () => { SoundsController.instance?.playSound(); host.changeQualityLevel(level); }, fontSize: 34f);
            var mark = buttons[i].SceneObject.CreateWidget("Selected", UiBuild.UpperRight, new Vector2(12f, 12f), new Vector2(40f, 40f));
            mark.AddComponent<Engine.UI.Image>(img => { img.sprite = Sprites.Check; img.color = UiStyle.Accent; img.raycastTarget = false; });
            mark.SetActive(false);
            selectors[i] = mark;
        }
        sound.onValueChanged.AddCall(host.updatedValueSound);
        music.onValueChanged.AddCall(host.updatedValueMusic);

        // Frame cap: one button that steps through the caps; interface size: − and + round its number.
        UiKit.Label(card, "FrameCapLabel", "Frame cap", UiBuild.UpperLeft, new Vector2(Left, -520f), new Vector2(280f, 70f), alignment: TextAlignment.MiddleLeft);
        var frameCap = UiKit.TextButton(card, "FrameCapButton", "", UiBuild.UpperLeft, new Vector2(Left + 280f, -520f), new Vector2(400f, 70f), fontSize: 32f);
        UiKit.Label(card, "UiScaleLabel", "Interface size", UiBuild.UpperLeft, new Vector2(Left, -620f), new Vector2(280f, 70f), alignment: TextAlignment.MiddleLeft);
        // Minus, number and plus with gaps of 10 span 280 to 680 in the row, the same width as the
        // frame cap button above.
        var smaller = UiKit.TextButton(card, "UiScaleDown", "−", UiBuild.UpperLeft, new Vector2(Left + 280f, -620f), new Vector2(90f, 70f), fontSize: 44f);
        var scaleText = UiKit.Label(card, "UiScaleValue", "1.00", UiBuild.UpperLeft, new Vector2(Left + 380f, -620f), new Vector2(200f, 70f),
            UiStyle.BodySize, bold: true, color: UiStyle.Accent);
        var larger = UiKit.TextButton(card, "UiScaleUp", "+", UiBuild.UpperLeft, new Vector2(Left + 590f, -620f), new Vector2(90f, 70f), fontSize: 44f);

        var fullscreen = UiKit.LabeledToggle(card, "FullscreenToggle", "Fullscreen (F11)", new Vector2(Right, -150f));
        var look = UiKit.LabeledSlider(card, "LookSpeed", "Look speed", new Vector2(Right, -240f), LookWidth);
        // The invariant culture keeps the decimal point a dot whatever the system's language.
        ShowValue(card, look, "LookSpeedValue", new Vector2(Right + 280f + LookWidth + 10f, -240f),
            v => v.ToString("0.00", CultureInfo.InvariantCulture));
        var invert = UiKit.LabeledToggle(card, "InvertLookToggle", "Invert look", new Vector2(Right, -330f));
        var focus = UiKit.LabeledToggle(card, "PauseOnFocusLossToggle", "Pause when the window loses focus", new Vector2(Right, -420f), 660f);

        var display = card.AddComponent<DisplaySettingsMenu>(d =>
        {
            // The pause menu passes in a panel that is already switched off, so the search for the
            // button's caption has to include inactive objects.
            d.frameCapLabel = frameCap.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!;
            d.uiScaleText = scaleText;
            d.fullscreen = fullscreen;
            d.lookSpeed = look;
            d.invertLook = invert;
            d.pauseOnFocusLoss = focus;
        });
        frameCap.onClick.AddCall(() => { SoundsController.instance?.playSound(); display.nextFrameCap(); });
        smaller.onClick.AddCall(() => { SoundsController.instance?.playSound(); display.uiScaleDown(); });
        larger.onClick.AddCall(() => { SoundsController.instance?.playSound(); display.uiScaleUp(); });

        // A child of the panel made after the card, so it draws over the card and disappears with
        // the settings.
        var controls = ControlsPanel.Create(panel);
        UiKit.TextButton(card, "ControlsButton", "Controls", UiBuild.UpperLeft, new Vector2(Right, -520f), new Vector2(400f, 80f),
            () => { SoundsController.instance?.playSound(); controls.Panel.SetActive(true); });

        // Back does not hide the panel itself; onBack must. The main menu's callback also brings
        // the menu back, while the pause menu's only hides the settings.
        var back = UiKit.TextButton(card, "SettingsBack", "Back", UiBuild.LowerCenter, new Vector2(0f, 50f), new Vector2(320f, 90f),
            () => { SoundsController.instance?.playSound(); onBack(); }, primary: true);
        panel.SetActive(false);
        return new SettingsPanelParts(panel, host, sound, music, buttons, back) { Display = display, Controls = controls, Card = card };
    }

    /// <summary>
    /// Ties a number to its slider through a SliderValueText on the text's own object. Sound and
    /// music leave display null; look speed passes its own format.
    /// </summary>
    private static void ShowValue(SceneObject card, Slider slider, string name, Vector2 at, Func<float, string>? display = null)
    {
        var text = UiKit.ValueText(card, name, at);
        text.SceneObject.AddComponent<SliderValueText>(v => { v.slider = slider; v.text = text; v.display = display; });
    }
}
