/*
 * Lays out a hidden panel of advert test buttons from the Actions table and links it to the
 * settings screen. Create builds the card, the status line and one button per table row, then adds
 * a Developer button to the settings card. A click passes the panel's single AdsCallerTest to that
 * row's action, which either uses it or goes straight to AdmobAds.instance. The settings screen
 * and this panel take turns: each of the two navigation buttons switches one off and the other on.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Ads;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Services;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Ads;

/// <summary>
/// The developer panel, reached from the settings screen: one button per advert action (the
/// operations of <see cref="AdsCallerTest"/> and a few more), a status line and a way back.
/// </summary>
public static class DeveloperPanel
{
    public const string PanelName = "AdDeveloperPanel";
    public const string OpenButtonName = "DeveloperButton";
    public const string BackButtonName = "DeveloperBack";

    /// <summary>The buttons in reading order: object name, caption, action.</summary>
    public static IReadOnlyList<(string name, string label, Action<AdsCallerTest> act)> Actions { get; } =
    [
        ("DevBannerButton", "Show banner", c => c.showBanner()),
        ("DevHideBannerButton", "Hide banner", c => c.hideBanner()),
        ("DevMediumBannerButton", "Show rectangle ad", c => c.showMediumBanner()),
        ("DevHideMediumBannerButton", "Hide rectangle ad", c => c.hideMediumBanner()),
        ("DevInterstitialButton", "Interstitial", c => c.showInterstitialAd()),
        ("DevRewardedButton", "Rewarded", c => c.showRewardedAd()),
        ("DevRewardedInterstitialButton", "Rewarded interstitial", c => c.showRewardedInterstitialAd()),
        ("DevAppOpenButton", "App-open ad", _ => AdmobAds.instance?.showAppOpenAd()),
        ("DevPromoBannerButton", "Promo banner", c => c.showNativeBannerAd()),
        ("DevHidePromoBannerButton", "Hide promo banner", c => c.hideNativeBannerAd()),
        ("DevPromoRectangleButton", "Promo rectangle", c => c.showNativeRectangleAd()),
        ("DevHidePromoRectangleButton", "Hide promo rectangle", c => c.hideNativeRectangleAd()),
        ("DevNativeButton", "Load native ads", _ => { AdmobAds.instance?.RequestNativeSmall(); AdmobAds.instance?.RequestNativeRect(); }),
        ("DevClaimButton", "Claim 100", _ => AdmobAds.instance?.rewardedAdScript?.Claim()),
        ("DevNoInternetButton", "No-connection panel", _ => AdmobAds.instance?.rewardedAdScript?.showNoInternetAccess()),
    ];

    /// <summary>
    /// Builds the panel on <paramref name="canvas"/> and a "Developer" button on the settings card,
    /// which swaps the settings screen for the panel; the panel's back button swaps them back.
    /// </summary>
    public static SceneObject Create(SceneObject canvas, SceneObject settingsPanel, SceneObject settingsCard)
    {
        // The checks come before anything is created, so a null argument leaves no half-built
        // panel on the canvas.
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(settingsPanel);
        ArgumentNullException.ThrowIfNull(settingsCard);
        var panel = UiKit.Group(canvas, PanelName);
        var dim = panel.CreateStretched("DeveloperDim");
        dim.AddComponent<Panel>(p => p.color = new Color(0f, 0f, 0f, 0.5f));
        var card = UiKit.RoundedPanel(panel, "DeveloperCard", UiBuild.Center, Vector2.Zero, new Vector2(1640f, 940f), UiStyle.CardColor, 34f);
        card.AddComponent<FitInside>();
        UiKit.Label(card, "DeveloperTitle", "Developer · adverts", UiBuild.UpperCenter, new Vector2(0f, -30f), new Vector2(1200f, 80f),
            UiStyle.HeadingSize, bold: true, color: UiStyle.Accent);
        // The label starts empty because its text is not set here; AdDeveloperStatus below
        // receives the reference to it.
        var status = UiKit.Label(card, "DeveloperStatus", "", UiBuild.UpperCenter, new Vector2(0f, -110f), new Vector2(1540f, 50f),
            UiStyle.SmallSize, color: UiStyle.MutedText);
        // One caller serves every button. It must exist before the loop, whose click handlers
        // capture it.
        var caller = panel.AddComponent<AdsCallerTest>();
        panel.AddComponent<AdDeveloperStatus>(s => s.status = status);

        // Cells are 390 apart across and 118 down for buttons of 370 by 96, which leaves gaps of
        // 20 and 22. Four columns end at 50 + 3 * 390 + 370 = 1590, so the 1640 wide card keeps a
        // margin of 50 on both sides; a fifth column would not fit.
        const int columns = 4;
        for (int i = 0; i < Actions.Count; i++)
        {
            // These variables belong to one pass of the loop, so each handler keeps its own action
            // rather than the last one.
            var (name, label, act) = Actions[i];
            // The remainder gives the column and the whole-number division gives the row. For i =
            // 14 that is column 2, row 3: x = 50 + 2 * 390 = 830 and y = -190 - 3 * 118 = -544. A
            // new entry in Actions takes the next cell without further changes, while there is
            // room above the Back button.
            var at = new Vector2(50f + i % columns * 390f, -190f - i / columns * 118f);
            UiKit.TextButton(card, name, label, UiBuild.UpperLeft, at, new Vector2(370f, 96f),
                () => { SoundsController.instance?.playSound(); act(caller); }, fontSize: 30f);
        }
        UiKit.TextButton(card, BackButtonName, "Back", UiBuild.LowerCenter, new Vector2(0f, 40f), new Vector2(320f, 90f), () =>
        {
            SoundsController.instance?.playSound();
            panel.SetActive(false);
            settingsPanel.SetActive(true);
        }, primary: true);

        UiKit.TextButton(settingsCard, OpenButtonName, "Developer", UiBuild.LowerRight, new Vector2(-40f, 50f), new Vector2(240f, 90f), () =>
        {
            SoundsController.instance?.playSound();
            settingsPanel.SetActive(false);
            panel.SetActive(true);
        }, fontSize: 30f);
        // The panel starts off, so the settings screen's Developer button is the way in.
        panel.SetActive(false);
        return panel;
    }
}
