/*
 * Plays rewarded offers from request to result. A test adjusts the advert settings, calls Start,
 * requests an offer and moves time on with f.Run, then looks at the panels, the impressions and
 * the earnings. The run lengths are picked to land just before or just after a limit, so changing
 * a panel time, the deadline or a latency means working them out again.
 */
using Shadeborn.Engine.Ads;
using Shadeborn.Game.Content.Ads;

namespace Shadeborn.Tests.Ads;

/// <summary>Rewarded offers: the panels, the deadline on real time, the panel timers on game time, the earnings.</summary>
public sealed class RewardedOfferTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so settings, earnings and
    /// impressions do not carry over.
    /// </summary>
    private readonly AdsFixture f = new(fillLatency: 1f);

    public void Dispose() => f.Dispose();

    private AdServices Start()
    {
        var s = f.Build();
        f.Run(0.1f);
        return s;
    }

    private int Shown(AdFormat format) => f.World.Ads.Impressions.Count(i => i.Format == format);

    [Fact]
    public void WithoutAConnectionOnlyTheNoConnectionPanelShowsForItsTime()
    {
        var s = Start();
        f.online = false;
        s.Rewarded.RequestRewardedAd();
        // This run and the 0.2 s below fall on either side of the panel's end, at about 3 s.
        f.Run(2.9f);
        Assert.True(f.Shown(RewardPanels.NoInternetName));
        Assert.False(f.Shown(RewardPanels.LoadingName));
        f.Run(0.2f);
        Assert.False(f.Shown(RewardPanels.NoInternetName));
        // By now 8.1 s have passed since the request, longer than the offer's deadline, so a
        // deadline left running would have shown its failure panel.
        f.Run(5f);
        Assert.Null(s.Ads.rewardedAd);
        Assert.Empty(f.World.Ads.Impressions);
        Assert.False(f.Shown(RewardPanels.FailureName));
    }

    [Fact]
    public void AnAdvertThatLoadsAfterTwoSecondsShowsAtOnceAndItsRewardEndsTheOffer()
    {
        f.World.Ads.Settings.FillLatency = 2f;
        f.World.Ads.Settings.RewardDuration = 1f;
        var s = Start();
        s.Rewarded.RequestRewardedAd();
        Assert.True(f.Shown(RewardPanels.LoadingName));
        // The load ends 2 s after the request, so the advert is up by 2.2 s; its reward takes 1 s
        // more and has arrived by 3.4 s, before the advert is closed.
        f.Run(2.2f);
        Assert.Equal(1, Shown(AdFormat.Rewarded));
        Assert.True(s.Ads.returningFromAd);
        f.Run(1.2f);
        Assert.True(f.Shown(RewardPanels.SuccessName));
        Assert.False(f.Shown(RewardPanels.LoadingName));
        Assert.Equal(100, f.Earnings);
        f.Click(Engine.Ads.AdOverlay.CloseButtonName);
        // The deadline was stopped: no failure when it would have passed, and the success panel goes after 3 s.
        f.Run(3.5f);
        Assert.False(f.Shown(RewardPanels.SuccessName));
        Assert.False(f.Shown(RewardPanels.FailureName));
        Assert.Equal(1, s.Rewarded.claims);
    }

    [Fact]
    public void AnAdvertThatFailsToLoadShowsTheFailurePanelAtOnce()
    {
        f.World.Ads.Settings.FailureRate = 1f;
        var s = Start();
        s.Rewarded.RequestRewardedAd();
        // The fixture's latency of 1 s has just passed here, long before the deadline, so the
        // panel can only come from the failed load.
        f.Run(1.15f);
        Assert.True(f.Shown(RewardPanels.FailureName));
        Assert.False(f.Shown(RewardPanels.LoadingName));
        Assert.Equal(0, f.Earnings);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(5f, false)]
    public void ARewardedInterstitialEndsOnlyByItsDeadline(float dismissAt, bool failurePanel)
    {
        f.World.Ads.Settings.FillLatency = 0.5f;
        f.World.Ads.Settings.RewardDuration = 1f;
        var s = Start();
        s.Rewarded.RequestRewardedInterstitialAd();
        f.Run(dismissAt - 0.1f);
        Assert.Equal(1, Shown(AdFormat.RewardedInterstitial));
        Assert.Equal(100, f.Earnings);
        f.Click(Engine.Ads.AdOverlay.CloseButtonName);
        // Both cases are checked 6.5 s after the request: dismissAt - 0.1 + 6.6 - dismissAt. The
        // reward was already paid in both, yet closing at 4 s leaves the failure panel showing and
        // closing at 5 s does not.
        f.Run(6.6f - dismissAt);
        Assert.Equal(failurePanel, f.Shown(RewardPanels.FailureName));
        Assert.False(f.Shown(RewardPanels.SuccessName));
    }

    [Fact]
    public void WithTheClockStoppedTheDeadlineStillPassesAndTheResultPanelWaitsForTheClock()
    {
        // The whole test lasts under 20 s, so this load never finishes and the deadline alone
        // decides.
        f.World.Ads.Settings.FillLatency = 30f;
        var s = Start();
        f.World.ClockSpeed = 0f;
        s.Rewarded.RequestRewardedAd();
        f.Run(6.2f);
        Assert.True(f.Shown(RewardPanels.FailureName));
        // The loading panel's own timer is on game time too, but the failure switched it off.
        Assert.False(f.Shown(RewardPanels.LoadingName));
        // Ten seconds do not remove the panel while game time stands still; 3.1 s do once the
        // clock runs again.
        f.Run(10f);
        Assert.True(f.Shown(RewardPanels.FailureName));
        f.World.ClockSpeed = 1f;
        f.Run(3.1f);
        Assert.False(f.Shown(RewardPanels.FailureName));
    }

    [Fact]
    public void ClaimingTwiceFromNothingGivesTwoHundred()
    {
        var s = Start();
        s.Rewarded.Claim();
        s.Rewarded.Claim();
        Assert.Equal(200, f.Earnings);
    }
}
