/*
 * Gives buttons parameterless methods that forward to the AdmobAds and inHouseAdsManager
 * singletons. The null-conditional chains make a press do nothing when a singleton, banner or
 * rewarded script is missing.
 */
using Shadeborn.Engine;

namespace Shadeborn.Game.Ads;

/// <summary>One operation per advert action, for buttons (the developer panel's).</summary>
public sealed class AdsCallerTest : Component
{
    public void showBanner() => AdmobAds.instance?.ShowBanner();

    public void hideBanner() => AdmobAds.instance?.banner?.Hide();

    public void showMediumBanner() => AdmobAds.instance?.ShowMediumBanner();

    public void hideMediumBanner() => AdmobAds.instance?.mediumBanner?.Hide();

    public void showInterstitialAd() => AdmobAds.instance?.ShowInterstitialAd();

    /// <summary>
    /// Goes through RewardedAdScript, not AdmobAds.ShowRewardedAd, so the press gets the connection
    /// check, loading panel and deadline.
    /// </summary>
    public void showRewardedAd() => AdmobAds.instance?.rewardedAdScript?.RequestRewardedAd();

    public void showRewardedInterstitialAd() => AdmobAds.instance?.rewardedAdScript?.RequestRewardedInterstitialAd();

    /// <summary>
    /// The native buttons switch the in-house catalogue panels, not the network's native adverts.
    /// </summary>
    public void showNativeBannerAd() => inHouseAdsManager.instance?.showBanner();

    public void showNativeRectangleAd() => inHouseAdsManager.instance?.showRectangle();

    public void hideNativeBannerAd() => inHouseAdsManager.instance?.hideBanner();

    public void hideNativeRectangleAd() => inHouseAdsManager.instance?.hideRectangler();
}
