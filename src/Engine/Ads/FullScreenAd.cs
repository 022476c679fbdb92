namespace Shadeborn.Engine.Ads;

/// <summary>
/// What the full-screen formats share: one load, one showing, then the object is spent (a new advert
/// needs a new object). Every event is raised on the network's thread.
/// </summary>
public abstract class FullScreenAd
{
    internal enum Phase { New, Loading, Loaded, Failed, Showing, Spent }

    private protected Phase phase;
    private Action<AdReward>? rewardCallback;
    private double rewardDue = double.PositiveInfinity;
    private bool rewardGiven;

    private protected FullScreenAd(AdNetwork network, string unitId, AdFormat format)
    {
        Network = network ?? throw new ArgumentNullException(nameof(network));
        UnitId = unitId ?? "";
        Format = format;
    }

    public AdNetwork Network { get; }
    public string UnitId { get; }
    public AdFormat Format { get; }
    /// <summary>Served by one of the network's published test units, and labelled "Test Ad".</summary>
    public bool IsTest => AdTestUnits.IsTestUnit(UnitId);

    internal AdCreative? Creative { get; private set; }

    /// <summary>Whether the advert has loaded and has not been shown yet.</summary>
    public bool IsLoaded() => phase == Phase.Loaded;

    /// <summary>The advert could not be put on screen.</summary>
    public event Action<AdError>? FailedToShow;
    /// <summary>The advert has come on screen.</summary>
    public event Action? Opened;
    /// <summary>The player has closed the advert.</summary>
    public event Action? Closed;
    /// <summary>The advert earned money (an impression).</summary>
    public event Action<AdValue>? Paid;

    /// <summary>Whether this format pays a reward after <see cref="AdNetworkSettings.RewardDuration"/> on screen.</summary>
    internal virtual bool Rewards => false;

    /// <summary>Seconds of the ad clock left before the reward, or 0 once earned (rewarded formats).</summary>
    public double RewardSecondsLeft => rewardGiven ? 0 : Math.Max(0, rewardDue - Network.Now);

    public bool RewardEarned => rewardGiven;

    private protected void BeginLoad(AdRequest request, Action<AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (phase != Phase.New) throw new InvalidOperationException($"This {Format} advert has been loaded already; make a new one.");
        phase = Phase.Loading;
        Network.Fill(UnitId, error =>
        {
            if (phase == Phase.Spent) return;
            if (error == null)
            {
                Creative = Network.PickCreative(UnitId, Format);
                phase = Phase.Loaded;
            }
            else phase = Phase.Failed;
            completed(error);
        });
    }

    private protected void BeginShow(Action<AdReward>? onReward)
    {
        AdError? error = phase switch
        {
            Phase.Loaded => null,
            Phase.Showing or Phase.Spent => new AdError(AdError.AlreadyShown, "This advert has been shown already."),
            _ => new AdError(AdError.NotReady, "The advert has not loaded."),
        };
        error ??= Network.Present(this);
        if (error != null)
        {
            var e = error;
            Network.Emit(() => FailedToShow?.Invoke(e));
            return;
        }
        phase = Phase.Showing;
        rewardCallback = onReward;
        rewardDue = Rewards ? Network.Now + Network.Settings.RewardDuration : double.PositiveInfinity;
        Network.Emit(() => Opened?.Invoke());
        var value = new AdValue(IsTest ? 0 : 1500, "USD");
        Network.Emit(() => Paid?.Invoke(value));
    }

    /// <summary>Each frame while on screen: pays the reward when its time has come.</summary>
    internal void OnTick(double now)
    {
        if (!Rewards || rewardGiven || now + 1e-9 < rewardDue) return;
        rewardGiven = true;
        PayReward();
    }

    // Kept apart from the per-frame check: the closure it makes would otherwise be allocated on every call.
    private void PayReward()
    {
        var reward = new AdReward(AdCreative.RewardType, AdCreative.RewardAmount);
        var callback = rewardCallback;
        Network.Emit(() =>
        {
            OnRewardEarned(reward);
            callback?.Invoke(reward);
        });
    }

    /// <summary>Raised on the network's thread when the reward is earned (the rewarded advert's event).</summary>
    private protected virtual void OnRewardEarned(AdReward reward) { }

    internal void OnClosed()
    {
        phase = Phase.Spent;
        Network.Emit(() => Closed?.Invoke());
    }

    /// <summary>Drops the advert; a pending load reports nothing more.</summary>
    public void Destroy()
    {
        if (phase == Phase.Showing) Network.CloseFullScreen();
        phase = Phase.Spent;
    }
}
