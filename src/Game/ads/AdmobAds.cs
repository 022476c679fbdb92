/*
 * Loads and shows banner, interstitial, rewarded, rewarded interstitial, app-open and native
 * adverts through World.Ads, keeping the current advert of each kind in a public field. Request
 * methods create an advert and wire its events; handlers that change state go through OnMain into
 * a queue that OnFrame drains. Show methods then use what the field holds. OnCreate has to run
 * first, since it sets the static instance, the banner sizes and, in test mode, the unit ids.
 * Rewarded offers also rely on RewardedAdScript, whose timeWaiting decides whether an arriving
 * advert is shown at once.
 */
using System.Collections;
using System.Collections.Concurrent;
using Shadeborn.Engine;
using Shadeborn.Engine.Ads;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Ads;

/// <summary>
/// The game's one gateway to the ad network, on an object that survives scene loads. The network
/// reports on its own thread; every handler here is handed to the main thread first and runs in this
/// component's frame step.
/// </summary>
public sealed class AdmobAds : Component
{
    public enum BannerTypes { Banner = 0, MediumRectangle = 1, Smart = 2, Adaptive = 3 }

    /// <summary>Real seconds after a full-screen advert closes during which the player counts as just back from it.</summary>
    public const float ReturnGrace = 1.5f;

    /// <summary>
    /// Set in OnCreate and cleared in OnRemove, so callers must allow for null.
    /// </summary>
    public static AdmobAds? instance;

    public NativeAd? smallNativeAd, rectNativeAd;
    public bool testMode;
    public bool ShowAppOpenOnReturningFromAd;
    public RewardedAdScript? rewardedAdScript;
    public string bannerId = "", interstitialId = "", appOpenAdAdmobID = "", rewardedInterstitialID = "",
        smallNativeAdAdmobID = "", rectNativeAdAdmobID = "", rewardedId = "";
    public GameEvent GiveReward = new();
    public GameEvent AdFailedToShow = new();
    public GameEvent NoInternetAccess = new();
    public AdPosition primaryBannerPos = AdPosition.Top;
    public AdPosition secondaryBannerPos = AdPosition.Top;
    public BannerTypes primaryBannerType = BannerTypes.Banner;
    public BannerTypes secondaryBannerType = BannerTypes.MediumRectangle;
    public AdSize primaryBannerSize = AdSize.Banner;
    public AdSize secondaryBannerSize = AdSize.MediumRectangle;
    /// <summary>
    /// Covers the time an interstitial or rewarded advert is up, plus ReturnGrace after it closes.
    /// AppOpenAdHandler reads it to hold back an app-open advert on return, and RewardedAdScript's
    /// countDown reads it so as not to fail an offer being watched.
    /// </summary>
    public bool returningFromAd;
    public InterstitialAd? interstitial;
    /// <summary>
    /// Set when an interstitial fails to load or to show; ShowInterstitialAd reacts by requesting a
    /// new one.
    /// </summary>
    public bool adFailedToLoad;
    public BannerView? banner, mediumBanner;
    public RewardedAd? rewardedAd;
    /// <summary>
    /// Callbacks of the latest rewarded request. The handlers read these fields when they run, not
    /// when the request is made.
    /// </summary>
    public Action? success, failed;
    public RewardedInterstitialAd? rewardedInterstitialAd;
    public AppOpenAd? apOpenAd;
    public bool isShowingAppOpenAd;

    /// <summary>
    /// Filled from the network's thread while OnFrame empties it, hence the concurrent type.
    /// </summary>
    private readonly ConcurrentQueue<Action> mainThread = new();

    private AdNetwork Network => World.Ads;

    /// <summary>Whether the device has a network connection.</summary>
    private bool Online => World.App.IsNetworkReachable;

    /// <summary>
    /// Banner and any undefined value fall through to the standard banner size.
    /// </summary>
    public static AdSize SizeOf(BannerTypes type) => type switch
    {
        BannerTypes.MediumRectangle => AdSize.MediumRectangle,
        BannerTypes.Smart => AdSize.SmartBanner,
        BannerTypes.Adaptive => AdSize.FullWidthAdaptive,
        _ => AdSize.Banner,
    };

    protected override void OnCreate()
    {
        primaryBannerSize = SizeOf(primaryBannerType);
        secondaryBannerSize = SizeOf(secondaryBannerType);
        // A second copy removes its own object and returns before touching the network, so the
        // first keeps its loaded adverts. A new copy takes over only when the stored one no longer
        // exists.
        if (instance != null && instance != this && instance.Exists())
        {
            World.Remove(SceneObject);
            return;
        }
        SceneObject.KeepAcrossSceneLoads();
        instance = this;
        // The ids must be replaced before any request reads them, and the first request follows
        // from Initialize.
        if (testMode) TestIds();
        Network.Initialize(_ => OnMain(() =>
        {
            // A missing RemoveAds key reads as 0, so a fresh save gets this first interstitial.
            if (SaveStore.GetInt(SavedKeys.RemoveAds, 0) == 0) RequestInterstitial();
        }));
        rewardedAdScript = GetComponent<RewardedAdScript>();
    }

    protected override void OnStart() => rewardedAdScript ??= GetComponent<RewardedAdScript>();

    protected override void OnRemove()
    {
        // A duplicate being removed must not clear the reference to the surviving instance.
        if (instance == this) instance = null;
    }

    /// <summary>Runs the handlers the network's thread handed over, in the order they came.</summary>
    protected override void OnFrame()
    {
        while (mainThread.TryDequeue(out var handler)) handler();
    }

    /// <summary>Hands a handler to the main thread; safe from any thread.</summary>
    private void OnMain(Action handler) => mainThread.Enqueue(handler);

    /// <summary>Handlers waiting for the main thread.</summary>
    public int PendingHandlers => mainThread.Count;

    public void TestIds()
    {
        // Overwrites whatever ids were set before; the small and rectangular native formats share
        // one test unit.
        bannerId = AdTestUnits.Banner;
        interstitialId = AdTestUnits.Interstitial;
        rewardedId = AdTestUnits.Rewarded;
        rewardedInterstitialID = AdTestUnits.RewardedInterstitial;
        appOpenAdAdmobID = AdTestUnits.AppOpen;
        smallNativeAdAdmobID = AdTestUnits.Native;
        rectNativeAdAdmobID = AdTestUnits.Native;
    }

    // ---- interstitial ----

    public void RequestInterstitial()
    {
        var ad = new InterstitialAd(Network, interstitialId);
        // The field is replaced before the load finishes, so holding an object does not mean it is
        // ready; ShowInterstitialAd checks IsLoaded().
        interstitial = ad;
        ad.Loaded += () => { };
        ad.FailedToLoad += _ => OnMain(() => adFailedToLoad = true);
        ad.Opened += () => OnMain(() => returningFromAd = true);
        // Closing starts the grace period and loads the next interstitial straight away, so it can
        // be ready for the next show.
        ad.Closed += () => OnMain(() =>
        {
            StartRoutine(returnedFromAd());
            RequestInterstitial();
        });
        ad.FailedToShow += _ => OnMain(() => adFailedToLoad = true);
        ad.Load(AdRequest.Default);
    }

    /// <summary>
    /// Shows nothing while a load is still running. After a failure the call only starts a new
    /// load, so the advert can appear at a later call.
    /// </summary>
    public void ShowInterstitialAd()
    {
        if (interstitial == null) return;
        if (interstitial.IsLoaded())
        {
            interstitial.Show();
            return;
        }
        if (adFailedToLoad)
        {
            RequestInterstitial();
            // Clearing the flag after the request loses nothing: a failure of the new load is
            // queued and sets it again in a later handler.
            adFailedToLoad = false;
        }
    }

    // ---- banners ----

    public void RequestBanner() => banner = NewHiddenBanner(primaryBannerSize, primaryBannerPos);

    /// <summary>The first call only creates and loads the banner, hidden; the next one shows it.</summary>
    public void ShowBanner()
    {
        if (banner != null) banner.Show();
        else RequestBanner();
    }

    public void HideBanner() => banner?.Hide();

    public void RequestMediumBanner() => mediumBanner = NewHiddenBanner(secondaryBannerSize, secondaryBannerPos);

    public void ShowMediumBanner()
    {
        if (mediumBanner != null) mediumBanner.Show();
        else RequestMediumBanner();
    }

    public void HideMediumBanner() => mediumBanner?.Hide();

    /// <summary>
    /// Both banners use bannerId and differ only in size and position. Hide() is called right after
    /// loading starts, so nothing shows until a Show call.
    /// </summary>
    private BannerView NewHiddenBanner(AdSize size, AdPosition position)
    {
        var view = new BannerView(Network, bannerId, size, position);
        view.LoadAd(AdRequest.Default);
        view.Hide();
        return view;
    }

    // ---- rewarded ----

    public void RequestAdmobRewardedAd(Action? _success, Action? _failed)
    {
        var ad = new RewardedAd(Network, rewardedId);
        rewardedAd = ad;
        ad.Loaded += () => OnMain(() =>
        {
            // With a wait of 5, countDown steps timeWaiting through 5, 4, 3, 2, 1, 0. An advert
            // arriving while it is above 0 is shown at once; a later one stays in rewardedAd for a
            // separate ShowRewardedAd call.
            if (rewardedAdScript != null && rewardedAdScript.timeWaiting > 0) ShowRewardedAd();
        });
        ad.FailedToLoad += _ => OnMain(() =>
        {
            rewardedAd = null;
            AdFailedToShow.Invoke();
            failed?.Invoke();
        });
        ad.FailedToShow += _ => OnMain(() =>
        {
            AdFailedToShow.Invoke();
            failed?.Invoke();
        });
        // The reward hangs on this event, not on Closed, so closing alone credits nothing. In an
        // offer, success stops the countdown and shows the success panel.
        ad.Rewarded += _ => OnMain(() =>
        {
            GiveReward.Invoke();
            success?.Invoke();
        });
        ad.Closed += () => OnMain(() =>
        {
            rewardedAd = null;
            StartRoutine(returnedFromAd());
        });
        ad.Load(AdRequest.Default);
        // Setting the callbacks after Load is in time, because the handlers that read them run
        // later from the queue.
        success = _success;
        failed = _failed;
    }

    public void ShowRewardedAd()
    {
        if (!Online)
        {
            NoInternetAccess.Invoke();
            return;
        }
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            // Set before Show rather than on an opening event, so a countdown that runs out
            // meanwhile does not report failure.
            returningFromAd = true;
            rewardedAd.Show();
        }
        else AdFailedToShow.Invoke();
    }

    // ---- rewarded interstitial ----

    public void RequestRewardedInterstitialAd()
    {
        // The advert object arrives only with a successful load, so a non-null
        // rewardedInterstitialAd means loaded. Events are wired before the possible show below, so
        // none of that show's events are missed.
        RewardedInterstitialAd.Load(Network, rewardedInterstitialID, AdRequest.Default, (ad, error) => OnMain(() =>
        {
            if (error != null || ad == null)
            {
                AdFailedToShow.Invoke();
                return;
            }
            rewardedInterstitialAd = ad;
            ad.FailedToShow += _ => OnMain(AdFailedToShow.Invoke);
            ad.Opened += () => OnMain(() => returningFromAd = true);
            ad.Closed += () => OnMain(() =>
            {
                rewardedInterstitialAd = null;
                StartRoutine(returnedFromAd());
            });
            ad.Paid += _ => { };
            if (rewardedAdScript != null && rewardedAdScript.timeWaiting > 0) ShowRewardedInterstitialAd();
        }));
    }

    public void ShowRewardedInterstitialAd()
    {
        if (!Online)
        {
            NoInternetAccess.Invoke();
            return;
        }
        // The reward callback goes to Show itself and raises only GiveReward; success and failed
        // belong to the plain rewarded advert.
        if (rewardedInterstitialAd != null) rewardedInterstitialAd.Show(_ => OnMain(GiveReward.Invoke));
        else AdFailedToShow.Invoke();
    }

    /// <summary>
    /// Tells whether an advert object is held, even one still loading; ShowRewardedAd checks
    /// IsLoaded() itself.
    /// </summary>
    public bool isRewardedAdAvailable() => rewardedAd != null;

    public bool isRewardedInterstitialAvailable() => rewardedInterstitialAd != null;

    // ---- app open ----

    public void Load_AppOpen_Admob(AppOpenAdHandler? appOpenAdHandler)
    {
        AppOpenAd.Load(Network, appOpenAdAdmobID, AdOrientation.Landscape, AdRequest.Default, (ad, error) => OnMain(() =>
        {
            if (error != null || ad == null)
            {
                Engine.Log.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", error?.Message));
                return;
            }
            apOpenAd = ad;
            ad.Opened += () => OnMain(() =>
            {
                Engine.Log.Write("Displayed app open ad");
                isShowingAppOpenAd = true;
            });
            ad.FailedToShow += e => OnMain(() =>
            {
                Engine.Log.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", e.Message));
                // A spent advert failing late must not drop a newer one loaded meanwhile.
                if (apOpenAd == ad) apOpenAd = null;
            });
            ad.Closed += () => OnMain(() =>
            {
                Engine.Log.Write("Closed app open ad");
                isShowingAppOpenAd = false;
                // Passing null means the replacement is only kept for later, not shown on arrival.
                Load_AppOpen_Admob(null);
            });
            // Shows at once only for a splash still waiting; appLaunched turns true when that
            // splash ends, and a later arrival is kept in apOpenAd.
            if (appOpenAdHandler != null && !appOpenAdHandler.appLaunched) ad.Show();
        }));
    }

    public void showAppOpenAd() => apOpenAd?.Show();

    public bool IsAdAvailable => apOpenAd != null;

    // ---- native ----

    public void RequestNativeSmall() => RequestNative(smallNativeAdAdmobID, ad => smallNativeAd = ad);

    public void RequestNativeRect() => RequestNative(rectNativeAdAdmobID, ad => rectNativeAd = ad);

    /// <summary>
    /// Shared path of both native formats: keep stores the advert in the matching field, replacing
    /// an earlier one.
    /// </summary>
    private void RequestNative(string unitId, Action<NativeAd> keep)
    {
        var loader = new NativeAdLoader(Network, unitId);
        loader.NativeAdLoaded += ad => OnMain(() =>
        {
            Engine.Log.Write("Native ad loaded.");
            keep(ad);
        });
        loader.LoadAd(AdRequest.Default);
    }

    /// <summary>
    /// Returns the advert held, or null before one has loaded; drawing it is not done here.
    /// </summary>
    public NativeAd? ShowSmallNativeAD() => smallNativeAd;

    public NativeAd? ShowRectNativeAD() => rectNativeAd;

    /// <summary>Keeps <see cref="returningFromAd"/> on for a moment of real time after a full-screen advert closes.</summary>
    public IEnumerator returnedFromAd()
    {
        yield return new WaitRealSeconds(ReturnGrace);
        returningFromAd = false;
    }
}
