using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Services;
using Shadeborn.Game.Shell;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Game.Content.Ui;

/// <summary>What <see cref="ShellPanelsFactory.Create"/> made; the buttons are already wired to the controller.</summary>
public sealed record ShellPanels(
    GameplayController Controller,
    SceneObject GameplayPanel,
    SceneObject PausePanel,
    SceneObject LoadingPanel,
    UiImage LoadingBar,
    AnimationStateMachine Fade,
    Button PauseButton,
    Button ResumeButton,
    Button RestartButton,
    Button MainMenuButton);

/// <summary>The island's shell panels: the gameplay overlay, the pause menu, the loading screen and the fade.</summary>
public static class ShellPanelsFactory
{
    /// <summary>
    /// Builds under <paramref name="canvas"/>, in drawing order: "GameplayPanel" (an empty full-screen
    /// group holding the pause button; the HUD goes under it), "PausePanel", "LoadingPanel", "Fade".
    /// <see cref="GameplayController"/> sits on <paramref name="canvas"/>, which stays active.
    /// </summary>
    public static ShellPanels Create(World world, SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(canvas);
        var gameplay = UiKit.Group(canvas, "GameplayPanel");
        var pauseButton = UiKit.IconButton(gameplay, "PauseButton", Sprites.Pause, UiBuild.UpperRight, new Vector2(-30f, -30f), 110f);

        var (pause, resume, restart, mainMenu, settingsButton) = PausePanel.Create(canvas);
        // The settings screen over the pause card, inside the pause group so it draws and goes with it.
        SettingsPanelParts? settings = null;
        settings = SettingsPanel.Create(pause, () => settings!.Panel.SetActive(false));
        var (loading, bar) = LoadingPanel.Create(canvas);
        var fade = ScreenFade.Create(canvas);

        var controller = canvas.AddComponent<GameplayController>(c =>
        {
            c.GameplayPanel = gameplay;
            c.pausePanel = pause;
            c.loadingPanel = loading;
            c.loadingProgressImage = bar;
            c.fade = fade;
            c.settingsPanel = settings.Panel;
        });
        Wire(pauseButton, controller.pauseButton);
        Wire(resume, controller.resumeButton);
        Wire(restart, controller.restartButton);
        Wire(mainMenu, controller.mainMenuButton);
        Wire(settingsButton, () => settings.Panel.SetActive(true));
        return new ShellPanels(controller, gameplay, pause, loading, bar, fade, pauseButton, resume, restart, mainMenu);
    }

    private static void Wire(Button b, Action call) => b.onClick.AddCall(() =>
    {
        SoundsController.instance?.playSound();
        call();
    });
}
