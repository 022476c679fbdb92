using System.Collections;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.App;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Game.Shell;

/// <summary>The main menu: saved quality, the two splash screens once a run, play and the privacy page.</summary>
public sealed class MenuController : Component
{
    public const string FadeTrigger = "fade";

    public SceneObject splashScreen = null!;
    public SceneObject menuPanel = null!;
    public SceneObject settingsPanel = null!;
    public SceneObject loadingPanel = null!;
    public SceneObject splashScreenCompany = null!;
    public AnimationStateMachine fade = null!;
    public float splashDuration = 6f;
    public SceneLoad? loading;
    public UiImage loadingProgress = null!;

    // One application run is one world: a new world (a new run, or the next test) shows the splash again.
    private static World? splashShownIn;

    public static bool splashShown
    {
        get => splashShownIn != null && ReferenceEquals(splashShownIn, World.Current);
        set => splashShownIn = value ? World.Current : null;
    }

    /// <summary>True while the splash screens show; a click or a key ends them at once.</summary>
    public bool SplashRunning { get; private set; }
    private bool skipSplash;

    protected override void OnStart()
    {
        // The frame rate follows the player's frame cap; the quality level the store (or --quality).
        DisplaySettings.Apply(World);
        QualitySetting.Apply(World);
        if (splashShown) return;
        splashShown = true;
        StartRoutine(Splash());
    }

    private IEnumerator Splash()
    {
        SplashRunning = true;
        menuPanel.SetActive(false);
        splashScreenCompany.SetActive(true);
        for (double end = World.RealTime + splashDuration * 0.5f; World.RealTime + 1e-9 < end && !skipSplash;) yield return null;
        fade.SetTrigger(FadeTrigger);
        splashScreenCompany.SetActive(false);
        splashScreen.SetActive(true);
        for (double end = World.RealTime + splashDuration * 0.5f; World.RealTime + 1e-9 < end && !skipSplash;) yield return null;
        fade.SetTrigger(FadeTrigger);
        splashScreen.SetActive(false);
        menuPanel.SetActive(true);
        SplashRunning = false;
    }

    protected override void OnFrame()
    {
        if (SplashRunning && (World.Input.AnyPressed || World.Input.PrimaryPressed)) skipSplash = true;
        if (loading != null && !loading.IsDone) loadingProgress.fillAmount = loading.Progress;
    }

    public void startGame()
    {
        fade.SetTrigger(FadeTrigger);
        loadingPanel.SetActive(true);
        loading = World.Scenes.LoadInBackground(ShellSettings.IslandScene);
    }

    public void privacyPolicy() => WebPages.Open(World, ShellSettings.PrivacyPolicyUrl);
}
