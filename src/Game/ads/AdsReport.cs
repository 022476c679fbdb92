/*
 * Adds an "ads" object to a JSON report, built from the world's impressions and offline flag and
 * from the AdmobAds and inHouseAdsManager singletons. Either singleton may be absent; the
 * fallbacks then give 0 claims, an idle catalogue without games or icons, and test mode off.
 */
using System.Text.Json.Nodes;
using Shadeborn.Engine;
using Shadeborn.Engine.Ads;

namespace Shadeborn.Game.Ads;

/// <summary>The report's "ads" section: the adverts shown, the rewards claimed and the catalogue's state.</summary>
public static class AdsReport
{
    public static void Contribute(World world, JsonObject report)
    {
        // Both arguments are checked before anything is written, so a null one leaves the report
        // untouched.
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(report);
        var shown = new JsonArray();
        foreach (var i in world.Ads.Impressions)
            shown.Add(new JsonObject { ["format"] = FormatName(i.Format), ["t"] = i.RealTime, ["test"] = i.IsTest });
        var promo = inHouseAdsManager.instance;
        var ads = AdmobAds.instance;
        // Assigning by key replaces an earlier "ads" section, so a repeated call refreshes it
        // instead of throwing.
        report["ads"] = new JsonObject
        {
            ["shown"] = shown,
            ["rewardsClaimed"] = ads?.rewardedAdScript?.claims ?? 0,
            ["catalog"] = new JsonObject
            {
                ["state"] = promo?.catalogState ?? inHouseAdsManager.CatalogStates.Idle,
                ["games"] = promo != null ? inHouseAdsManager.allGames.Count : 0,
                ["icons"] = promo?.iconsLoaded ?? 0,
            },
            ["offline"] = world.App.Offline,
            ["testMode"] = ads?.testMode ?? false,
        };
    }

    /// <summary>Format names as the report writes them.</summary>
    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Banner => "banner",
        AdFormat.Rewarded => "rewarded",
        AdFormat.RewardedInterstitial => "rewardedInterstitial",
        AdFormat.AppOpen => "appOpen",
        _ => "native",
    };
}
