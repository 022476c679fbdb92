using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Services;
using Shadeborn.Game.Shell;

namespace Shadeborn.Game.Content.Ui;

/// <summary>What <see cref="SettingsPanel.Create"/> made.</summary>
public sealed record SettingsPanelParts(SceneObject Panel, SettingsMenu Menu, Slider Sound, Slider Music, Button[] QualityButtons, Button Back);

/// <summary>
/// The settings card: sound and music sliders, one button per quality level with its marker and
/// highlight, and a back button. The <see cref="SettingsMenu"/> goes on <paramref name="menuHost"/>
/// when given (an object active from the start, so saved volumes apply at scene start), else on the panel.
/// </summary>
public static class SettingsPanel
{
    public static readonly string[] QualityNames = ["Low", "Medium", "High"];

    public const string CardName = "SettingsCard";

    /// <summary>The card of a settings panel made by <see cref="Create"/>, where other screens add their buttons.</summary>
    public static SceneObject Card(SceneObject panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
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
        dim.AddComponent<Panel>(p => p.color = new UiColor(0f, 0f, 0f, 0.45f));
        var card = UiKit.RoundedPanel(panel, CardName, UiBuild.Center, Vector2.Zero, new Vector2(1000f, 800f), UiStyle.CardColor, 34f);
        UiKit.Label(card, "SettingsTitle", "Settings", UiBuild.UpperCenter, new Vector2(0f, -36f), new Vector2(800f, 90f),
            UiStyle.HeadingSize + 8f, bold: true, color: UiStyle.Accent);

        var sound = UiKit.LabeledSlider(card, "Sound", "Sounds", new Vector2(90f, -170f));
        var music = UiKit.LabeledSlider(card, "Music", "Music", new Vector2(90f, -270f));

        UiKit.Label(card, "QualityLabel", "Graphics", UiBuild.UpperLeft, new Vector2(90f, -370f), new Vector2(400f, 60f),
            alignment: TextAlignment.MiddleLeft);
        int n = QualityNames.Length;
        var selectors = new SceneObject[n];
        var highlighters = new SceneObject[n];
        var buttons = new Button[n];
        var host = (menuHost ?? panel).AddComponent<SettingsMenu>(m =>
        {
            m.Sound = sound;
            m.Music = music;
            m.qualitySelectors = selectors;
            m.qualityHighlighters = highlighters;
        });
        for (int i = 0; i < n; i++)
        {
            int level = i;
            var at = new Vector2(90f + i * 280f, -450f);
            var glow = card.CreateWidget("QualityHighlight" + i, UiBuild.UpperLeft, at - new Vector2(8f, -8f), new Vector2(256f, 106f));
            glow.AddComponent<Panel>(p => { p.color = UiStyle.Accent.WithAlpha(0.28f); p.cornerRadius = 26f; p.outlineColor = UiStyle.Accent; p.outlineWidth = 3f; p.raycastTarget = false; });
            glow.SetActive(false);
            highlighters[i] = glow;
            buttons[i] = UiKit.TextButton(card, "Quality" + QualityNames[i], QualityNames[i], UiBuild.UpperLeft, at, new Vector2(240f, 90f),
                () => { SoundsController.instance?.playSound(); host.changeQualityLevel(level); }, fontSize: 34f);
            var mark = buttons[i].SceneObject.CreateWidget("Selected", UiBuild.UpperRight, new Vector2(14f, 14f), new Vector2(44f, 44f));
            mark.AddComponent<Engine.UI.Image>(img => { img.sprite = Sprites.Check; img.color = UiStyle.Accent; img.raycastTarget = false; });
            mark.SetActive(false);
            selectors[i] = mark;
        }
        sound.onValueChanged.AddCall(host.updatedValueSound);
        music.onValueChanged.AddCall(host.updatedValueMusic);

        var back = UiKit.TextButton(card, "SettingsBack", "Back", UiBuild.LowerCenter, new Vector2(0f, 50f), new Vector2(320f, 90f),
            () => { SoundsController.instance?.playSound(); onBack(); }, primary: true);
        panel.SetActive(false);
        return new SettingsPanelParts(panel, host, sound, music, buttons, back);
    }
}
