/*
 * Loads and shows adverts on the engine's ad network inside a small test world and checks what the
 * player would see and which events are raised. A test creates an advert on Net, calls Load, steps
 * the world past the fill latency, and only then shows or inspects it. Time moves only when the
 * fixture steps the world, in frames of 0.05 s, so each wait is a fixed number of frames. The
 * network raises events on its own thread, which is why handlers that append to a list take a
 * lock.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Ads;
using Shadeborn.Engine.UI;

namespace Shadeborn.Tests.Ads;

/// <summary>The engine's in-process network: fills on the ad clock, its own event thread, modals and banners.</summary>
public sealed class AdNetworkTests : IDisposable
{
    /// <summary>
    /// With fills taking 1 s, the usual wait of 1.1 s is 22 frames, two more than a fill needs.
    /// </summary>
    private readonly AdsFixture f = new(fillLatency: 1f);

    public void Dispose() => f.Dispose();

    private AdNetwork Net => f.World.Ads;

    [Fact]
    public void AFillArrivesAfterTheLatencyOnTheNetworksOwnThread()
    {
        var ad = new InterstitialAd(Net, AdTestUnits.Interstitial);
        // Thread ids are positive, so -1 means that the handler has not run yet.
        int loadedOn = -1;
        int main = Environment.CurrentManagedThreadId;
        ad.Loaded += () => loadedOn = Environment.CurrentManagedThreadId;
        ad.Load(AdRequest.Default);

        // 0.9 s is 18 frames and falls short of the 1 s latency. The 0.15 s after it adds three
        // frames, for 1.05 s in all, so the fill has to land in that second run.
        f.Run(0.9f);
        Assert.False(ad.IsLoaded());
        Assert.Equal(-1, loadedOn);
        f.Run(0.15f);
        Assert.True(ad.IsLoaded());
        // The event has been raised (the hand-over waits for it), and not on the game's thread.
        Assert.NotEqual(-1, loadedOn);
        Assert.NotEqual(main, loadedOn);
        Assert.Equal(Net.EventThreadId, loadedOn);
    }

    [Theory]
    [InlineData("offline", AdError.NetworkError)]
    [InlineData("no fill", AdError.NoFill)]
    [InlineData("empty unit", AdError.InvalidRequest)]
    public void FillsFailWithTheirReason(string why, int code)
    {
        string unit = AdTestUnits.Rewarded;
        // One cause is set up per row and the others stay at their defaults, so the code that
        // comes back can have no other source. It has to happen before Load, which starts the
        // request.
        if (why == "offline") f.World.App.Offline = true;
        if (why == "no fill") Net.Settings.FailureRate = 1f;
        if (why == "empty unit") unit = "";
        var ad = new RewardedAd(Net, unit);
        AdError? error = null;
        bool loaded = false;
        ad.FailedToLoad += e => error = e;
        ad.Loaded += () => loaded = true;
        ad.Load(AdRequest.Default);
        f.Run(1.1f);
        Assert.False(loaded);
        Assert.False(ad.IsLoaded());
        // If FailedToLoad never ran, error is still null and this comparison fails too, so it
        // checks both the event and its code.
        Assert.Equal(code, error?.Code);
    }

    [Fact]
    public void FailuresFollowTheSeed()
    {
        // Each call builds a world of its own from the seed and writes one digit per advert in
        // creation order, 1 for filled and 0 for failed. Being static, it cannot touch the class's
        // fixture, so two calls share nothing through it.
        static string Pattern(int seed)
        {
            using var g = new AdsFixture(0.1f, seed);
            g.World.Ads.Settings.FailureRate = 0.5f;
            var ads = Enumerable.Range(0, 24).Select(_ => new InterstitialAd(g.World.Ads, AdTestUnits.Interstitial)).ToList();
            foreach (var a in ads) a.Load(AdRequest.Default);
            g.Run(0.2f);
            return string.Concat(ads.Select(a => a.IsLoaded() ? '1' : '0'));
        }
        string first = Pattern(7);
        Assert.Equal(first, Pattern(7));
        // A string of one repeated digit would match itself whatever the seed did. Requiring both
        // digits among the 24 shows that the 0.5 failure rate really was drawn per advert.
        Assert.Contains('0', first);
        Assert.Contains('1', first);
    }

    [Fact]
    public void AnInterstitialIsAModalWithATestBadgeAndCloses()
    {
        var ad = new InterstitialAd(Net, AdTestUnits.Interstitial);
        var events = new List<string>();
        ad.Opened += () => { lock (events) events.Add("opened"); };
        ad.Closed += () => { lock (events) events.Add("closed"); };
        ad.Load(AdRequest.Default);
        f.Run(1.1f);
        ad.Show();
        // One frame is enough for the modal to come up and for Opened to have been raised before
        // the checks below.
        f.World.Step(AdsFixture.Dt);

        Assert.True(f.Shown(AdOverlay.FullScreenName));
        Assert.Equal("Test Ad", AdCreativeLabel());
        Assert.Equal(["opened"], events);
        Assert.Equal(AdFormat.Interstitial, Assert.Single(Net.Impressions).Format);
        // The veil takes the pointer: nothing under the modal can be pressed.
        Assert.Equal(AdOverlay.FullScreenName, f.World.Ui.Raycast(new System.Numerics.Vector2(20f, 20f))?.Name);

        f.Click(AdOverlay.CloseButtonName);
        Assert.False(f.Shown(AdOverlay.FullScreenName));
        Assert.Equal(["opened", "closed"], events);
        // A fill is good for one showing: after closing, the advert has to be loaded again.
        Assert.False(ad.IsLoaded());
    }

    /// <summary>
    /// The label is a child object named after the badge plus "Text". Named throws when it is
    /// missing, so an absent badge fails the test instead of giving an empty text.
    /// </summary>
    private string AdCreativeLabel() => f.Named(AdOverlay.BadgeName + "Text").GetComponent<Text>()!.text;

    [Fact]
    public void AdvertsOfOtherUnitsAreNotLabelledTestAds()
    {
        // This id is not one of AdTestUnits, which is what turns the badge to "Ad" and clears
        // IsTest on the impression.
        var ad = new InterstitialAd(Net, "ca-app-pub-0000000000000000/1000000002");
        ad.Load(AdRequest.Default);
        f.Run(1.1f);
        ad.Show();
        f.World.Step(AdsFixture.Dt);
        Assert.Equal("Ad", AdCreativeLabel());
        Assert.False(Net.Impressions[0].IsTest);
    }

    [Fact]
    public void TheRewardCountdownRunsOnRealTimeWhileTheGameClockIsStopped()
    {
        Net.Settings.RewardDuration = 3f;
        var ad = new RewardedAd(Net, AdTestUnits.Rewarded);
        AdReward? reward = null;
        ad.Rewarded += r => reward = r;
        ad.Load(AdRequest.Default);
        f.Run(1.1f);
        // Stopped after the fill has arrived and before Show, so the whole countdown runs under a
        // stopped game clock.
        f.World.ClockSpeed = 0f;
        ad.Show();
        f.World.Step(AdsFixture.Dt);
        Assert.Equal("Reward in 3 s", Net.Overlay.CountdownText);
        // The label rounds the remaining seconds up. After the first frame 2.95 s remain, shown as
        // 3; after 1.5 s more 1.45 s remain, shown as 2. The next 1.6 s bring the total to 3.15 s,
        // past the 3 s duration, and the reward is paid.
        f.Run(1.5f);
        Assert.Equal("Reward in 2 s", Net.Overlay.CountdownText);
        Assert.Null(reward);
        f.Run(1.6f);
        Assert.Equal(100, reward?.Amount);
        Assert.StartsWith("Reward earned", Net.Overlay.CountdownText);
    }

    [Fact]
    public void ClosingARewardedAdvertEarlyEarnsNothing()
    {
        var ad = new RewardedAd(Net, AdTestUnits.Rewarded);
        bool rewarded = false, closed = false;
        ad.Rewarded += _ => rewarded = true;
        ad.Closed += () => closed = true;
        ad.Load(AdRequest.Default);
        f.Run(1.1f);
        ad.Show();
        f.Run(1f);
        f.Click(AdOverlay.CloseButtonName);
        // The world keeps running long after the close, so a countdown that outlived its modal
        // would be caught paying a late reward.
        f.Run(6f);
        Assert.True(closed);
        Assert.False(rewarded);
    }

    [Fact]
    public void ShowingFailsForAnUnloadedAdvertAndBesideAnotherOne()
    {
        var first = new InterstitialAd(Net, AdTestUnits.Interstitial);
        var second = new InterstitialAd(Net, AdTestUnits.Interstitial);
        var errors = new List<int>();
        first.FailedToShow += e => { lock (errors) errors.Add(e.Code); };
        second.FailedToShow += e => { lock (errors) errors.Add(e.Code); };
        // This first call comes before any Load and is stepped on its own, so NotReady is the
        // first entry in the list. Later both adverts are filled, the first takes the screen and
        // the second is turned away with AnotherAdShowing.
        first.Show();
        f.World.Step(AdsFixture.Dt);
        first.Load(AdRequest.Default);
        second.Load(AdRequest.Default);
        f.Run(1.1f);
        first.Show();
        second.Show();
        f.World.Step(AdsFixture.Dt);
        Assert.Equal([AdError.NotReady, AdError.AnotherAdShowing], errors);
        Assert.Same(first, Net.Showing);
    }

    /// <summary>
    /// ax and ay are the position as fractions of the canvas, with y counted upwards: the top is 1
    /// and the bottom 0.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 0.5f, 1f)]
    [InlineData(AdPosition.BottomRight, 1f, 0f)]
    [InlineData(AdPosition.Center, 0.5f, 0.5f)]
    public void BannersAreStripsAtTheirPositionsOnceLoadedAndNotHidden(AdPosition position, float ax, float ay)
    {
        var view = new BannerView(Net, AdTestUnits.Banner, AdSize.Banner, position);
        view.LoadAd(AdRequest.Default);
        // No strip exists until the fill arrives, so asking for one straight after LoadAd gives
        // null.
        Assert.Null(Net.Overlay.StripOf(view));
        f.Run(1.1f);
        var strip = Net.Overlay.StripOf(view)!;
        Assert.True(strip.ActiveInHierarchy);
        var rect = strip.GetComponent<RectTransform>()!.Rect;
        var canvas = f.World.Ui.Size;
        Assert.Equal(640f, rect.Width, 1);
        Assert.Equal(100f, rect.Height, 1);
        // The strip's anchor point sits on the same point of the screen.
        Assert.Equal(ax * canvas.X, rect.X + ax * rect.Width, 1);
        // For BottomRight, ay is 0, so the check comes down to the strip's lower edge lying on the
        // canvas's lower edge; for Top it compares the two upper edges.
        Assert.Equal(ay * canvas.Y, rect.Y + ay * rect.Height, 1);

        view.Hide();
        Assert.False(strip.ActiveInHierarchy);
        view.Show();
        Assert.True(strip.ActiveInHierarchy);
        // Coming up after the load counts once, and Show after Hide counts again.
        Assert.Equal(2, Net.Impressions.Count(i => i.Format == AdFormat.Banner));

        view.Destroy();
        // Removal of the strip is checked after a further frame, not straight after Destroy.
        f.World.Step(AdsFixture.Dt);
        Assert.True(strip.IsRemoved);
        Assert.Null(Net.Overlay.StripOf(view));
        Assert.DoesNotContain(view, Net.Banners);
    }

    [Fact]
    public void FullWidthBannersSpanTheCanvas()
    {
        var view = new BannerView(Net, AdTestUnits.Banner, AdSize.FullWidthAdaptive, AdPosition.Bottom);
        view.LoadAd(AdRequest.Default);
        f.Run(1.1f);
        var rect = Net.Overlay.StripOf(view)!.GetComponent<RectTransform>()!.Rect;
        Assert.Equal(f.World.Ui.Size.X, rect.Width, 1);
        Assert.Equal(0f, rect.Y, 1);
        // The width follows the canvas, so the height is checked as a range and not as one number.
        Assert.InRange(rect.Height, 100f, 180f);
    }

    [Fact]
    public void NothingIsAllocatedPerFrameWhileNoAdvertChanges()
    {
        var view = new BannerView(Net, AdTestUnits.Banner, AdSize.MediumRectangle, AdPosition.Center);
        view.LoadAd(AdRequest.Default);
        var ad = new RewardedAd(Net, AdTestUnits.Rewarded);
        ad.Load(AdRequest.Default);
        f.Run(1.2f);
        // The long duration has to be set before Show, so that the modal is still counting down
        // while the bytes are measured.
        Net.Settings.RewardDuration = 30f;
        ad.Show();
        // Half a second in, about 29.5 s remain, midway between two whole seconds. Each measured
        // pass lasts 0.05 s, so the countdown's text need not change and no new string is due.
        f.Run(0.5f);
        // A banner on screen and a rewarded modal counting down within one second.
        long bytes = AllocationProbe.LeastOf3(() => { for (int i = 0; i < 5; i++) f.World.Step(0.01f); });
        Assert.Equal(0, bytes);
    }
}
