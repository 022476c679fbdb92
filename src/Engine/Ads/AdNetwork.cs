namespace Shadeborn.Engine.Ads;

/// <summary>
/// The in-process ad network, one per world. It fills ad units after <see cref="AdNetworkSettings.FillLatency"/>
/// seconds of the ad clock, which is the world's real clock (a modal over a stopped game still counts
/// down), fails a seeded share of fills, fails every fill while the device is offline, and raises
/// every event on its own thread. Full-screen adverts and banners are drawn by <see cref="AdOverlay"/>.
/// </summary>
public sealed class AdNetwork : IDisposable
{
    private readonly World world;
    private readonly List<Scheduled> scheduled = new();
    private readonly List<Action> outgoing = new();
    private readonly List<AdImpression> impressions = new();
    private readonly List<BannerView> banners = new();
    private readonly AdEventWorker worker = new();
    private readonly Rng random;
    private long nextSequence;
    private bool initializing;

    private readonly record struct Scheduled(double Due, long Sequence, Action Run);

    internal AdNetwork(World world)
    {
        this.world = world;
        // The network draws from its own source, so adverts do not shift the game's random draws.
        random = new Rng(unchecked(world.Random.Seed * 7919 + 104729));
        Overlay = new AdOverlay(world, this);
    }

    public AdNetworkSettings Settings { get; } = new();

    /// <summary>Draws the full-screen adverts and the banners over the game.</summary>
    public AdOverlay Overlay { get; }

    /// <summary>The ad clock: seconds of real time since the world started.</summary>
    public double Now => world.RealTime;

    public bool IsInitialized { get; private set; }

    /// <summary>The full-screen advert on screen, if any.</summary>
    public FullScreenAd? Showing { get; private set; }

    /// <summary>Every advert put on screen so far, in order.</summary>
    public IReadOnlyList<AdImpression> Impressions => impressions;

    /// <summary>The managed id of the thread events are raised on (-1 before the first event).</summary>
    public int EventThreadId => worker.ThreadId;

    /// <summary>Starts the network; <paramref name="onComplete"/> is raised on the network's thread once it is ready.</summary>
    public void Initialize(Action<AdInitializationStatus>? onComplete)
    {
        if (IsInitialized)
        {
            if (onComplete != null) Emit(() => onComplete(new AdInitializationStatus(true, "Ready")));
            return;
        }
        initializing = true;
        After(Settings.InitializationLatency, () =>
        {
            IsInitialized = true;
            initializing = false;
            if (onComplete != null) Emit(() => onComplete(new AdInitializationStatus(true, "Ready")));
        });
    }

    internal bool IsInitializing => initializing;

    /// <summary>Runs <paramref name="run"/> on the main thread once <paramref name="seconds"/> of the ad clock have passed.</summary>
    internal void After(double seconds, Action run)
    {
        var item = new Scheduled(Now + Math.Max(0, seconds), nextSequence++, run);
        int i = scheduled.Count;
        while (i > 0 && scheduled[i - 1].Due > item.Due) i--;
        scheduled.Insert(i, item);
    }

    /// <summary>Queues an event for the network's thread; it goes out at the end of this frame.</summary>
    internal void Emit(Action raise) => outgoing.Add(raise);

    /// <summary>
    /// Decides a fill after the fill latency and reports it on the main thread: null when filled, else
    /// why not. An empty unit is refused, an offline device gets a network error, and a seeded share
    /// of the rest gets no fill.
    /// </summary>
    internal void Fill(string unitId, Action<AdError?> done)
    {
        After(Settings.FillLatency, () =>
        {
            AdError? error =
                string.IsNullOrWhiteSpace(unitId) ? new AdError(AdError.InvalidRequest, "Invalid request: the ad unit is empty.")
                : !world.App.IsNetworkReachable ? new AdError(AdError.NetworkError, "Network error: the device is offline.")
                : Settings.FailureRate > 0f && random.Value < Settings.FailureRate ? new AdError(AdError.NoFill, "No fill: the network has no advert for this unit now.")
                : null;
            done(error);
        });
    }

    internal AdCreative PickCreative(string unitId, AdFormat format) =>
        AdCreative.For(format, AdTestUnits.IsTestUnit(unitId), random.Range(0, AdCreative.HouseCount));

    internal void RecordImpression(AdFormat format, string unitId) =>
        impressions.Add(new AdImpression(format, Math.Round(Now, 3), unitId, AdTestUnits.IsTestUnit(unitId)));

    /// <summary>Puts a loaded full-screen advert on screen; false (with the reason) when it cannot show.</summary>
    internal AdError? Present(FullScreenAd ad)
    {
        if (Showing != null) return new AdError(AdError.AnotherAdShowing, "Another full-screen advert is on screen.");
        Showing = ad;
        Overlay.OpenFullScreen(ad);
        RecordImpression(ad.Format, ad.UnitId);
        return null;
    }

    /// <summary>Closes the full-screen advert on screen, as its close button does.</summary>
    public void CloseFullScreen()
    {
        var ad = Showing;
        if (ad == null) return;
        Showing = null;
        Overlay.CloseFullScreen();
        ad.OnClosed();
    }

    internal void Register(BannerView b)
    {
        if (!banners.Contains(b)) banners.Add(b);
    }

    internal void Unregister(BannerView b) => banners.Remove(b);

    /// <summary>Banners made so far and not destroyed.</summary>
    public IReadOnlyList<BannerView> Banners => banners;

    /// <summary>Once per frame on the main thread: due fills, reward timers, the overlay, then the hand-over of events.</summary>
    internal void Advance()
    {
        double now = Now;
        while (scheduled.Count > 0 && scheduled[0].Due <= now + 1e-9)
        {
            var next = scheduled[0];
            scheduled.RemoveAt(0);
            try { next.Run(); }
            catch (Exception e) when (world.Absorb(null, CallbackKind.Routine, e)) { }
        }
        Showing?.OnTick(now);
        Overlay.Tick(now);
        if (outgoing.Count > 0)
        {
            worker.Raise(outgoing);
            outgoing.Clear();
        }
    }

    public void Dispose()
    {
        scheduled.Clear();
        outgoing.Clear();
        worker.Dispose();
    }
}
