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

    protected override void OnStart()
    {
        int q = SaveStore.GetInt(SavedKeys.QualityLevel, SavedKeys.DefaultQualityLevel);
        World.Render.TargetFrameRate = ShellSettings.FrameRateFor(q);
        World.Render.QualityLevel = q;
        if (splashShown) return;
        splashShown = true;
        StartRoutine(Splash());
    }

    private IEnumerator Splash()
    {
        menuPanel.SetActive(false);
        splashScreenCompany.SetActive(true);
        yield return new WaitRealSeconds(splashDuration * 0.5f);
        fade.SetTrigger(FadeTrigger);
        splashScreenCompany.SetActive(false);
        splashScreen.SetActive(true);
        yield return new WaitRealSeconds(splashDuration * 0.5f);
        fade.SetTrigger(FadeTrigger);
        splashScreen.SetActive(false);
        menuPanel.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (loading != null && !loading.IsDone) loadingProgress.fillAmount = loading.Progress;
    }

    public void startGame()
    {
        fade.SetTrigger(FadeTrigger);
        loadingPanel.SetActive(true);
        loading = World.Scenes.LoadInBackground(ShellSettings.IslandScene);
    }

    public void privacyPolicy() => WebAddress.Open(ShellSettings.PrivacyPolicyUrl);
}
