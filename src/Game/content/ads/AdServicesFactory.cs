using Shadeborn.Engine;
using Shadeborn.Engine.Ads;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Ads;

namespace Shadeborn.Game.Content.Ads;

/// <summary>What <see cref="AdServicesFactory.Create"/> made (in a later scene, the duplicates remove themselves).</summary>
public sealed record AdServices(AdmobAds Ads, RewardedAdScript Rewarded, AppOpenAdHandler? Splash, inHouseAdsManager CrossPromotion, RewardPanelParts Panels);

/// <summary>
/// The advertising objects of a scene: "AdsCanvas" with the ad network manager, the rewarded offer
/// and its four panels, and "CrossPromoCanvas" with the cross-promotion manager and its two panels.
/// Both survive scene loads; the ones a later scene makes remove themselves and the first stay.
/// </summary>
public static class AdServicesFactory
{
    public const string AdsObjectName = "AdsCanvas";
    public const string CrossPromoObjectName = "CrossPromoCanvas";
    public const int AdsSortOrder = 500;
    public const int CrossPromoSortOrder = 400;

    private static World? addressWorld;
    private static string? address;

    /// <summary>Sets the catalogue's address for the run of <paramref name="world"/> (the command line's, else the bundled one).</summary>
    public static void SetCatalogAddress(World world, string? catalogAddress)
    {
        addressWorld = world;
        address = catalogAddress;
    }

    /// <summary>The catalogue's address set for <paramref name="world"/>; another world (a test's) gets the bundled one.</summary>
    public static string CatalogAddressFor(World world) =>
        ReferenceEquals(addressWorld, world) && address != null ? address : BundledAddress;

    // The bundled catalogue and its drawn icons are made again at each launch, in the temporary folder:
    // nothing of it is the player's data. The folder is the user's own: a shared temporary folder
    // holds another user's copy, which this one can neither write nor trust.
    private static readonly Lazy<string> bundled = new(() =>
        BundledCatalog.AddressIn(Path.Combine(Path.GetTempPath(), BundledFolderName(Environment.UserName))));

    /// <summary>The bundled catalogue's folder name for <paramref name="user"/>.</summary>
    public static string BundledFolderName(string? user)
    {
        var safe = new string((user ?? "").Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray());
        return "shadeborn-crosspromo-" + (safe.Length > 0 ? safe : "user");
    }

    /// <summary>The address of the bundled catalogue, prepared on first use.</summary>
    public static string BundledAddress => bundled.Value;

    /// <param name="withSplash">Whether this scene runs the app-open splash (the launch scene does).</param>
    public static AdServices Create(World world, bool withSplash)
    {
        ArgumentNullException.ThrowIfNull(world);
        var adsObject = world.CreateCanvas(AdsObjectName, AdsSortOrder);
        var panels = RewardPanels.Create(adsObject);
        var rewarded = adsObject.AddComponent<RewardedAdScript>(r =>
        {
            r.loadingAd = panels.Loading;
            r.successReward = panels.Success;
            r.failReward = panels.Failure;
            r.noInternetAccess = panels.NoInternet;
        });
        var ads = adsObject.AddComponent<AdmobAds>(a =>
        {
            a.testMode = AdsSettings.TestMode;
            a.bannerId = AdsSettings.BannerId;
            a.interstitialId = AdsSettings.InterstitialId;
            a.rewardedId = AdsSettings.RewardedId;
            a.rewardedInterstitialID = AdsSettings.RewardedInterstitialId;
            a.appOpenAdAdmobID = AdsSettings.AppOpenId;
            a.smallNativeAdAdmobID = AdsSettings.SmallNativeId;
            a.rectNativeAdAdmobID = AdsSettings.RectNativeId;
            a.primaryBannerPos = AdPosition.Top;
            a.secondaryBannerPos = AdPosition.BottomRight;
            // Every reward earned is credited at once, so one the player sees is never lost.
            a.GiveReward.AddCall(rewarded.Claim);
            a.NoInternetAccess.AddCall(rewarded.showNoInternetAccess);
        });
        var splash = withSplash ? adsObject.AddComponent<AppOpenAdHandler>() : null;

        var promoObject = world.CreateCanvas(CrossPromoObjectName, CrossPromoSortOrder);
        inHouseAdsManager? manager = null;
        var (banner, rectangle) = PromoPanels.Create(promoObject, () => manager?.hideBanner(), () => manager?.hideRectangler());
        manager = promoObject.AddComponent<inHouseAdsManager>(m =>
        {
            m.bannerAd = banner;
            m.rectangleAd = rectangle;
            m.jsonURL = CatalogAddressFor(world);
            m.defaultIcon = PromoIcons.Default;
        });
        return new AdServices(ads, rewarded, splash, manager, panels);
    }
}
