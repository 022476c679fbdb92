namespace Shadeborn.Game.Ads;

/// <summary>Build settings of the advertising: the production ad units, test mode, the catalogue and the package.</summary>
public static class AdsSettings
{
    /// <summary>The application's package identifier; also how the catalogue recognises this very game.</summary>
    public const string PackageIdentifier = "com.lanternhollow.shadeborn";

    /// <summary>Test mode is on: only the network's published test units are requested.</summary>
    public const bool TestMode = true;

    // Production ad units of the game's publisher account (placeholders until the account exists).
    public const string BannerId = "ca-app-pub-0000000000000000/1000000001";
    public const string InterstitialId = "ca-app-pub-0000000000000000/1000000002";
    public const string RewardedId = "ca-app-pub-0000000000000000/1000000003";
    public const string RewardedInterstitialId = "ca-app-pub-0000000000000000/1000000004";
    public const string AppOpenId = "ca-app-pub-0000000000000000/1000000005";
    public const string SmallNativeId = "ca-app-pub-0000000000000000/1000000006";
    public const string RectNativeId = "ca-app-pub-0000000000000000/1000000007";

    /// <summary>The bundled cross-promotion catalogue, used when no address is given on the command line.</summary>
    public const string CatalogFileName = "crosspromo.json";

    public static string CatalogPath => Path.Combine(AppContext.BaseDirectory, "content", "data", CatalogFileName);
}
