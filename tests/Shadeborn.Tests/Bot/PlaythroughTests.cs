using System.Globalization;
using System.Text.Json.Nodes;
using Shadeborn.Bot;
using Shadeborn.Bot.Playthrough;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Bot;

/// <summary>
/// The whole story played by the bot, headless through the program with its report: from the story
/// panels of a new game to the sunken shrine, through the input layer alone.
/// </summary>
public sealed class PlaythroughTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "shadeborn-playthrough-" + Guid.NewGuid().ToString("N"));

    public PlaythroughTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void PlaythroughOfANewGameCompletesEveryChapter(int seed)
    {
        // The report's log is the process's: start it empty, so an earlier test's logged failures do not count.
        Log.Reset();
        PlaythroughPlan? plan = null;
        var run = new BotRun(world => plan = new PlaythroughPlan(world));
        var reportPath = Path.Combine(dir, "report.json");
        int code = run.Run(new RunOptions
        {
            Headless = true, Scene = 1, Seed = seed, Seconds = PlaythroughPlan.GameSecondsCap,
            ReportFile = reportPath, SaveDir = Path.Combine(dir, "save"),
        });

        Assert.NotNull(plan);
        output.WriteLine(plan.Summary(seed));
        foreach (var line in run.Driver!.Context.Trace.TakeLast(40)) output.WriteLine(line);
        Assert.Equal(0, code);
        var report = JsonNode.Parse(File.ReadAllText(reportPath))!;

        Assert.Null(plan.StoppedBecause);
        Assert.Equal(PlaythroughPlan.ChapterCount, plan.ChaptersCompleted);
        Assert.Equal(Enumerable.Range(1, PlaythroughPlan.ChapterCount), plan.Times.Completed.Select(t => t.Chapter));
        // The story is done: the chapter in progress and the saved one are past the last, no window is left open.
        Assert.Equal(PlaythroughPlan.ChapterCount + 1, (int)report["chapter"]!);
        Assert.Equal(PlaythroughPlan.ChapterCount + 1, (int)report["store"]!["CurrentChapter"]!["value"]!);
        Assert.Null(report["questWindow"]);
        // The interstitials before the chapters' windows were closed as they came.
        Assert.DoesNotContain(PlaythroughPlan.AdvertPanel, report["panels"]!.AsArray().Select(p => (string)p!));
        output.WriteLine($"adverts shown: {report["ads"]?["shown"]?.AsArray().Count}");
        var exceptions = report["log"]!.AsArray().Select(l => (string)l!)
            .Where(l => l.Contains("exception", StringComparison.OrdinalIgnoreCase) || l.Contains("   at ", StringComparison.Ordinal)).ToList();
        Assert.True(exceptions.Count == 0, "the log holds exceptions:\n" + string.Join("\n", exceptions));
        Assert.False((bool)report["player"]!["dead"]!);
        // It fought with the sword, the bow from the chest and the spells it learnt, all through the HUD.
        Assert.True(plan.FightsWon > 0 && plan.SpellsCast > 0 && plan.WeaponChanges > 0,
            $"fights won {plan.FightsWon}, spells cast {plan.SpellsCast}, weapon changes {plan.WeaponChanges}");
        Assert.Contains(report["skillSlots"]!.AsArray(), s => (string)s! != "NN");
        Assert.True((double)report["gameTime"]! < PlaythroughPlan.GameSecondsCap,
            string.Create(CultureInfo.InvariantCulture, $"the run hit the time cap at {(double)report["gameTime"]!} s"));
    }
}
