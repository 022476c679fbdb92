namespace Shadeborn.Engine.Ads;

/// <summary>A full-screen advert shown as the app opens or comes back; it arrives through <see cref="Load"/>'s completion.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(AdNetwork network, string unitId, AdOrientation orientation) : base(network, unitId, AdFormat.AppOpen)
    {
        Orientation = orientation;
    }

    public AdOrientation Orientation { get; }

    /// <summary>Loads an advert for the orientation; <paramref name="completed"/> gets it, or the error, on the network's thread.</summary>
    public static void Load(AdNetwork network, string unitId, AdOrientation orientation, AdRequest request, Action<AppOpenAd?, AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var ad = new AppOpenAd(network, unitId, orientation);
        ad.BeginLoad(request, error =>
        {
            if (error == null) network.Emit(() => completed(ad, null));
            else network.Emit(() => completed(null, error));
        });
    }

    public void Show() => BeginShow(null);
}
