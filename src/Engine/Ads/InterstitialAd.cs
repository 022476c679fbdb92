/*
 * Adds load events to the load-once, show-once cycle of FullScreenAd: Show works only after
 * Loaded, and a second Load on the same object throws, even after a failure.
 */
namespace Shadeborn.Engine.Ads;

/// <summary>A full-screen advert between moments of play, closed by the player.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(AdNetwork network, string unitId) : base(network, unitId, AdFormat.Interstitial) { }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;

    public void Load(AdRequest request) => BeginLoad(request, error =>
    {
        if (error == null) Network.Emit(() => Loaded?.Invoke());
        else Network.Emit(() => FailedToLoad?.Invoke(error));
    });

    public void Show() => BeginShow(null);
}
