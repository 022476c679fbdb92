/*
 * Draws adverts as widgets on one shared canvas, which EnsureRoot builds on first use and again if
 * its root has been removed. A full-screen advert goes through OpenFullScreen, which refills a
 * single reused modal, then Tick, which rewrites its countdown from the network's current advert,
 * then CloseFullScreen, which hides it. Banners arrive through UpdateBanner, which keeps one strip
 * per view in a dictionary. The nullable widget fields are set only while the canvas is being
 * built, so code that uses them with "!" relies on EnsureRoot having run.
 */
using System.Globalization;
using System.Numerics;
using Shadeborn.Engine.UI;
using UiImage = Shadeborn.Engine.UI.Image;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Engine.Ads;

/// <summary>
/// Draws the network's adverts through the UI model, on a canvas above every other: a full-screen
/// advert is a modal card over a dark veil that catches the pointer, with a close button (a countdown
/// and the reward for rewarded ones); each banner is a strip at its position. The widgets are made
/// once and reused, and change only when an advert does.
/// </summary>
public sealed class AdOverlay
{
    public const string RootName = "AdOverlay";
    public const string FullScreenName = "FullScreenAd";
    public const string CloseButtonName = "AdCloseButton";
    public const string CountdownName = "AdCountdown";
    public const string BadgeName = "AdBadge";
    public const int SortOrder = 1000;

    private static readonly Color Veil = new(0.01f, 0.02f, 0.03f, 0.88f);
    private static readonly Color CardColor = new(0.97f, 0.96f, 0.93f, 1f);
    private static readonly Color Ink = new(0.1f, 0.11f, 0.14f, 1f);
    private static readonly Color SoftInk = new(0.32f, 0.34f, 0.4f, 1f);
    private static readonly Color BadgeColor = Color.FromHex("#F2C14E");
    private static readonly Color ActionColor = Color.FromHex("#2F6FDE");

    private readonly World world;
    private readonly AdNetwork network;
    /// <summary>
    /// Keyed by the view object itself. An entry can outlive its scene object, so readers test
    /// IsRemoved before using the strip.
    /// </summary>
    private readonly Dictionary<BannerView, SceneObject> strips = new();
    private SceneObject? root, bannerGroup, fullScreen;
    private UiImage? art;
    private Text? badge, format, headline, body, advertiser, countdown, closeLabel, action;
    /// <summary>
    /// The whole second last written to the countdown. -1 means none yet, and since a running
    /// countdown gives 0 or more, its first value is written.
    /// </summary>
    private int shownSeconds = -1;
    /// <summary>
    /// Set once the "Reward earned" line is written, so Tick builds that text once per showing and
    /// not on each frame.
    /// </summary>
    private bool rewardShown;

    internal AdOverlay(World world, AdNetwork network)
    {
        this.world = world;
        this.network = network;
    }

    /// <summary>The modal of the full-screen advert on screen (null before the first one).</summary>
    public SceneObject? FullScreen => fullScreen;

    public bool IsFullScreenOpen => fullScreen != null && !fullScreen.IsRemoved && fullScreen.ActiveSelf;

    /// <summary>The text of the countdown line ("Reward in 3 s", "Reward earned: 100 coins"), or "".</summary>
    public string CountdownText => countdown?.text ?? "";

    /// <summary>The strip of a banner, made when it first shows.</summary>
    public SceneObject? StripOf(BannerView view) => strips.TryGetValue(view, out var o) && !o.IsRemoved ? o : null;

    /// <summary>
    /// Both kinds of advert call this before touching a widget. When the root is gone its children
    /// are gone too, so the strips and the modal are forgotten before new ones are made.
    /// </summary>
    private void EnsureRoot()
    {
        if (root != null && !root.IsRemoved) return;
        strips.Clear();
        fullScreen = null;
        root = world.CreateObject(RootName);
        root.AddComponent<Canvas>(c => c.sortOrder = SortOrder);
        // Keeps the canvas through a scene change, so the widgets held in these fields need no
        // rebuilding after one.
        root.KeepAcrossSceneLoads();
        bannerGroup = root.CreateStretched("Banners");
        bannerGroup.SetActive(false);
        BuildFullScreen(root);
    }

    /// <summary>
    /// Makes the modal with empty texts and keeps references to the parts that differ between
    /// adverts; OpenFullScreen fills them in.
    /// </summary>
    private void BuildFullScreen(SceneObject parent)
    {
        var modal = parent.CreateStretched(FullScreenName);
        modal.AddComponent<Panel>(p => p.color = Veil);
        var card = modal.CreateWidget("AdCard", UiBuild.Center, Vector2.Zero, new Vector2(1500f, 860f));
        // A large interface size on a small window shrinks the card to fit rather than cutting it off.
        card.AddComponent<FitInside>();
        card.AddComponent<Panel>(p => { p.color = CardColor; p.cornerRadius = 28f; });
        var picture = card.CreateWidget("AdArt", UiBuild.UpperCenter, new Vector2(0f, -40f), new Vector2(1420f, 470f));
        art = picture.AddComponent<UiImage>(i => { i.preserveAspect = false; i.raycastTarget = false; });
        badge = Badge(card, new Vector2(60f, -60f));
        format = Label(card, "AdFormat", UiBuild.UpperRight, new Vector2(-60f, -60f), new Vector2(520f, 60f), 30f, Color.White, TextAlignment.MiddleRight, bold: true);
        headline = Label(card, "AdHeadline", UiBuild.UpperLeft, new Vector2(60f, -530f), new Vector2(1000f, 80f), 60f, Ink, TextAlignment.MiddleLeft, bold: true);
        body = Label(card, "AdBody", UiBuild.UpperLeft, new Vector2(60f, -610f), new Vector2(1000f, 60f), 36f, SoftInk, TextAlignment.MiddleLeft);
        advertiser = Label(card, "AdAdvertiser", UiBuild.UpperLeft, new Vector2(60f, -670f), new Vector2(1000f, 50f), 28f, SoftInk, TextAlignment.MiddleLeft);
        countdown = Label(card, CountdownName, UiBuild.LowerLeft, new Vector2(60f, 50f), new Vector2(900f, 70f), 38f, Ink, TextAlignment.MiddleLeft, bold: true);

        var cta = card.CreateWidget("AdCallToAction", UiBuild.LowerRight, new Vector2(-60f, 150f), new Vector2(360f, 90f));
        // Looks like a button but has no Button component and ignores the pointer, so the close
        // button is the only control on the card.
        cta.AddComponent<Panel>(p => { p.color = ActionColor; p.cornerRadius = 45f; p.raycastTarget = false; });
        action = Label(cta, "AdCallToActionText", new Vector2(0.5f), Vector2.Zero, new Vector2(340f, 80f), 36f, Color.White, TextAlignment.MiddleCenter, bold: true);
        action.SceneObject.GetComponent<RectTransform>()!.Stretch();

        var close = card.CreateWidget(CloseButtonName, UiBuild.LowerRight, new Vector2(-60f, 40f), new Vector2(360f, 90f));
        close.AddComponent<Panel>(p => { p.color = Ink; p.cornerRadius = 45f; });
        var button = close.AddComponent<Button>();
        // Closing goes to the network, not to this class's own CloseFullScreen, which only hides
        // the modal and would leave the advert's phase and its Closed event untouched.
        button.onClick.AddCall(network.CloseFullScreen);
        closeLabel = Label(close, "AdCloseLabel", new Vector2(0.5f), Vector2.Zero, new Vector2(340f, 80f), 36f, Color.White, TextAlignment.MiddleCenter, bold: true);
        closeLabel.SceneObject.GetComponent<RectTransform>()!.Stretch();
        // Starts hidden because a banner can be what causes the canvas to be built, and the veil
        // must not cover the game then.
        modal.SetActive(false);
        fullScreen = modal;
    }

    private static Text Badge(SceneObject parent, Vector2 at)
    {
        var o = parent.CreateWidget(BadgeName, UiBuild.UpperLeft, at, new Vector2(190f, 60f));
        o.AddComponent<Panel>(p => { p.color = BadgeColor; p.cornerRadius = 12f; p.raycastTarget = false; });
        var t = Label(o, BadgeName + "Text", new Vector2(0.5f), Vector2.Zero, new Vector2(180f, 56f), 30f, Ink, TextAlignment.MiddleCenter, bold: true);
        t.SceneObject.GetComponent<RectTransform>()!.Stretch();
        return t;
    }

    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, float fontSize, Color color, TextAlignment alignment, bool bold = false)
    {
        var o = parent.CreateWidget(name, anchor, at, size);
        return o.AddComponent<Text>(t =>
        {
            t.fontSize = fontSize;
            t.color = color;
            t.alignment = alignment;
            t.bold = bold;
            t.wrap = false;
        });
    }

    /// <summary>
    /// Needs an advert whose Creative is set, which happens when its load succeeds. Every text is
    /// overwritten, since the widgets still hold the previous advert's content.
    /// </summary>
    internal void OpenFullScreen(FullScreenAd ad)
    {
        EnsureRoot();
        var c = ad.Creative!;
        art!.sprite = c.Art;
        badge!.text = c.Label;
        format!.text = ad.Format switch
        {
            AdFormat.Interstitial => "Interstitial",
            AdFormat.Rewarded => "Rewarded",
            AdFormat.RewardedInterstitial => "Rewarded interstitial",
            AdFormat.AppOpen => "App open",
            _ => ad.Format.ToString(),
        };
        headline!.text = c.Headline;
        body!.text = c.Body;
        advertiser!.text = c.Advertiser;
        action!.text = c.CallToAction;
        // Forgets the last countdown. If 5 were left over from an advert closed early, a new
        // countdown at 5 would count as already written and the line would stay blank until 4.
        shownSeconds = -1;
        rewardShown = false;
        countdown!.text = "";
        // A rewarded advert starts with "Skip", because closing it now forfeits the reward; Tick
        // changes the word to "Close" once the reward is earned.
        closeLabel!.text = ad.Format == AdFormat.AppOpen ? "Continue" : ad.Rewards ? "Skip" : "Close";
        fullScreen!.SetActive(true);
        Tick(network.Now);
    }

    /// <summary>
    /// Does nothing if the modal was never built or has been removed; otherwise it hides the modal
    /// and keeps it for the next advert.
    /// </summary>
    internal void CloseFullScreen()
    {
        if (fullScreen != null && !fullScreen.IsRemoved) fullScreen.SetActive(false);
    }

    /// <summary>Each frame: the rewarded countdown, rewritten only when its whole second changes.</summary>
    internal void Tick(double now)
    {
        _ = now;
        var ad = network.Showing;
        if (ad == null || !ad.Rewards || countdown == null) return;
        if (ad.RewardEarned)
        {
            if (rewardShown) return;
            rewardShown = true;
            countdown.text = $"Reward earned: {AdCreative.RewardAmount.ToString(CultureInfo.InvariantCulture)} {AdCreative.RewardType}";
            closeLabel!.text = "Close";
            return;
        }
        // Rounds up, so 4.2 seconds left reads 5 and 0 appears only when the time is up. The tiny
        // subtraction absorbs floating-point noise: 3.0000000001 gives 3, not 4.
        int seconds = (int)Math.Ceiling(ad.RewardSecondsLeft - 1e-9);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        countdown.text = CountdownLine(seconds);
    }

    /// <summary>
    /// Lines for 0 to 60 seconds, each made on first use and then shared by all overlays, which
    /// spares a string on repeated countdowns.
    /// </summary>
    private static readonly string[] countdownLines = new string[61];

    /// <summary>
    /// Reward durations may be set as high as 600 seconds, so values beyond the table, such as 61,
    /// get a fresh string in place of an index error.
    /// </summary>
    private static string CountdownLine(int seconds)
    {
        if (seconds < 0 || seconds >= countdownLines.Length) return $"Reward in {seconds.ToString(CultureInfo.InvariantCulture)} s";
        return countdownLines[seconds] ??= $"Reward in {seconds.ToString(CultureInfo.InvariantCulture)} s";
    }

    /// <summary>
    /// BannerView calls this after a load result, Show, Hide or Destroy, and the strip is brought
    /// in line with the view's state.
    /// </summary>
    internal void UpdateBanner(BannerView view)
    {
        bool visible = view.IsVisible;
        // A view that is not visible and has no strip needs no widgets, so hiding a banner before
        // it loads, or a failed first load, builds nothing.
        if (!visible && !strips.ContainsKey(view)) return;
        EnsureRoot();
        if (view.IsDestroyed)
        {
            // The entry leaves the dictionary before the group is refreshed, so the removed strip
            // is not counted as showing.
            if (strips.Remove(view, out var gone)) world.Remove(gone);
            RefreshGroup();
            return;
        }
        if (!strips.TryGetValue(view, out var strip) || strip.IsRemoved)
        {
            strip = BuildStrip(view);
            strips[view] = strip;
        }
        strip.SetActive(visible);
        RefreshGroup();
    }

    /// <summary>The group is on only while a strip shows, so the canvas lists no empty banner layer.</summary>
    private void RefreshGroup()
    {
        bool any = false;
        foreach (var o in strips.Values) any |= !o.IsRemoved && o.ActiveSelf;
        bannerGroup!.SetActive(any);
    }

    private SceneObject BuildStrip(BannerView view)
    {
        // Measured once, when the strip is built. A 320 by 50 point banner gives 640 by 100
        // pixels; an adaptive one on a 1920 pixel canvas gives 960 points, a height of 144 clamped
        // to 90, so 180 pixels.
        var (w, h) = view.Size.OnCanvas(world.Ui.Size.X);
        var anchor = view.Position switch
        {
            AdPosition.Top => UiBuild.UpperCenter,
            AdPosition.Bottom => UiBuild.LowerCenter,
            AdPosition.TopLeft => UiBuild.UpperLeft,
            AdPosition.TopRight => UiBuild.UpperRight,
            AdPosition.BottomLeft => UiBuild.LowerLeft,
            AdPosition.BottomRight => UiBuild.LowerRight,
            _ => UiBuild.Center,
        };
        var strip = bannerGroup!.CreateWidget("Banner" + view.Size.Name + view.Position, anchor, Vector2.Zero, new Vector2(w, h));
        // Anchoring to both side edges with a width delta of 0 makes the strip follow the canvas
        // width, while anchor.Y keeps it at its top, bottom or centre position.
        if (view.Size.FullWidth)
        {
            var rt = strip.GetComponent<RectTransform>()!;
            rt.anchorMin = new Vector2(0f, anchor.Y);
            rt.anchorMax = new Vector2(1f, anchor.Y);
            rt.sizeDelta = new Vector2(0f, h);
        }
        strip.AddComponent<Panel>(p => { p.color = CardColor; p.outlineColor = new Color(0f, 0f, 0f, 0.25f); p.outlineWidth = 2f; });
        // Set by now: a strip is first built for a visible view, and a view becomes visible only
        // after a load that also picks its creative.
        var c = view.Creative!;
        // Separates the 500 pixel medium rectangle, with its picture above the text, from banners
        // of 100 to 180 pixels, which put the picture beside it.
        bool tall = h >= 300f;
        if (tall)
        {
            var pic = strip.CreateWidget("BannerArt", UiBuild.UpperCenter, Vector2.Zero, new Vector2(w, h * 0.56f));
            pic.AddComponent<UiImage>(i => { i.sprite = c.Art; i.preserveAspect = true; i.raycastTarget = false; });
            Label(strip, "BannerHeadline", UiBuild.LowerLeft, new Vector2(24f, h * 0.25f), new Vector2(w - 48f, 60f), 40f, Ink, TextAlignment.MiddleLeft, bold: true).text = c.Headline;
            var line = Label(strip, "BannerBody", UiBuild.LowerLeft, new Vector2(24f, h * 0.1f), new Vector2(w - 48f, 70f), 28f, SoftInk, TextAlignment.UpperLeft);
            // Label turns wrapping off, but this 70 pixel box has room for a second line of body
            // text.
            line.wrap = true;
            line.text = c.Body;
        }
        else
        {
            // Keeps the art's proportions at the strip's height, but takes at most 22% of the
            // width: 140.8 pixels of a 640 pixel banner.
            float picW = MathF.Min(h * AdArt.Width / AdArt.Height, w * 0.22f);
            var pic = strip.CreateWidget("BannerArt", UiBuild.MiddleLeft, Vector2.Zero, new Vector2(picW, h));
            pic.AddComponent<UiImage>(i => { i.sprite = c.Art; i.raycastTarget = false; });
            // Leaves 20 pixels on either side of the text, so 640 - 140.8 - 40 = 459.2, and never
            // drops below 100 on a very narrow strip.
            float textW = MathF.Max(w - picW - 40f, 100f);
            // Type grows with the strip up to a cap: 36 at a height of 100, but 40 rather than
            // 64.8 at 180.
            Label(strip, "BannerHeadline", UiBuild.UpperLeft, new Vector2(picW + 20f, -h * 0.08f), new Vector2(textW, h * 0.5f), MathF.Min(h * 0.36f, 40f), Ink, TextAlignment.MiddleLeft, bold: true).text = c.Headline;
            Label(strip, "BannerBody", UiBuild.LowerLeft, new Vector2(picW + 20f, h * 0.06f), new Vector2(textW, h * 0.42f), MathF.Min(h * 0.22f, 26f), SoftInk, TextAlignment.MiddleLeft).text = c.Body;
        }
        var tag = strip.CreateWidget(BadgeName, UiBuild.UpperLeft, new Vector2(6f, -6f), new Vector2(tall ? 150f : 110f, tall ? 44f : 34f));
        tag.AddComponent<Panel>(p => { p.color = BadgeColor; p.cornerRadius = 8f; p.raycastTarget = false; });
        // The size of one is only a placeholder, since Stretch then fits the text to its tag.
        var tagText = Label(tag, BadgeName + "Text", new Vector2(0.5f), Vector2.Zero, Vector2.One, tall ? 28f : 22f, Ink, TextAlignment.MiddleCenter, bold: true);
        tagText.SceneObject.GetComponent<RectTransform>()!.Stretch();
        tagText.text = c.Label;
        return strip;
    }
}
