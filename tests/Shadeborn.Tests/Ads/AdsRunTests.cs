using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Ads;

/// <summary>The whole program headless: a rewarded offer watched to the end through an input script.</summary>
public sealed class AdsRunTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "shadeborn-ads-" + Guid.NewGuid().ToString("N"));

    public AdsRunTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void ARewardedOfferWatchedByScriptRaisesTheEarningsByOneHundred()
    {
        if (!System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable())
        {
            // The program asks the real system whether it is online; without a network the offer shows the no-connection panel.
            output.WriteLine("SKIPPED: this machine has no network, so a rewarded offer cannot run.");
            return;
        }
        // The launch advert comes up over the splash and is closed; after the splash the developer panel
        // runs a rewarded offer, whose advert plays its five seconds and is closed.
        var script = Path.Combine(dir, "reward.json");
        File.WriteAllText(script, """
            {"events": [
              {"t": 1.6, "click": "AdCloseButton"},
              {"t": 6.5, "click": "SettingsButton"},
              {"t": 7.0, "click": "DeveloperButton"},
              {"t": 7.5, "click": "DevRewardedButton"},
              {"t": 14.5, "click": "AdCloseButton"}]}
            """);
        var reportPath = Path.Combine(dir, "out.json");
        int code = Shadeborn.Desktop.Program.Main(["--headless", "--seconds", "16", "--input", script, "--report", reportPath,
            "--save-dir", Path.Combine(dir, "save"), "--catalog-url", "file:///nonexistent/catalog.json"]);

        Assert.Equal(0, code);
        var report = JsonNode.Parse(File.ReadAllText(reportPath))!;
        output.WriteLine(report["ads"]!.ToJsonString());
        Assert.Equal(100, (int)report["store"]!["TotalEarning"]!["value"]!);
        var ads = report["ads"]!;
        Assert.Equal(1, (int)ads["rewardsClaimed"]!);
        Assert.Equal(["appOpen", "rewarded"], ads["shown"]!.AsArray().Select(s => (string)s!["format"]!));
        Assert.True((bool)ads["testMode"]!);
        Assert.Equal("failed", (string)ads["catalog"]!["state"]!);
        Assert.Contains("AdDeveloperPanel", report["panels"]!.AsArray().Select(p => (string)p!));
    }
}
