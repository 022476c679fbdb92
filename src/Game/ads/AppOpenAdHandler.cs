using System.Collections;
using Shadeborn.Engine;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Ads;

/// <summary>
/// The app-open splash: loads an app-open advert at launch and shows it if it arrives within the
/// splash window, and shows one again when the player comes back after a while away (on the desktop,
/// when the window regains focus).
/// </summary>
public sealed class AppOpenAdHandler : Component
{
    public float loadLevelAfter = 5f;
    public float timeOutOfFocusToShowAd = 5f;
    public bool appLaunched;
    public DateTime timeOut = DateTime.MinValue;

    protected override void OnStart()
    {
        World.App.ScreenNeverSleeps = true;
        StartRoutine(LoadSplash());
    }

    public IEnumerator LoadSplash()
    {
        var ads = AdmobAds.instance;
        if (!appLaunched && ads != null && !ads.isShowingAppOpenAd && SaveStore.GetInt(SavedKeys.RemoveAds, 0) == 0)
            ads.Load_AppOpen_Admob(this);
        while (loadLevelAfter >= 0)
        {
            yield return new WaitSeconds(1f);
            loadLevelAfter -= 1f;
        }
        if (!appLaunched && !(AdmobAds.instance?.isShowingAppOpenAd ?? false)) appLaunched = true;
    }

    public void LoadLevelNow() => appLaunched = true;

    protected override void OnFocusChanged(bool hasFocus)
    {
        var now = World.App.Now;
        if (!hasFocus)
        {
            timeOut = now;
            return;
        }
        if ((now - timeOut).TotalSeconds <= timeOutOfFocusToShowAd) return;
        var a = AdmobAds.instance;
        if (a == null) return;
        if (!(appLaunched && !a.isShowingAppOpenAd && (a.ShowAppOpenOnReturningFromAd || !a.returningFromAd))) return;
        a.apOpenAd?.Show();
    }
}
