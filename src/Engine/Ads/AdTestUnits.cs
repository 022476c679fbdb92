/*
 * Answers whether an ad unit id is one of the sample units, which decides the IsTest flags of
 * adverts and the zero revenue a full-screen test advert reports.
 */
namespace Shadeborn.Engine.Ads;

/// <summary>The network's published sample ad units: they always serve adverts labelled "Test Ad".</summary>
public static class AdTestUnits
{
    public const string Banner = "ca-app-pub-3940256099942544/6300978111";
    public const string Interstitial = "ca-app-pub-3940256099942544/1033173712";
    public const string Rewarded = "ca-app-pub-3940256099942544/5224354917";
    public const string RewardedInterstitial = "ca-app-pub-3940256099942544/5354046379";
    public const string AppOpen = "ca-app-pub-3940256099942544/3419835294";
    public const string Native = "ca-app-pub-3940256099942544/2247696110";

    /// <summary>
    /// Matched exactly, including case. A constant added above counts as a test unit only once it
    /// is listed here too.
    /// </summary>
    private static readonly HashSet<string> all = new(StringComparer.Ordinal)
    {
        Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen, Native,
    };

    public static bool IsTestUnit(string? unitId) => unitId != null && all.Contains(unitId);
}
