/*
 * Builds the main menu under one canvas and returns the pieces for a controller to run. Create
 * makes the screens from back to front, because later children draw over earlier ones: backdrop,
 * menu, settings, the two splash screens, loading and finally the fade. It also links menu and
 * settings so that opening one hides the other. The splash screens start switched off and the
 * caller decides when to show them. Backdrop and menu share one content size, which keeps the moon
 * and stars lined up with the title and buttons.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Services;
using UiImage = Shadeborn.Engine.UI.Image;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Ui;

/// <summary>What <see cref="MenuPanels.Create"/> made, for the menu controller.</summary>
public sealed record MenuPanelParts(
    SceneObject MenuPanel,
    SceneObject SplashCompany,
    SceneObject Splash,
    SceneObject LoadingPanel,
    UiImage LoadingBar,
    SettingsPanelParts Settings,
    AnimationStateMachine Fade,
    Button PlayButton,
    Button SettingsButton,
    Button PrivacyButton);

/// <summary>The main menu's screens: backdrop, title and buttons, the two splash screens, settings, loading, fade.</summary>
public static class MenuPanels
{
    public const string StudioName = "Lantern Hollow";
    /// <summary>The menu's widgets sit under this object of the menu panel, laid out on at least <see cref="ContentSize"/>.</summary>
    public const string ContentName = "MenuContent";
    /// <summary>
    /// The star field, the gap left in it for the title, and the moon's offset are written for 1920
    /// by 1080, so changing this means reworking those numbers too.
    /// </summary>
    public static readonly Vector2 ContentSize = new(1920f, 1080f);

    /// <summary>
    /// Throws on a null canvas. Only the Settings button gets its click handler here; Play and
    /// Privacy go back without one, for the caller to connect.
    /// </summary>
    public static MenuPanelParts Create(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        Backdrop(canvas);

        var menuPanel = UiKit.Group(canvas, "MenuPanel");
        // The title, the buttons and the corners' widgets need the reference screen's room; a large interface
        // size on a small window shrinks them as one.
        var menu = menuPanel.CreateWidget(ContentName, UiBuild.Center, Vector2.Zero, ContentSize);
        menu.AddComponent<MinimumCanvas>(m => m.minimum = ContentSize);
        UiKit.Label(menu, "Title", "SHADEBORN", UiBuild.UpperCenter, new Vector2(0f, -150f), new Vector2(1400f, 160f),
            UiStyle.TitleSize + 30f, bold: true, color: UiStyle.Accent);
        UiKit.Label(menu, "Tagline", "Keep to the shade. Master the island.", UiBuild.UpperCenter, new Vector2(0f, -310f),
            new Vector2(1200f, 60f), UiStyle.BodySize + 4f, color: UiStyle.MutedText);
        var size = new Vector2(480f, 110f);
        var play = UiKit.TextButton(menu, "PlayButton", "Play", UiBuild.Center, new Vector2(0f, -40f), size, primary: true, fontSize: 50f);
        var settings = UiKit.TextButton(menu, "SettingsButton", "Settings", UiBuild.Center, new Vector2(0f, -175f), size);
        var privacy = UiKit.TextButton(menu, "PrivacyButton", "Privacy Policy", UiBuild.Center, new Vector2(0f, -310f), size, fontSize: 36f);
        UiKit.Label(menu, "Credits", $"{StudioName}  ·  v1.0", UiBuild.LowerRight, new Vector2(-40f, 30f), new Vector2(600f, 44f),
            UiStyle.SmallSize, color: UiStyle.MutedText, alignment: TextAlignment.MiddleRight);

        // Declared before it is assigned because the Back callback, itself an argument of the
        // call, refers to the result. The callback runs on a click, after the assignment, so it
        // does not meet the null.
        SettingsPanelParts? settingsParts = null;
        settingsParts = SettingsPanel.Create(canvas, () => { settingsParts!.Panel.SetActive(false); menuPanel.SetActive(true); }, menuHost: canvas);

        var company = SplashCompany(canvas);
        var splash = SplashTitle(canvas);
        var (loading, bar) = LoadingPanel.Create(canvas);
        var fade = ScreenFade.Create(canvas);

        settings.onClick.AddCall(() =>
        {
            SoundsController.instance?.playSound();
            menuPanel.SetActive(false);
            settingsParts.Panel.SetActive(true);
        });
        return new MenuPanelParts(menuPanel, company, splash, loading, bar, settingsParts, fade, play, settings, privacy);
    }

    /// <summary>Night sky over the island: a deep backdrop, a low moon with its halo, dark hills.</summary>
    private static void Backdrop(SceneObject screen)
    {
        // Painted on at least the reference screen, like the menu over it, so the moon keeps its place by the title.
        var canvas = screen.CreateWidget("BackdropContent", UiBuild.Center, Vector2.Zero, ContentSize);
        canvas.AddComponent<MinimumCanvas>(m => m.minimum = ContentSize);
        UiKit.Screen(canvas, "Backdrop", UiStyle.Backdrop);
        // The sky brightens towards the horizon: thin translucent bands stacked from the bottom.
        for (int i = 0; i < 14; i++)
        {
            // The last argument is the gap at the top: on the reference screen band 0 leaves 300
            // free and covers 780, band 13 leaves 950 and covers the lowest 130. All 14 overlap
            // there, and at 0.07 alpha each they reach about 64% cover (1 − 0.93^14).
            var band = canvas.CreateStretched("SkyBand" + i, 0f, 0f, 0f, 300f + i * 50f);
            band.AddComponent<Panel>(p => { p.color = Color.FromHex("#2A4466").WithAlpha(0.07f); p.raycastTarget = false; });
        }
        // Stars on a fixed scatter (golden-ratio steps), brighter ones fewer.
        for (int i = 0; i < 46; i++)
        {
            // The fractional part of i times a constant scatters the points without a random
            // source, so the sky is the same each time. Measured from the lower left, x runs from
            // 20 to 1900 and y from 500 to 1060. For i = 3, 0.854 gives x ≈ 1626 and 0.265 gives y
            // ≈ 912.
            float x = (i * 0.618034f % 1f) * 1880f + 20f;
            float y = 1060f - (i * 0.754878f % 1f) * 560f;
            // None over the title and the buttons.
            if (x > 380f && x < 1540f && y > 420f) continue;
            // The test for 7 comes first, so star 21 gets size 9 although it is a multiple of 3
            // too.
            float size = i % 7 == 0 ? 9f : i % 3 == 0 ? 6f : 4f;
            var star = canvas.CreateWidget("Star" + i, UiBuild.LowerLeft, new Vector2(x, y), new Vector2(size, size));
            star.AddComponent<UiImage>(img => { img.sprite = Sprites.Circle; img.color = Color.White.WithAlpha(i % 7 == 0 ? 0.9f : 0.55f); img.raycastTarget = false; });
        }
        // Offset from the top centre: 660 right and 210 down, so 1620 from the left on the
        // reference screen. The halos are drawn first, behind the moon.
        var moonAt = new Vector2(660f, -210f);
        Disc(canvas, "MoonHalo", moonAt, 440f, Color.FromHex("#F6DDA0").WithAlpha(0.035f));
        Disc(canvas, "MoonHaloInner", moonAt, 300f, Color.FromHex("#F6DDA0").WithAlpha(0.06f));
        Disc(canvas, "Moon", moonAt, 180f, Color.FromHex("#F6DDA0"));
        // Each hill is a wide ellipse whose crest rises the given height above the bottom edge.
        Hill(canvas, "HillFar", -520f, 330f, 1500f, Color.FromHex("#16263B"));
        Hill(canvas, "HillFarRight", 640f, 280f, 1700f, Color.FromHex("#132236"));
        Hill(canvas, "HillNear", -860f, 190f, 1500f, Color.FromHex("#0C1724"));
        Hill(canvas, "HillNearRight", 560f, 140f, 1800f, Color.FromHex("#0A1420"));
    }

    private static void Disc(SceneObject canvas, string name, Vector2 fromUpperCenter, float size, Color color)
    {
        var o = canvas.CreateWidget(name, UiBuild.UpperCenter, fromUpperCenter, new Vector2(size, size));
        // With the pivot in the middle the given point is the disc's centre, so the moon and its
        // larger halos stay concentric.
        o.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0.5f);
        o.AddComponent<UiImage>(i => { i.sprite = Sprites.Circle; i.color = color; i.raycastTarget = false; });
    }

    private static void Hill(SceneObject canvas, string name, float x, float crest, float size, Color color)
    {
        // The centre sits half the height below the crest, so the top of the ellipse lands on the
        // crest. HillFar: 330 − 750 = −420 for the centre, and adding half of 1500 gives 330
        // again. The sum needs the centred pivot set next.
        var o = canvas.CreateWidget(name, UiBuild.LowerCenter, new Vector2(x, crest - size * 0.5f), new Vector2(size * 1.6f, size));
        o.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0.5f);
        o.AddComponent<UiImage>(i => { i.sprite = Sprites.Circle; i.color = color; i.raycastTarget = false; });
    }

    private static SceneObject SplashCompany(SceneObject canvas)
    {
        var panel = UiKit.Screen(canvas, "SplashScreenCompany", Color.FromHex("#07090D"));
        var logo = panel.CreateWidget("StudioLogo", UiBuild.Center, new Vector2(0f, 90f), new Vector2(220f, 220f));
        logo.AddComponent<UiImage>(i => { i.sprite = Sprites.Shield; i.color = UiStyle.Accent; i.preserveAspect = true; i.raycastTarget = false; });
        UiKit.Label(panel, "StudioName", StudioName, UiBuild.Center, new Vector2(0f, -90f), new Vector2(1200f, 110f),
            UiStyle.HeadingSize + 20f, bold: true);
        UiKit.Label(panel, "StudioLine", "presents", UiBuild.Center, new Vector2(0f, -170f), new Vector2(600f, 50f),
            UiStyle.BodySize, color: UiStyle.MutedText);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Created after the company splash, so this one would cover it if both were switched on
    /// together.
    /// </summary>
    private static SceneObject SplashTitle(SceneObject canvas)
    {
        var panel = UiKit.Screen(canvas, "SplashScreen", UiStyle.Backdrop);
        var sword = panel.CreateWidget("SplashSword", UiBuild.Center, new Vector2(0f, 150f), new Vector2(200f, 200f));
        sword.AddComponent<UiImage>(i => { i.sprite = Sprites.Sword; i.color = UiStyle.TextColor; i.preserveAspect = true; i.raycastTarget = false; });
        UiKit.Label(panel, "SplashTitle", "SHADEBORN", UiBuild.Center, new Vector2(0f, -20f), new Vector2(1400f, 170f),
            UiStyle.TitleSize + 20f, bold: true, color: UiStyle.Accent);
        UiKit.Label(panel, "SplashLine", "An island of sun and shadow", UiBuild.Center, new Vector2(0f, -140f), new Vector2(1200f, 60f),
            UiStyle.BodySize + 2f, color: UiStyle.MutedText);
        panel.SetActive(false);
        return panel;
    }
}
