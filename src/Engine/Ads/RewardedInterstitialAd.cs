namespace Shadeborn.Engine.Ads;

/// <summary>A rewarded advert shown between moments of play; it arrives through <see cref="Load"/>'s completion.</summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    private RewardedInterstitialAd(AdNetwork network, string unitId) : base(network, unitId, AdFormat.RewardedInterstitial) { }

    internal override bool Rewards => true;

    /// <summary>Loads an advert; <paramref name="completed"/> gets it, or the error, on the network's thread.</summary>
    public static void Load(AdNetwork network, string unitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var ad = new RewardedInterstitialAd(network, unitId);
        ad.BeginLoad(request, error =>
        {
            if (error == null) network.Emit(() => completed(ad, null));
            else network.Emit(() => completed(null, error));
        });
    }

    /// <summary>Shows the advert; <paramref name="onReward"/> is raised when the reward is earned.</summary>
    public void Show(Action<AdReward>? onReward) => BeginShow(onReward);
}
