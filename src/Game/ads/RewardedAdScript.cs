using System.Collections;
using Shadeborn.Engine;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Ads;

/// <summary>
/// Runs a rewarded offer beside <see cref="AdmobAds"/>: checks the connection, shows the loading panel
/// while the advert loads, gives it <see cref="adLoadWaitTIme"/> seconds to come up, and ends with the
/// success, failure or no-connection panel. <see cref="Claim"/> credits the reward.
/// </summary>
public sealed class RewardedAdScript : Component
{
    public const int RewardPerClaim = 100;

    public SceneObject loadingAd = null!;
    public SceneObject successReward = null!;
    public SceneObject failReward = null!;
    public SceneObject noInternetAccess = null!;
    public float adLoadWaitTIme = 5f;
    public float timeToDisablePanel = 3f;
    public float timeWaiting;

    /// <summary>Rewards credited by <see cref="Claim"/> in this run (for the report).</summary>
    public int claims;

    private AdmobAds Ads => AdmobAds.instance ?? throw new InvalidOperationException("No AdmobAds in the scene.");

    private bool Online => World.App.IsNetworkReachable;

    public void RequestRewardedAd()
    {
        if (BeginOffer()) Ads.RequestAdmobRewardedAd(SuccessMethod, FailedMethod);
    }

    /// <summary>The rewarded interstitial calls no success or failure: only the deadline ends its offer.</summary>
    public void RequestRewardedInterstitialAd()
    {
        if (BeginOffer()) Ads.RequestRewardedInterstitialAd();
    }

    /// <summary>The common start of an offer: the no-connection panel and false when offline, else the deadline and the loading panel.</summary>
    private bool BeginOffer()
    {
        if (!Online)
        {
            StartRoutine(showPanel(noInternetAccess, timeToDisablePanel));
            return false;
        }
        StartRoutine(countDown());
        StartRoutine(showPanel(loadingAd, adLoadWaitTIme));
        return true;
    }

    public void SuccessMethod()
    {
        loadingAd.SetActive(false);
        StopAllRoutines();
        StartRoutine(showPanel(successReward, timeToDisablePanel));
    }

    public void FailedMethod()
    {
        loadingAd.SetActive(false);
        StopAllRoutines();
        StartRoutine(showPanel(failReward, timeToDisablePanel));
    }

    public void showNoInternetAccess() => StartRoutine(showPanel(noInternetAccess, timeToDisablePanel));

    public void Claim()
    {
        SaveStore.SetInt(SavedKeys.TotalEarning, SaveStore.GetInt(SavedKeys.TotalEarning, 0) + RewardPerClaim);
        claims++;
    }

    /// <summary>Shows a panel for <paramref name="time"/> seconds of game time.</summary>
    public IEnumerator showPanel(SceneObject obj, float time)
    {
        obj.SetActive(true);
        yield return new WaitSeconds(time);
        obj.SetActive(false);
    }

    /// <summary>The offer's deadline, in whole seconds of real time: 5, 4, ... 0 each last a second.</summary>
    public IEnumerator countDown()
    {
        timeWaiting = adLoadWaitTIme;
        while (true)
        {
            if (timeWaiting < 0)
            {
                if (!Ads.returningFromAd) FailedMethod();
                yield break;
            }
            yield return new WaitRealSeconds(1f);
            timeWaiting -= 1f;
        }
    }
}
