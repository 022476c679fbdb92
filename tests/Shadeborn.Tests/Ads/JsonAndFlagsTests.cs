/*
 * Checks three separate inputs of the advertising code: JSON text, command-line options, and user
 * names that become folder names. The tests share no state; each calls static methods and looks at
 * what they return or throw. The flags test also reads the catalogue from AdsSettings.CatalogPath,
 * so that file has to exist where the tests run.
 */
using Shadeborn.Engine.App;
using Shadeborn.Engine.Web;
using Shadeborn.Game.Ads;

namespace Shadeborn.Tests.Ads;

/// <summary>The JSON reader's object-only rule and the array wrapper; the advertising flags.</summary>
public sealed class JsonAndFlagsTests
{
    [Fact]
    public void TheReaderTakesOnlyObjectsSoArraysGoThroughTheWrapper()
    {
        // Even an empty array is refused here, because its top level is not an object.
        Assert.Throws<JsonReadException>(() => JsonReader.FromJson<JsonHelper.Wrapper<inHouseAdsManager.Game>>("[]"));
        var games = JsonHelper.GetArray<inHouseAdsManager.Game>(
            """[{"GameUrl": "u", "name": "lower case is another member", "Name": "A", "Icon": {"x": 1}}, {"Description": "d"}]""");
        Assert.Equal(2, games.Length);
        Assert.Equal(("A", "u"), (games[0].Name, games[0].GameUrl));
        // The text gives Icon an object, yet the member stays null and nothing is thrown, whereas
        // a number for Name is refused below.
        Assert.Null(games[0].Icon);
        Assert.Null(games[1].Name);
        Assert.Equal("d", games[1].Description);
        Assert.Throws<JsonReadException>(() => JsonHelper.GetArray<inHouseAdsManager.Game>("""[{"Name": 5}]"""));
        Assert.Throws<JsonReadException>(() => JsonHelper.GetArray<inHouseAdsManager.Game>("null"));
    }

    [Fact]
    public void AdvertisingFlagsAreReadAndCheckedAndTheBundledCatalogueIsThere()
    {
        var o = CommandLine.Parse(["--offline", "--ad-latency", "2.5", "--ad-failure-rate", "0.25", "--catalog-url", "https://example.org/c.json"]);
        Assert.True(o.Offline);
        Assert.Equal(2.5f, o.AdLatency);
        Assert.Equal(0.25f, o.AdFailureRate);
        Assert.Equal("https://example.org/c.json", o.CatalogUrl);
        Assert.Throws<UsageException>(() => CommandLine.Parse(["--ad-failure-rate", "1.5"]));
        Assert.Throws<UsageException>(() => CommandLine.Parse(["--ad-latency", "-1"]));
        Assert.Throws<UsageException>(() => CommandLine.Parse(["--catalog-url", "javascript:alert(1)"]));

        var games = JsonHelper.GetArray<inHouseAdsManager.Game>(File.ReadAllText(AdsSettings.CatalogPath));
        Assert.Equal(3, games.Length);
        // With a predicate, Single fails on no match as well as on two, so one entry exactly must
        // carry the package identifier, in the same letter case.
        Assert.Single(games, g => g.GameUrl.Contains(AdsSettings.PackageIdentifier, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("alice", "bob")]
    [InlineData("../x", "..")]
    [InlineData("", "root")]
    public void Each_user_prepares_the_bundled_catalogue_in_a_folder_of_their_own(string one, string other)
    {
        string a = Shadeborn.Game.Content.Ads.AdServicesFactory.BundledFolderName(one);
        string b = Shadeborn.Game.Content.Ads.AdServicesFactory.BundledFolderName(other);
        Assert.NotEqual(a, b);
        // A plain name inside the temporary folder, whatever the user is called.
        Assert.Equal(a, Path.GetFileName(a));
        // The check above does not cover this: GetFileName returns ".." unchanged, so a bare
        // parent-folder name would pass it.
        Assert.DoesNotContain("..", a);
    }
}
