/*
 * Lays out the pause screen and returns it switched off with its buttons unwired;
 * ShellPanelsFactory connects them and later adds the settings screen under the same panel.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Ui;

/// <summary>The pause menu's widgets: a dimmed screen with a card of four buttons. Starts switched off.</summary>
public static class PausePanel
{
    /// <summary>
    /// The tuple's order differs from the order on screen, where Settings comes second. The shell
    /// factory unpacks it by position and the four buttons share a type, so a swap here would
    /// compile and miswire them.
    /// </summary>
    public static (SceneObject panel, Button resume, Button restart, Button mainMenu, Button settings) Create(SceneObject canvas)
    {
        var panel = UiKit.Group(canvas, "PausePanel");
        var dim = panel.CreateStretched("Dim");
        dim.AddComponent<Panel>(p => p.color = new Color(0f, 0f, 0f, 0.55f));
        var card = UiKit.RoundedPanel(panel, "PauseCard", UiBuild.Center, Vector2.Zero, new Vector2(640f, 780f), UiStyle.CardColor, 34f);
        card.AddComponent<FitInside>();
        UiKit.Label(card, "PauseTitle", "Paused", UiBuild.UpperCenter, new Vector2(0f, -40f), new Vector2(560f, 100f),
            UiStyle.HeadingSize + 14f, bold: true, color: UiStyle.Accent);
        // Rows are 130 apart and 100 high, which leaves gaps of 30.
        var size = new Vector2(440f, 100f);
        var resume = UiKit.TextButton(card, "ResumeButton", "Resume", UiBuild.Center, new Vector2(0f, 130f), size, primary: true);
        var settings = UiKit.TextButton(card, "PauseSettingsButton", "Settings", UiBuild.Center, new Vector2(0f, 0f), size);
        var restart = UiKit.TextButton(card, "RestartButton", "Restart", UiBuild.Center, new Vector2(0f, -130f), size);
        var mainMenu = UiKit.TextButton(card, "MainMenuButton", "Main Menu", UiBuild.Center, new Vector2(0f, -260f), size);
        panel.SetActive(false);
        return (panel, resume, restart, mainMenu, settings);
    }
}
