namespace Shadeborn.Engine.Ads;

/// <summary>
/// A banner strip of a given size at a screen position. It shows once it has loaded and while it is
/// not hidden; a new view starts shown, as the network's views do.
/// </summary>
public sealed class BannerView
{
    private bool loaded;
    private bool hidden;
    private bool destroyed;
    private bool loading;
    private bool wasVisible;

    public BannerView(AdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        Network = network ?? throw new ArgumentNullException(nameof(network));
        UnitId = unitId ?? "";
        Size = size;
        Position = position;
        network.Register(this);
    }

    public AdNetwork Network { get; }
    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsTest => AdTestUnits.IsTestUnit(UnitId);
    internal AdCreative? Creative { get; private set; }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;

    /// <summary>Loaded, not hidden and not destroyed: the strip is on screen.</summary>
    public bool IsVisible => loaded && !hidden && !destroyed;

    public bool IsLoaded => loaded;

    public bool IsDestroyed => destroyed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (destroyed || loading) return;
        loading = true;
        Network.Fill(UnitId, error =>
        {
            loading = false;
            if (destroyed) return;
            if (error == null)
            {
                loaded = true;
                Creative = Network.PickCreative(UnitId, AdFormat.Banner);
                Network.Emit(() => Loaded?.Invoke());
            }
            else Network.Emit(() => FailedToLoad?.Invoke(error));
            Changed();
        });
    }

    public void Show()
    {
        hidden = false;
        Changed();
    }

    public void Hide()
    {
        hidden = true;
        Changed();
    }

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        Changed();
        Network.Unregister(this);
    }

    private void Changed()
    {
        bool visible = IsVisible;
        if (visible && !wasVisible) Network.RecordImpression(AdFormat.Banner, UnitId);
        wasVisible = visible;
        Network.Overlay.UpdateBanner(this);
    }
}
