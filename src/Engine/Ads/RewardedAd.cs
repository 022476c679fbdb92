namespace Shadeborn.Engine.Ads;

/// <summary>A full-screen advert that pays a reward once it has played for a while.</summary>
public sealed class RewardedAd : FullScreenAd
{
    public RewardedAd(AdNetwork network, string unitId) : base(network, unitId, AdFormat.Rewarded) { }

    internal override bool Rewards => true;

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    /// <summary>The player has watched long enough to earn the reward.</summary>
    public event Action<AdReward>? Rewarded;

    public void Load(AdRequest request) => BeginLoad(request, error =>
    {
        if (error == null) Network.Emit(() => Loaded?.Invoke());
        else Network.Emit(() => FailedToLoad?.Invoke(error));
    });

    public void Show() => BeginShow(null);

    private protected override void OnRewardEarned(AdReward reward) => Rewarded?.Invoke(reward);
}
