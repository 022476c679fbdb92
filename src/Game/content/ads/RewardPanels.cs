/*
 * Builds the four message cards of a rewarded advert and returns them together, all hidden. Create
 * supplies the icon, colour and wording of each, and Card does the shared layout. Nothing here
 * decides when a card appears: AdServicesFactory passes them to RewardedAdScript, and the code
 * here only lets the player close those that have an OK button.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Services;
using UiImage = Shadeborn.Engine.UI.Image;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Ads;

/// <summary>What <see cref="RewardPanels.Create"/> made: the four panels of a rewarded offer.</summary>
public sealed record RewardPanelParts(SceneObject Loading, SceneObject Success, SceneObject Failure, SceneObject NoInternet);

/// <summary>The rewarded offer's cards: loading, reward earned, no advert, no connection. Each starts switched off.</summary>
public static class RewardPanels
{
    public const string LoadingName = "RewardLoadingPanel";
    public const string SuccessName = "RewardSuccessPanel";
    public const string FailureName = "RewardFailPanel";
    public const string NoInternetName = "NoInternetPanel";

    public static RewardPanelParts Create(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // This card has no OK button, so whatever switches it on must also switch it off.
        var loading = Card(canvas, LoadingName, Sprites.Gear, UiStyle.MutedText, "Finding a reward", "The advert is on its way…", withOk: false);
        // The amount is read from RewardedAdScript, so the wording follows a change to the reward.
        var success = Card(canvas, SuccessName, Sprites.Star, UiStyle.Accent, "Reward earned",
            $"+{Shadeborn.Game.Ads.RewardedAdScript.RewardPerClaim} coins are yours.", withOk: true);
        var failure = Card(canvas, FailureName, Sprites.Shield, Color.FromHex("#E07A5F"), "No reward this time",
            "No advert could be shown. Try again in a little while.", withOk: true);
        var offline = Card(canvas, NoInternetName, Sprites.Cross, Color.FromHex("#8AA1C1"), "No connection",
            "Connect to the internet to watch an advert for a reward.", withOk: true);
        return new RewardPanelParts(loading, success, failure, offline);
    }

    private static SceneObject Card(SceneObject canvas, string name, Sprite icon, Color tint, string heading, string line, bool withOk)
    {
        // The extra 100 of height makes room for OK. The text ends 128 + 110 = 238 from the top
        // and the button begins at 400 - 40 - 80 = 280; at a height of 300 it would begin at 180
        // and cover the text.
        var card = UiKit.RoundedPanel(canvas, name, UiBuild.Center, new Vector2(0f, 40f), new Vector2(900f, withOk ? 400f : 300f), UiStyle.CardColor.WithAlpha(1f), 30f);
        var badge = card.CreateWidget(name + "Icon", UiBuild.UpperLeft, new Vector2(50f, -50f), new Vector2(110f, 110f));
        badge.AddComponent<UiImage>(i => { i.sprite = icon; i.color = tint; i.preserveAspect = true; i.raycastTarget = false; });
        // The text column starts 30 past the badge (50 + 110 + 30 = 190) and ends at 850, which
        // leaves the same margin of 50 on the right.
        UiKit.Label(card, name + "Heading", heading, UiBuild.UpperLeft, new Vector2(190f, -48f), new Vector2(660f, 70f),
            UiStyle.HeadingSize - 6f, bold: true, color: tint, alignment: TextAlignment.MiddleLeft);
        UiKit.Label(card, name + "Text", line, UiBuild.UpperLeft, new Vector2(190f, -128f), new Vector2(660f, 110f),
            UiStyle.BodySize - 2f, alignment: TextAlignment.UpperLeft);
        // OK only hides the card; it credits nothing.
        if (withOk)
            UiKit.TextButton(card, name + "Ok", "OK", UiBuild.LowerRight, new Vector2(-50f, 40f), new Vector2(220f, 80f),
                () => { SoundsController.instance?.playSound(); card.SetActive(false); }, primary: true, fontSize: 34f);
        card.SetActive(false);
        return card;
    }
}
