/*
 * Checks the menu scene from its splashes through to the scene load it starts. The tests build a
 * world with MenuAndIsland, load scene 0, then advance it in fixed steps with Run or Click and
 * read which named objects are shown. The PlayButton and PrivacyButton can only be clicked once
 * both splashes have run out, so those tests first run 6.2 seconds. The address tests replace the
 * static WebAddress.Opener and clear it in a finally block, since it would otherwise stay set
 * after the test.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;
using Shadeborn.Game.Shell;
using static Shadeborn.Tests.Shell.ShellFixture;

namespace Shadeborn.Tests.Shell;

public sealed class MenuTests
{
    [Fact]
    public void First_launch_shows_the_company_splash_then_the_second_splash_for_three_real_seconds_each_then_the_menu()
    {
        using var world = MenuAndIsland();
        world.Scenes.LoadNow(0);
        // With the game clock stopped, the splashes can only advance on real time.
        world.ClockSpeed = 0f;
        var seen = new List<string>();
        // The samples fall at 0.05, 2.9, 3.2, 5.8 and 6.1 seconds, close around the changes at 3
        // and 6. Names shown together would be joined by a comma, so each entry also proves that
        // just one of the three is visible.
        foreach (float t in new[] { 0.05f, 2.85f, 0.3f, 2.6f, 0.3f })
        {
            Run(world, t);
            seen.Add(string.Join(",", new[] { "SplashScreenCompany", "SplashScreen", "MenuPanel" }.Where(n => Shown(world, n))));
        }
        Assert.Equal(["SplashScreenCompany", "SplashScreenCompany", "SplashScreen", "SplashScreen", "MenuPanel"], seen);
        Assert.Equal((0, true, 1), (world.Render.TargetFrameRate, world.Render.VSync, world.Render.QualityLevel));
    }

    [Theory]
    // stored quality and frame cap (null = absent), the frame rate and level applied
    [InlineData(null, null, 0, 1)]
    [InlineData(2, 60, 60, 2)]
    [InlineData(0, -1, -1, 0)]
    [InlineData(1, 30, 30, 1)]
    // A hand-edited save: the nearest level, the stored value kept, the splash still shown.
    [InlineData(7, 120, 120, 2)]
    [InlineData(-3, null, 0, 0)]
    public void The_menu_applies_the_saved_quality_and_the_frame_cap(int? stored, int? cap, int fps, int level)
    {
        static int Warnings() => Log.Lines.Count(l => l.Contains("Quality Level", StringComparison.Ordinal) && l.Contains("in the save", StringComparison.Ordinal));
        // The log is static and may already hold such lines, so only the difference from this
        // count matters.
        int before = Warnings();
        using var world = MenuAndIsland();
        // Both values are written before the scene loads, so the menu finds them when it starts. A
        // null writes nothing and leaves the key absent.
        if (stored is int q) SaveStore.SetInt(SavedKeys.QualityLevel, q);
        if (cap is int c) SaveStore.SetInt(SavedKeys.FrameCap, c);
        world.Scenes.LoadNow(0);
        world.Step(Dt);
        Assert.Equal((fps, level), (world.Render.TargetFrameRate, world.Render.QualityLevel));
        Assert.Equal(stored ?? SavedKeys.DefaultQualityLevel, SaveStore.GetInt(SavedKeys.QualityLevel, SavedKeys.DefaultQualityLevel));
        Assert.True(Shown(world, "SplashScreenCompany"));
        // A null matches neither pattern, so an absent level expects no warning; 7 and -3 expect
        // exactly one each.
        Assert.Equal(stored is < 0 or > 2 ? 1 : 0, Warnings() - before);
        world.FindComponent<SettingsMenu>()!.changeQualityLevel(level);
        Assert.Equal(level, world.Render.QualityLevel);
    }

    [Fact]
    public void Play_shows_the_loading_screen_and_builds_the_island_in_the_background_with_the_bar_following()
    {
        using var world = MenuAndIsland(islandSteps: 8);
        world.Scenes.LoadNow(0);
        Run(world, 6.2f);
        var menu = world.FindComponent<MenuController>()!;

        Click(world, "PlayButton");
        Assert.True(Shown(world, "LoadingPanel"));
        Assert.NotNull(menu.loading);
        Assert.Equal(1, menu.loading!.SceneIndex);
        world.Step(Dt);
        float early = menu.loadingProgress.fillAmount;
        // The bar shows the progress as it was when the controller's frame ran, one build step behind at most.
        Assert.InRange(early, 0.01f, menu.loading.Progress);

        // Twenty steps leave ample room for the eight build steps, after which the island has
        // replaced the menu.
        Run(world, 1f);
        Assert.Equal(1, world.Scenes.CurrentIndex);
        Assert.NotNull(world.Find("GameCanvas"));
        Assert.Null(world.Find("MenuCanvas"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // no browser on this machine: the button must still answer
    public void Privacy_opens_the_configured_address_or_says_where_it_is(bool browserStarts)
    {
        using var world = MenuAndIsland();
        world.Scenes.LoadNow(0);
        Run(world, 6.2f);
        var opened = new List<Uri>();
        WebAddress.Opener = u => { opened.Add(u); return browserStarts; };
        try
        {
            Click(world, "PrivacyButton");
            world.Step(Dt);
            Click(world, "PrivacyButton"); // a second press while the card still says where the page is
            world.Step(Dt);
            Assert.Equal([new Uri(ShellSettings.PrivacyPolicyUrl), new Uri(ShellSettings.PrivacyPolicyUrl)], opened);
            var notices = NotificationLog.For(world).Where(n => n.Heading == WebPages.Heading).Select(n => n.Text).ToList();
            if (browserStarts) Assert.Empty(notices);
            else
            {
                // Two presses still leave a single notice, so the second one must not add another.
                Assert.Contains(ShellSettings.PrivacyPolicyUrl, Assert.Single(notices));
                Assert.True(Shown(world, "SaveNotice"));
            }
        }
        finally { WebAddress.Opener = null; }
    }

    [Theory]
    [InlineData("https://www.example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org/privacy", false)]
    [InlineData("https://example.org/a b;rm -rf ~", true)]
    [InlineData("", false)]
    public void Only_absolute_http_and_https_addresses_are_opened(string address, bool opens)
    {
        var opened = new List<Uri>();
        WebAddress.Opener = u => { opened.Add(u); return true; };
        try
        {
            if (opens)
            {
                WebAddress.Open(address);
                // Handed over whole, as one escaped address.
                Assert.Equal(new Uri(address).AbsoluteUri, Assert.Single(opened).AbsoluteUri);
            }
            else
            {
                Assert.Throws<ArgumentException>(() => WebAddress.Open(address));
                Assert.Empty(opened);
            }
        }
        finally { WebAddress.Opener = null; }
    }
}
