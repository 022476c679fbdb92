/*
 * Holds a fixed set of adverts, built once as static arrays and shared by all callers, since the
 * constructor is private. AdNetwork.PickCreative calls For, which takes a test creative by format
 * or a house creative by index. Text and colours are set at construction, while the picture waits
 * until Art is first read.
 */
using Shadeborn.Engine.UI;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Engine.Ads;

/// <summary>
/// What an advert of the in-process network shows: a headline, a line of text, a button caption, an
/// advertiser and a generated picture. Test units serve the test creative; other units one of a few
/// invented house adverts.
/// </summary>
internal sealed class AdCreative
{
    public const string TestLabel = "Test Ad";
    public const string AdLabel = "Ad";
    public const string RewardType = "coins";
    public const double RewardAmount = 100;

    private AdCreative(string headline, string body, string cta, string advertiser, Color top, Color bottom, Color sun, bool isTest)
    {
        Headline = headline;
        Body = body;
        CallToAction = cta;
        Advertiser = advertiser;
        Top = top;
        Bottom = bottom;
        Sun = sun;
        IsTest = isTest;
    }

    public string Headline { get; }
    public string Body { get; }
    public string CallToAction { get; }
    public string Advertiser { get; }
    public Color Top { get; }
    public Color Bottom { get; }
    public Color Sun { get; }
    public bool IsTest { get; }
    public string Label => IsTest ? TestLabel : AdLabel;

    /// <summary>
    /// Kept for the life of the creative; as the creatives are shared statics, later showings of
    /// the same advert reuse one sprite.
    /// </summary>
    private Sprite? art;
    /// <summary>The creative's picture, drawn on first use.</summary>
    public Sprite Art => art ??= AdArt.Draw(Headline, Top, Bottom, Sun);

    private static readonly AdCreative[] house =
    [
        new("Lantern Leaf Tea", "Brewed slowly under the harvest moon.", "Shop now", "Moonlit Tea Co.",
            Color.FromHex("#2B3A67"), Color.FromHex("#E59F71"), Color.FromHex("#FFE8A3"), false),
        new("Ferrybird Charts", "Offline sea charts for every island hop.", "Install", "Ferrybird",
            Color.FromHex("#0F5C6E"), Color.FromHex("#7FD1C7"), Color.FromHex("#FFFFFF"), false),
        new("Quillstone Journals", "Paper that remembers every adventure.", "Learn more", "Quillstone",
            Color.FromHex("#4A2C40"), Color.FromHex("#D9A441"), Color.FromHex("#FCEBC2"), false),
    ];

    /// <summary>
    /// PickCreative passes this as the upper argument of its random draw, so an advert added to the
    /// array joins the draw without further changes.
    /// </summary>
    public static int HouseCount => house.Length;

    /// <summary>
    /// For indexes this array by the numeric value of the format, so the entries must stand in the
    /// order of AdFormat's values, and a new format needs its own entry here.
    /// </summary>
    private static readonly AdCreative[] test =
    [
        Test(AdFormat.Interstitial, "A sample interstitial from the test network."),
        Test(AdFormat.Banner, "A sample banner from the test network."),
        Test(AdFormat.Rewarded, "Watch to the end to earn the reward."),
        Test(AdFormat.RewardedInterstitial, "Watch to the end to earn the reward."),
        Test(AdFormat.AppOpen, "A sample app-open advert from the test network."),
        Test(AdFormat.Native, "A sample native advert from the test network."),
    ];

    private static AdCreative Test(AdFormat format, string body) =>
        new("Test advert", body, "Open", "Test network", Color.FromHex("#1E2A3A"), Color.FromHex("#3C6E9F"), Color.FromHex("#F2C14E"), true)
        { formatForTest = format };

    /// <summary>
    /// Set by the initializer in Test and read only by ToString, to tell apart test creatives that
    /// share one headline; house creatives keep the default value.
    /// </summary>
    private AdFormat formatForTest;

    /// <summary>
    /// A test unit ignores houseIndex, and a house advert ignores format. The index is clamped, not
    /// wrapped: with three house adverts, 3 gives the last and -1 the first.
    /// </summary>
    public static AdCreative For(AdFormat format, bool isTest, int houseIndex) =>
        isTest ? test[(int)format] : house[Math.Clamp(houseIndex, 0, house.Length - 1)];

    public override string ToString() => IsTest ? $"{TestLabel} ({formatForTest})" : Headline;
}
