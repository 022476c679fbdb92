using System.Collections;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Game.Services;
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
    /// <summary>The settings screen opened from the pause menu, if the scene has one: Esc leaves it to its own keys.</summary>
    public SceneObject? settingsPanel;

    /// <summary>The clock speed that ran before the pause (a stats window runs play at 0.2).</summary>
    private float speedBeforePause = 1f;
    /// <summary>The world's sounds are held by this pause; the music was in its quiet mix before it.</summary>
    private bool holdingSounds, musicWasQuiet;

    protected override void OnFrame()
    {
        if (loadingOperation != null && !loadingOperation.IsDone) loadingProgressImage.fillAmount = loadingOperation.Progress;
    }

    protected override void OnLateFrame()
    {
        // The pause action (Esc, Start) pauses running play (not a window that already stopped the
        // clock) and resumes from the pause menu. It is read after every other frame's work, so a
        // window that closes at the press (the map, the skill window) spends it first.
        if (World.Input.GetActionDown(GameActions.Pause) && !loadingPanel.ActiveSelf && !(settingsPanel != null && settingsPanel.ActiveInHierarchy))
        {
            if (pausePanel.ActiveSelf) resumeButton();
            else if (GameplayPanel.ActiveSelf && World.ClockSpeed > 0f) pauseButton();
        }
    }

    /// <summary>A window that loses focus pauses running play, unless the player switched that off.</summary>
    protected override void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus || loadingPanel == null || !DisplaySettings.PauseOnFocusLoss(World)) return;
        if (!pausePanel.ActiveSelf && !loadingPanel.ActiveSelf && GameplayPanel.ActiveSelf && World.ClockSpeed > 0f) pauseButton();
    }

    public void pauseButton()
    {
        if (!pausePanel.ActiveSelf) speedBeforePause = World.ClockSpeed;
        World.ClockSpeed = 0f;
        HoldSounds();
        fade.SetTrigger(FadeTrigger);
        GameplayPanel.SetActive(false);
        pausePanel.SetActive(true);
    }

    public void resumeButton()
    {
        if (settingsPanel != null && settingsPanel.ActiveSelf) settingsPanel.SetActive(false);
        World.ClockSpeed = speedBeforePause;
        speedBeforePause = 1f;
        ReleaseSounds();
        fade.SetTrigger(FadeTrigger);
        GameplayPanel.SetActive(true);
        pausePanel.SetActive(false);
    }

    public void restartButton()
    {
        World.ClockSpeed = 1f;
        ReleaseSounds();
        StartRoutine(loadScene(ShellSettings.IslandScene));
    }

    public void mainMenuButton()
    {
        World.ClockSpeed = 1f;
        ReleaseSounds();
        StartRoutine(loadScene(ShellSettings.MenuScene));
    }

    /// <summary>The world falls still under the pause menu: its sounds hold where they are, the music
    /// goes to its quiet mix, and the interface's clicks still sound.</summary>
    private void HoldSounds()
    {
        if (holdingSounds) return;
        holdingSounds = true;
        musicWasQuiet = musicController.instance?.IsQuiet ?? false;
        World.Audio.Paused = true;
        musicController.instance?.setInPanelVolume();
    }

    private void ReleaseSounds()
    {
        if (!holdingSounds) return;
        holdingSounds = false;
        World.Audio.Paused = false;
        if (!musicWasQuiet) musicController.instance?.setGameplayVolume();
    }

    // The audio outlives the scene: a pause must not outlast the island that held it.
    protected override void OnRemove() => ReleaseSounds();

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
