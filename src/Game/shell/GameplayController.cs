using System.Collections;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Input;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Game.Shell;

/// <summary>The island's shell: pause and resume, restart, back to the menu, and the gameplay panel for designer events.</summary>
public sealed class GameplayController : Component
{
    public const string FadeTrigger = "fade";
    /// <summary>Real seconds the loading screen shows before the load starts.</summary>
    public const float LoadDelay = 1f;

    public SceneObject GameplayPanel = null!;
    public SceneObject pausePanel = null!;
    public SceneObject loadingPanel = null!;
    public UiImage loadingProgressImage = null!;
    public SceneLoad? loadingOperation;
    public AnimationStateMachine fade = null!;

    protected override void OnFrame()
    {
        if (loadingOperation != null && !loadingOperation.IsDone) loadingProgressImage.fillAmount = loadingOperation.Progress;

        // Esc is the desktop's pause button: it pauses running play (not a window that already
        // stopped the clock) and resumes from the pause menu.
        if (World.Input.GetKeyDown(Key.Escape) && !loadingPanel.ActiveSelf)
        {
            if (pausePanel.ActiveSelf) resumeButton();
            else if (GameplayPanel.ActiveSelf && World.ClockSpeed > 0f) pauseButton();
        }
    }

    public void pauseButton()
    {
        World.ClockSpeed = 0f;
        fade.SetTrigger(FadeTrigger);
        GameplayPanel.SetActive(false);
        pausePanel.SetActive(true);
    }

    public void resumeButton()
    {
        World.ClockSpeed = 1f;
        fade.SetTrigger(FadeTrigger);
        GameplayPanel.SetActive(true);
        pausePanel.SetActive(false);
    }

    public void restartButton()
    {
        World.ClockSpeed = 1f;
        StartRoutine(loadScene(ShellSettings.IslandScene));
    }

    public void mainMenuButton()
    {
        World.ClockSpeed = 1f;
        StartRoutine(loadScene(ShellSettings.MenuScene));
    }

    public void disableGameplayPanel()
    {
        fade.SetTrigger(FadeTrigger);
        GameplayPanel.SetActive(false);
    }

    public void enableGameplayPanel()
    {
        fade.SetTrigger(FadeTrigger);
        GameplayPanel.SetActive(true);
    }

    public IEnumerator loadScene(int index)
    {
        fade.SetTrigger(FadeTrigger);
        loadingPanel.SetActive(true);
        yield return new WaitRealSeconds(LoadDelay);
        loadingOperation = World.Scenes.LoadInBackground(index);
    }
}
