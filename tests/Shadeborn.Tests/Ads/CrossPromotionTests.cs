/*
 * Feeds the cross-promotion manager catalogues and icons from a loopback server and checks its
 * state, its list of games and its two panels. A test sets up the server's answers first, then
 * calls Load, which builds the managers and steps the world until the catalogue and its icons have
 * settled. The game list, the areLinkLoaded flag, the link opener and the log are static, so the
 * constructor and Dispose set up and clear what the tests themselves install. Links the panels
 * would open are collected in a list and never reach a browser.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Engine.UI;
using Shadeborn.Engine.Web;
using Shadeborn.Game.Ads;
using Shadeborn.Game.Content.Ads;

namespace Shadeborn.Tests.Ads;

/// <summary>The cross-promotion catalogue against a loopback server: every kind of answer takes its path and play goes on.</summary>
public sealed class CrossPromotionTests : IDisposable
{
    private readonly AdsFixture f = new();
    private readonly LoopbackServer server = new();
    private readonly List<Uri> opened = new();

    public CrossPromotionTests()
    {
        // The opener is static and would otherwise launch a real browser. Returning true tells the
        // caller that the address was opened.
        WebAddress.Opener = u => { opened.Add(u); return true; };
        // Keeps the test with the silent server short, while a loopback answer still has ample
        // time.
        f.World.Web.Timeout = TimeSpan.FromSeconds(1);
        // The settling check counts "Data Loaded" lines: earlier runs' lines must not count for this one.
        Log.Reset();
    }

    public void Dispose()
    {
        // Put back first, so that no later test in the process records its links in this test's
        // list.
        WebAddress.Opener = null;
        f.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// A valid 16 by 16 picture made in memory; the width of 16 is what the tests look for to know
    /// that an icon was really decoded.
    /// </summary>
    private static readonly byte[] Icon = PngEncoder.Encode(SpriteFactory.Circle(16));

    /// <summary>
    /// Values go into the JSON unescaped, so they must hold no quotes or backslashes. Extra is a
    /// field added to show that unknown ones do not spoil an entry.
    /// </summary>
    private string Entry(string name, string icon, string store) =>
        $$"""{"Name": "{{name}}", "Description": "About {{name}}", "ImageURL": "{{icon}}", "GameUrl": "{{store}}", "Extra": 3}""";

    /// <summary>
    /// The middle entry links to the game's own package identifier, the one the fixture gives the
    /// world, so the manager must leave it out.
    /// </summary>
    private string Three() => "[" + string.Join(",",
        Entry("Emberwake", server.Url("/ember.png"), "https://store.example.org/apps/details?id=com.lanternhollow.emberwake"),
        Entry("Shadeborn", server.Url("/own.png"), "https://store.example.org/apps/details?id=" + AdsSettings.PackageIdentifier),
        Entry("Tidecaller", server.Url("/tide.png"), "https://store.example.org/apps/details?id=com.lanternhollow.tidecaller")) + "]";

    /// <summary>Starts the managers on <paramref name="path"/> and steps until the catalogue has settled (icons included).</summary>
    private inHouseAdsManager Load(string path)
    {
        var manager = f.Build(catalogUrl: server.Url(path)).CrossPromotion;
        // Failed and empty catalogues count as settled at once. A loaded one is settled when each
        // game has logged the end of its icon, "Data Loaded" or " error": two games need two such
        // lines. Lines left from before would end the wait too early, hence the reset in the
        // constructor.
        Assert.True(f.RunUntil(() => manager.catalogState is not (inHouseAdsManager.CatalogStates.Idle or inHouseAdsManager.CatalogStates.Loading)
            && (manager.catalogState != inHouseAdsManager.CatalogStates.Loaded || Log.Lines.Count(l => l is "Data Loaded" or " error") >= inHouseAdsManager.allGames.Count)),
            $"the catalogue did not settle: {manager.catalogState}");
        // Play goes on: frames keep coming.
        long frames = f.World.FrameCount;
        // Four more frames, to show that the world still steps after whatever answer came.
        f.Run(0.2f);
        Assert.True(f.World.FrameCount > frames);
        return manager;
    }

    private string BannerName => f.Named(PromoPanels.BannerName + "Name").GetComponent<Text>()!.text;
    private string RectangleName => f.Named(PromoPanels.RectangleName + "Name").GetComponent<Text>()!.text;

    [Fact]
    public void ThreeGamesOfWhichOneIsOursGiveTwoEntriesThatThePanelsRotateThrough()
    {
        server.Text("/catalog.json", Three());
        server.Bytes("/ember.png", Icon);
        server.Bytes("/tide.png", Icon);
        var manager = Load("/catalog.json");

        Assert.Equal(inHouseAdsManager.CatalogStates.Loaded, manager.catalogState);
        Assert.Equal(["Emberwake", "Tidecaller"], inHouseAdsManager.allGames.Select(g => g.Name));
        // Our own entry is dropped before its icon is fetched, so the server never sees that path.
        Assert.DoesNotContain("/own.png", server.Requested);
        Assert.All(inHouseAdsManager.allGames, g => Assert.Equal(16, g.Icon!.Width));
        Assert.True(MyNativeAD.areLinkLoaded);

        var names = new List<string>();
        // Banner and rectangle draw from one shared rotation. Three banner calls take Emberwake,
        // Tidecaller and Emberwake again, so the rectangle shown next gets Tidecaller.
        for (int i = 0; i < 3; i++) { manager.showBanner(); names.Add(BannerName); }
        Assert.Equal(["Emberwake", "Tidecaller", "Emberwake"], names);
        manager.showRectangle();
        Assert.Equal("Tidecaller", RectangleName);
        Assert.True(f.Shown(PromoPanels.BannerName + "Content"));

        f.Click(PromoPanels.BannerName + "Content");
        // The click opens the game the banner is showing, although the rectangle has moved the
        // rotation on since then.
        Assert.Equal("https://store.example.org/apps/details?id=com.lanternhollow.emberwake", Assert.Single(opened).AbsoluteUri);
        f.Click(PromoPanels.BannerName + "Close");
        Assert.False(f.Shown(PromoPanels.BannerName));
    }

    [Theory]
    [InlineData("empty list", "[]", 200, "empty")]
    [InlineData("404", null, 404, "failed")]
    [InlineData("500 page", "<html><body>Internal error</body></html>", 500, "failed")]
    [InlineData("malformed", "[{\"Name\": \"Broken\",", 200, "failed")]
    [InlineData("wrong types", "[{\"Name\": 12, \"Description\": [], \"ImageURL\": true, \"GameUrl\": {}}]", 200, "failed")]
    [InlineData("an object", "{\"Name\": \"Lone\"}", 200, "failed")]
    public void CataloguesThatGiveNoGamesLeaveThePanelsEmpty(string what, string? body, int status, string state)
    {
        // A null body sets up no route at all, and the server's own answer to an unknown path is
        // what that row tests; its status column goes unused.
        if (body != null) server.Text("/catalog.json", body, status);
        var manager = Load("/catalog.json");
        Assert.True(state == manager.catalogState, $"{what}: {manager.catalogState}");
        Assert.Empty(inHouseAdsManager.allGames);
        // One request in total: a bad catalogue is neither asked for again nor followed by icon
        // requests.
        Assert.Equal(["/catalog.json"], server.Requested);
        Assert.False(MyNativeAD.areLinkLoaded);
        manager.showBanner();
        Assert.False(f.Shown(PromoPanels.BannerName + "Content"));
    }

    [Fact]
    public void AServerThatNeverAnswersIsANetworkErrorWithinTheTimeout()
    {
        server.Route("/catalog.json", new LoopbackServer.Silence());
        var started = DateTime.UtcNow;
        var manager = Load("/catalog.json");
        Assert.Equal(inHouseAdsManager.CatalogStates.Failed, manager.catalogState);
        Assert.Contains("Network error", Log.Lines);
        // The lower bound, just under the 1 s timeout, shows that the failure came from waiting
        // and not from a refused connection. The upper one leaves room for a slow machine.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.9, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnOversizedBodyIsRefused(bool declared)
    {
        // The limit is 65,536 bytes. One case sends 100,002 in a plain answer and the other
        // streams 200,000, so both go over it.
        f.World.Web.MaxTextBytes = 64 * 1024;
        if (declared) server.Text("/catalog.json", "[" + new string(' ', 100_000) + "]");
        else server.Route("/catalog.json", new LoopbackServer.Stream(200_000));
        var manager = Load("/catalog.json");
        Assert.Equal(inHouseAdsManager.CatalogStates.Failed, manager.catalogState);
        // The padded body is a valid empty list, which would settle as "empty" had it been read.
        // The word "allowed" ties the failure to the size.
        Assert.Contains(Log.Lines, l => l.StartsWith("Catalogue not read", StringComparison.Ordinal) && l.Contains("allowed"));
    }

    [Fact]
    public void OfflineTheCatalogueIsANetworkError()
    {
        f.World.App.Offline = true;
        server.Text("/catalog.json", Three());
        var manager = Load("/catalog.json");
        Assert.Equal(inHouseAdsManager.CatalogStates.Failed, manager.catalogState);
        Assert.Contains("Network error", Log.Lines);
        // The catalogue is there to be had, so an empty request list proves that being offline
        // stops the call before it leaves.
        Assert.Empty(server.Requested);
    }

    [Fact]
    public void IconsThatAreNotImagesOrNotOnTheWebGetTheDefaultIconAndKeepTheirEntry()
    {
        var text = Path.Combine(Path.GetTempPath(), "shadeborn-not-an-icon.png");
        // A real picture despite the variable's name: the file entry must be turned down for its
        // address, since its content would decode.
        File.WriteAllBytes(text, Icon);
        server.Text("/catalog.json", "[" + string.Join(",",
            Entry("Text icon", server.Url("/icon.txt"), "https://store.example.org/a"),
            Entry("File icon", new Uri(text).AbsoluteUri, "https://store.example.org/b"),
            Entry("Relative icon", "icons/c.png", "https://store.example.org/c"),
            Entry("Good icon", server.Url("/good.png"), "https://store.example.org/d")) + "]");
        // Sent with a picture's content type, so it is the bytes that have to give it away.
        server.Text("/icon.txt", "this is not a picture", type: "image/png");
        server.Bytes("/good.png", Icon);
        Load("/catalog.json");

        var games = inHouseAdsManager.allGames;
        Assert.Equal(4, games.Count);
        // Assert.Same holds because the three entries share the one default icon object and no
        // copies are made.
        Assert.All(games.Take(3), g => Assert.Same(PromoIcons.Default, g.Icon));
        Assert.Equal(["About Text icon", "About File icon", "About Relative icon"], games.Take(3).Select(g => g.Description));
        Assert.Equal("https://store.example.org/b", games[1].GameUrl);
        Assert.NotSame(PromoIcons.Default, games[3].Icon);
        Assert.Equal(3, Log.Lines.Count(l => l == " error"));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("store/apps/details?id=x")]
    [InlineData("")]
    public void StoreLinksThatAreNotWebAddressesAreNotOpened(string link)
    {
        server.Text("/catalog.json", "[" + Entry("Odd", server.Url("/odd.png"), link) + "]");
        // The icon is good, so the entry loads and shows normally and the link is the one odd
        // thing about it.
        server.Bytes("/odd.png", Icon);
        var manager = Load("/catalog.json");
        manager.showRectangle();
        Assert.Equal("Odd", RectangleName);
        f.Click(PromoPanels.RectangleName + "Content");
        Assert.Empty(opened);
        Assert.Contains(Log.Lines, l => l.StartsWith("Not opening", StringComparison.Ordinal));
    }

    [Fact]
    public void APanelAlreadyOnWhenTheFirstIconArrivesStaysEmptyUntilShownAgain()
    {
        server.Text("/catalog.json", "[" + Entry("Late", server.Url("/late.png"), "https://store.example.org/late") + "]");
        server.Bytes("/late.png", Icon);
        // Builds directly and not through Load, which would step until the icon had arrived. The
        // banner has to be on before the first frame runs.
        var services = f.Build(catalogUrl: server.Url("/catalog.json"));
        services.CrossPromotion.showBanner();
        Assert.True(f.RunUntil(() => MyNativeAD.areLinkLoaded));
        f.Run(0.1f);
        Assert.True(f.Shown(PromoPanels.BannerName));
        // The panel object is on but its content stays hidden, because a game is picked when
        // showBanner is called and there was none then. The second call picks one.
        Assert.False(f.Shown(PromoPanels.BannerName + "Content"));
        services.CrossPromotion.showBanner();
        Assert.True(f.Shown(PromoPanels.BannerName + "Content"));
        Assert.Equal("Late", BannerName);
    }
}
