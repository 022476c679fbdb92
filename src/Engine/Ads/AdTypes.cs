namespace Shadeborn.Engine.Ads;

/// <summary>The kinds of advert the network serves.</summary>
public enum AdFormat { Interstitial, Banner, Rewarded, RewardedInterstitial, AppOpen, Native }

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>The screen orientation an app-open advert is made for.</summary>
public enum AdOrientation { Landscape, Portrait }

/// <summary>
/// What an advert is asked with. The network's default request carries no keywords and no targeting,
/// and that is the only request the game makes.
/// </summary>
public sealed class AdRequest
{
    public static readonly AdRequest Default = new();

    private AdRequest() { }
}

/// <summary>Why an advert did not load or show: a code and the network's message.</summary>
public sealed class AdError
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int NotReady = 4;
    public const int AlreadyShown = 5;
    public const int AnotherAdShowing = 6;

    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }

    public override string ToString() => $"{Message} (code {Code})";
}

/// <summary>What a rewarded advert gives: a kind of reward and an amount of it.</summary>
public sealed record AdReward(string Type, double Amount);

/// <summary>Revenue reported for one impression, in millionths of the currency.</summary>
public readonly record struct AdValue(long Micros, string CurrencyCode);

/// <summary>One advert put on screen, for the run report.</summary>
public readonly record struct AdImpression(AdFormat Format, double RealTime, string UnitId, bool IsTest);

/// <summary>The completion of <see cref="AdNetwork.Initialize"/>.</summary>
public sealed record AdInitializationStatus(bool Ready, string Description);
