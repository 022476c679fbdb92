/*
 * Runs the game's ad manager against the engine's ad network and checks when it loads, shows and
 * replaces adverts. Start builds the advertising objects as a scene would and steps two frames; a
 * test then calls the manager, lets time pass and counts the network's impressions or reads the
 * manager's fields. Interstitials are loaded ahead, banners need one call to load and another to
 * show, and a rewarded request shows its advert by itself once filled. Settings and saved values
 * that affect the preload must be in place before Start.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Ads;
using Shadeborn.Game.Ads;
using Shadeborn.Game.Services;
using Shadeborn.Tests.Shell;

namespace Shadeborn.Tests.Ads;

/// <summary>The ad network manager: preloading, RemoveAds, banners, rewarded formats, test units, one instance.</summary>
public sealed class AdmobAdsTests : IDisposable
{
    private readonly AdsFixture f = new(fillLatency: 1f);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// 0.1 s is two frames, enough for the preload to be requested but far short of the 1 s fill,
    /// so the interstitial exists and is not loaded when this returns.
    /// </summary>
    private AdmobAds Start()
    {
        var ads = f.Build().Ads;
        f.Run(0.1f);
        return ads;
    }

    /// <summary>
    /// Counts what the network really put on screen, so a manager call that shows nothing leaves
    /// the number as it was.
    /// </summary>
    private int Shown(AdFormat format) => f.World.Ads.Impressions.Count(i => i.Format == format);

    [Fact]
    public void AnInterstitialIsPreloadedAtStartShownOnRequestAndReplacedAfterItCloses()
    {
        var ads = Start();
        Assert.Same(ads, AdmobAds.instance);
        var first = ads.interstitial;
        Assert.NotNull(first);
        // The preload is still on its way here, so this call must show nothing.
        ads.ShowInterstitialAd();
        Assert.Equal(0, Shown(AdFormat.Interstitial));
        f.Run(1f);
        ads.ShowInterstitialAd();
        f.Run(0.1f);
        Assert.Equal(1, Shown(AdFormat.Interstitial));
        Assert.True(ads.returningFromAd);

        f.Click(Engine.Ads.AdOverlay.CloseButtonName);
        // The closed event comes back through the main thread on the next frame.
        f.World.Step(AdsFixture.Dt);
        Assert.NotSame(first, ads.interstitial);
        Assert.True(ads.returningFromAd, "just back from the advert");
        // 1.5 s serves two waits at once: the returningFromAd flag drops, and the replacement
        // requested at the close gets its 1 s fill.
        f.Run(1.5f);
        Assert.False(ads.returningFromAd);
        Assert.True(ads.interstitial!.IsLoaded());
        ads.ShowInterstitialAd();
        f.Run(0.1f);
        Assert.Equal(2, Shown(AdFormat.Interstitial));
    }

    [Fact]
    public void AFailedInterstitialIsReplacedByTheNextRequestWhichShowsNothing()
    {
        // Set before Start because the preload that has to fail is requested there.
        f.World.Ads.Settings.FailureRate = 1f;
        var ads = Start();
        f.Run(1.1f);
        Assert.True(ads.adFailedToLoad);
        var failed = ads.interstitial;
        f.World.Ads.Settings.FailureRate = 0f;

        // Finding a failed advert, the call puts a new one in its place and clears the flag at
        // once, before any frame. That advert fills during the next 1.1 s but stays unseen until
        // ShowInterstitialAd is called again.
        ads.ShowInterstitialAd();
        Assert.NotSame(failed, ads.interstitial);
        Assert.False(ads.adFailedToLoad);
        f.Run(1.1f);
        Assert.Equal(0, Shown(AdFormat.Interstitial));
        ads.ShowInterstitialAd();
        f.Run(0.1f);
        Assert.Equal(1, Shown(AdFormat.Interstitial));
    }

    [Fact]
    public void RemoveAdsStopsInterstitialsButNotBannersOrRewards()
    {
        // Saved before Start, so the manager already finds it when it would preload; the
        // interstitial field then stays null even after an explicit request.
        f.World.Store.SetInt(SavedKeys.RemoveAds, 1);
        var ads = Start();
        f.Run(1.5f);
        Assert.Null(ads.interstitial);
        ads.ShowInterstitialAd();
        f.Run(1.5f);
        Assert.Null(ads.interstitial);

        ads.ShowBanner();
        f.Run(1.1f);
        // The second call, made after the 1 s fill, is the one that puts the banner on screen and
        // gives the single banner impression counted below.
        ads.ShowBanner();
        ads.rewardedAdScript!.RequestRewardedAd();
        f.Run(1.2f);
        Assert.Equal(1, Shown(AdFormat.Banner));
        Assert.Equal(1, Shown(AdFormat.Rewarded));
        Assert.Equal(0, Shown(AdFormat.Interstitial));
    }

    [Fact]
    public void TheFirstShowBannerOnlyLoadsItAndTheSecondShowsIt()
    {
        var ads = Start();
        ads.ShowBanner();
        f.Run(1.5f);
        Assert.NotNull(ads.banner);
        // Filled for half a second by now and still hidden: loading alone does not show a banner.
        Assert.False(ads.banner!.IsVisible);
        ads.ShowBanner();
        Assert.True(ads.banner.IsVisible);
        Assert.Equal(AdSize.Banner, ads.banner.Size);
        ads.HideBanner();
        Assert.False(ads.banner.IsVisible);

        ads.ShowMediumBanner();
        f.Run(1.1f);
        ads.ShowMediumBanner();
        Assert.Equal(AdSize.MediumRectangle, ads.mediumBanner!.Size);
        Assert.True(ads.mediumBanner.IsVisible);
    }

    [Fact]
    public void ASecondManagerInALaterSceneRemovesItselfAndTheFirstCarriesOn()
    {
        // Both scenes build the full set of advertising objects, so the second load brings a rival
        // manager into a world where the first is still alive.
        f.World.Scenes.Register(0, () => new LambdaScene(w => f.Build()));
        f.World.Scenes.Register(1, () => new LambdaScene(w => f.Build()));
        // LoadNow has run the scene by the time it returns, so both instances can be read on the
        // next lines. Load further down is given four frames to switch scenes and let the
        // newcomers remove themselves.
        f.World.Scenes.LoadNow(0);
        var first = AdmobAds.instance!;
        var firstPromo = inHouseAdsManager.instance!;
        f.Run(0.2f);
        f.World.Scenes.Load(1);
        f.Run(0.2f);
        Assert.Same(first, AdmobAds.instance);
        Assert.Same(firstPromo, inHouseAdsManager.instance);
        Assert.False(first.SceneObject.IsRemoved);
        var managers = new List<AdmobAds>();
        f.World.FindComponents(managers);
        Assert.Single(managers);
        Assert.Single(f.World.Objects, o => o.Name == Game.Content.Ads.AdServicesFactory.AdsObjectName && !o.IsRemoved);
    }

    [Fact]
    public void ARewardedAdvertThatLoadsAfterTheOfferStoppedWaitingIsNotShown()
    {
        // The fill comes after 7 s, later than the offer is willing to wait. At 8 s the advert is
        // loaded and yet has no impression.
        f.World.Ads.Settings.FillLatency = 7f;
        var ads = Start();
        ads.rewardedAdScript!.RequestRewardedAd();
        f.Run(8f);
        Assert.True(ads.rewardedAd!.IsLoaded());
        Assert.Equal(0, Shown(AdFormat.Rewarded));
    }

    [Fact]
    public void InTestModeEveryFormatAsksForTheNetworksTestUnit()
    {
        var ads = Start();
        Assert.True(ads.testMode);
        ads.ShowBanner();
        ads.ShowMediumBanner();
        ads.rewardedAdScript!.RequestRewardedAd();
        ads.RequestNativeSmall();
        ads.RequestNativeRect();
        ads.Load_AppOpen_Admob(null);
        ads.RequestRewardedInterstitialAd();
        // One run of 1.2 s fills every request made above, since they all started in the same
        // frame.
        f.Run(1.2f);
        Assert.Equal(AdTestUnits.Interstitial, ads.interstitial!.UnitId);
        Assert.Equal(AdTestUnits.Banner, ads.banner!.UnitId);
        Assert.Equal(AdTestUnits.Banner, ads.mediumBanner!.UnitId);
        // A single impression is expected because both banners have had just their loading call,
        // while the rewarded request shows its advert unasked.
        Assert.Equal(AdTestUnits.Rewarded, Assert.Single(f.World.Ads.Impressions).UnitId);
        Assert.Equal(AdTestUnits.Native, ads.ShowSmallNativeAD()!.UnitId);
        Assert.Equal(AdTestUnits.Native, ads.ShowRectNativeAD()!.UnitId);
        Assert.Equal(AdTestUnits.AppOpen, ads.apOpenAd!.UnitId);
        Assert.Equal(AdTestUnits.RewardedInterstitial, ads.rewardedInterstitialAd!.UnitId);
        Assert.True(ads.IsAdAvailable && ads.isRewardedInterstitialAvailable());
    }

    [Fact]
    public void HandlersRunOnTheMainThread()
    {
        var ads = Start();
        int main = Environment.CurrentManagedThreadId, rewardOn = -1;
        ads.GiveReward.AddListener(() => rewardOn = Environment.CurrentManagedThreadId);
        // 1 s for the fill and 1 s for the reward make 2 s, and the run of 2.5 s leaves ten frames
        // for the reward to reach the main thread.
        f.World.Ads.Settings.RewardDuration = 1f;
        ads.rewardedAdScript!.RequestRewardedAd();
        f.Run(2.5f);
        Assert.Equal(main, rewardOn);
        // Without this the check above would prove little: the network's thread is a different
        // one, so the handler's call must have been handed over.
        Assert.NotEqual(main, f.World.Ads.EventThreadId);
        Assert.Equal(100, f.Earnings);
    }

    [Fact]
    public void WithoutAConnectionARewardedAdvertIsNotShownAndTheNoConnectionEventRuns()
    {
        var ads = Start();
        int noInternet = 0;
        ads.NoInternetAccess.AddListener(() => noInternet++);
        ads.RequestAdmobRewardedAd(null, null);
        f.Run(1.2f);
        Assert.True(ads.rewardedAd!.IsLoaded());
        // The connection drops after the advert has loaded, so the refusal comes from the check
        // made when showing and not from a failed fill.
        f.online = false;
        ads.ShowRewardedAd();
        f.Run(0.2f);
        Assert.Equal(1, noInternet);
        Assert.Equal(0, Shown(AdFormat.Rewarded));
    }
}
