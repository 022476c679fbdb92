/*
 * Delivers native adverts as plain data, with no widgets of its own. NativeAdLoader.LoadAd asks
 * the network for a fill, and on success wraps the picked creative in a NativeAd and emits
 * NativeAdLoaded; otherwise it emits FailedToLoad with the error.
 */
using Shadeborn.Engine.UI;

namespace Shadeborn.Engine.Ads;

/// <summary>The parts of a native advert, for the game to lay out in its own panels.</summary>
public sealed class NativeAd
{
    internal NativeAd(string unitId, AdCreative creative)
    {
        UnitId = unitId;
        Headline = creative.Headline;
        Body = creative.Body;
        CallToAction = creative.CallToAction;
        Advertiser = creative.Advertiser;
        Icon = creative.Art;
    }

    public string UnitId { get; }
    public bool IsTest => AdTestUnits.IsTestUnit(UnitId);
    public string Headline { get; }
    public string Body { get; }
    public string CallToAction { get; }
    public string Advertiser { get; }
    public Sprite Icon { get; }
}

/// <summary>Loads native adverts for one ad unit.</summary>
public sealed class NativeAdLoader
{
    public NativeAdLoader(AdNetwork network, string unitId)
    {
        Network = network ?? throw new ArgumentNullException(nameof(network));
        UnitId = unitId ?? "";
    }

    public AdNetwork Network { get; }
    public string UnitId { get; }

    public event Action<NativeAd>? NativeAdLoaded;
    public event Action<AdError>? FailedToLoad;

    /// <summary>
    /// Keeps no loading flag, unlike BannerView, so calls may overlap and each fill result raises
    /// its own event.
    /// </summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Network.Fill(UnitId, error =>
        {
            if (error == null)
            {
                // Built before the event is emitted, so handlers receive this load's advert even
                // if another load finishes first.
                var ad = new NativeAd(UnitId, Network.PickCreative(UnitId, AdFormat.Native));
                Network.Emit(() => NativeAdLoaded?.Invoke(ad));
            }
            else Network.Emit(() => FailedToLoad?.Invoke(error));
        });
    }
}
