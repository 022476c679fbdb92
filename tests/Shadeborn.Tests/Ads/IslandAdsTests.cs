using Shadeborn.Engine;
using Shadeborn.Engine.Ads;
using Shadeborn.Game.Ads;
using Shadeborn.Game.Progression;
using Shadeborn.Tests.Scene;

namespace Shadeborn.Tests.Ads;

/// <summary>The adverts in the island: the interstitial before a chapter's window, and the game going on under it.</summary>
public sealed class IslandAdsTests : IDisposable
{
    private readonly World world = IslandSceneFixture.Load();

    // The fills ask whether the device is online: this one is, whatever the machine running the test.
    public IslandAdsTests() => world.App.ReachabilityProbe = () => true;

    public void Dispose()
    {
        world.Dispose();
        Log.Reset();
    }

    [Fact]
    public void CompletingAChapterShowsTheInterstitialBeforeItsWindow()
    {
        Assert.NotNull(AdmobAds.instance);
        Assert.NotNull(inHouseAdsManager.instance);
        IslandSceneFixture.Run(world, 1.5f);
        Assert.True(AdmobAds.instance!.interstitial!.IsLoaded());

        var progress = world.FindComponent<playerProgressManager>()!;
        progress.objectiveCompleted();
        IslandSceneFixture.Run(world, 3.5f);
        Assert.Equal("ChapterCompleted", progress.OpenWindow);
        var shown = Assert.Single(world.Ads.Impressions);
        Assert.Equal(AdFormat.Interstitial, shown.Format);
        Assert.True(world.Ads.Overlay.IsFullScreenOpen);

        // Closed, the advert leaves the window where it was and the next one is already on its way.
        Assert.Equal(Engine.UI.ClickResult.Queued, world.Ui.QueueClick(AdOverlay.CloseButtonName));
        IslandSceneFixture.Run(world, 0.1f);
        Assert.False(world.Ads.Overlay.IsFullScreenOpen);
        Assert.Equal("ChapterCompleted", progress.OpenWindow);
        IslandSceneFixture.Run(world, 1.2f);
        Assert.True(AdmobAds.instance.interstitial!.IsLoaded());
    }
}
