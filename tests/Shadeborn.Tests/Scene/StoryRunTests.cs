using System.Numerics;
using System.Text.Json.Nodes;
using Shadeborn.Engine.Storage;
using Shadeborn.Game.Content;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Content.Story;
using Shadeborn.Game.Services;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Scene;

/// <summary>
/// The story played through the whole program, headless, by input scripts and the report: a new game
/// taps through the story and reaches the altar, a second run hunts the three boars, and a third
/// starts where the hunt ended, in chapter 3.
/// </summary>
public sealed class StoryRunTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "shadeborn-story-" + Guid.NewGuid().ToString("N"));

    public StoryRunTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string Save => Path.Combine(dir, "save");

    [Fact]
    public void ANewGameReachesTheAltarHuntsTheBoarsAndResumesInChapterThree()
    {
        var layout = LayoutCache.Get(IslandSceneBuilder.IslandSeed);
        // The hunt goes from boar to boar, nearest first: each is roused by the player coming near its home.
        var homes = HuntOrder.Select(n => layout.Creatures.First(c => c.Name == n).Position).ToList();
        List<Vector3> toAltar;
        var legs = new List<List<Vector3>>();
        using (var island = IslandSceneFixture.Load())
        {
            toAltar = ScriptedWalk.Route(island, layout.Spawn.Position, layout.Altar.Position);
            var from = layout.Altar.Position;
            foreach (var home in homes)
            {
                legs.Add(ScriptedWalk.Route(island, from, home));
                from = home;
            }
        }

        // Run 1: the story, the walk to the altar, its completed window and the next chapter's window closed.
        var events = new JsonArray();
        float t = ScriptedWalk.Walk(events, toAltar, StoryOpening.AddTo(events), ScriptedWalk.Heading);
        t = CloseCompletion(events, t);
        var first = Run("altar", events, t + 1f);
        Assert.Equal(2, (int)first["chapter"]!);
        Assert.Null(first["questWindow"]);
        Assert.Equal(0, (int)first["objectives"]!["met"]!);
        Assert.Equal(3, (int)first["objectives"]!["total"]!);
        Assert.Equal(2, Stored(first, SavedKeys.CurrentChapter));
        var savedAt = new Vector3(StoredFloat(first, SavedKeys.PlayerPosX), StoredFloat(first, SavedKeys.PlayerPosY), StoredFloat(first, SavedKeys.PlayerPosZ));
        Assert.True(Vector2.Distance(ScriptedWalk.Flat(savedAt), ScriptedWalk.Flat(layout.Altar.Position)) < layout.Altar.Radius + 1f,
            $"chapter 1 was saved at {savedAt}, not at the altar {layout.Altar.Position}");
        // The wisp now heads for the hunt's first boar.
        var boar1 = layout.Creatures.First(c => c.Name == "Boar 1").Position;
        Assert.True(Vector3.Distance(Vec(first["guide"]!["target"]!), boar1) < 15f, $"the guide leads to {first["guide"]!["target"]}, not to Boar 1 at {boar1}");

        // Run 2: resumes at the altar in chapter 2; the hunt in the west forest.
        events = new JsonArray { new JsonObject { ["t"] = 0.5, ["click"] = QuestWindows.QuestInfoCloseButtonName } };
        t = 0.8f;
        foreach (var leg in legs)
        {
            t = ScriptedWalk.Walk(events, leg, t, ScriptedWalk.Heading);
            t = ScriptedWalk.Press(events, "E", t + 0.2f, FightSeconds, 0.3f) + 0.2f;
        }
        var second = Run("hunt", events, t + 4f);
        var boars = second["creatures"]!.AsArray().Where(c => ((string)c!["name"]!) is "Boar 1" or "Boar 2" or "Boar 3").ToList();
        output.WriteLine(string.Join("\n", boars.Select(b => b!.ToJsonString())));
        Assert.Equal(3, Stored(second, SavedKeys.CurrentChapter));
        Assert.Equal("ChapterCompleted", (string?)second["questWindow"]);
        Assert.False((bool)second["player"]!["dead"]!);

        // Run 3: a new run of the game starts where the hunt ended, with chapter 3's window.
        var third = Run("resume", new JsonArray(), 1f);
        Assert.Equal(3, (int)third["chapter"]!);
        Assert.Equal("ChapterInfo", (string?)third["questWindow"]);
        var at = Vec(third["player"]!["position"]!);
        var huntEnd = new Vector3(StoredFloat(second, SavedKeys.PlayerPosX), StoredFloat(second, SavedKeys.PlayerPosY), StoredFloat(second, SavedKeys.PlayerPosZ));
        Assert.True(Vector3.Distance(at, huntEnd) < 0.5f, $"the third run starts at {at}, not where chapter 2 ended ({huntEnd})");
    }

    private const float FightSeconds = 14f;
    private static readonly string[] HuntOrder = ["Boar 1", "Boar 3", "Boar 2"];

    /// <summary>Waits for the completed window, then closes it and the next chapter's window.</summary>
    private static float CloseCompletion(JsonArray events, float t)
    {
        t += 2.5f + 1f;
        events.Add(new JsonObject { ["t"] = Math.Round(t, 3), ["click"] = QuestWindows.QuestCompleteCloseButtonName });
        t += 0.5f;
        events.Add(new JsonObject { ["t"] = Math.Round(t, 3), ["click"] = QuestWindows.QuestInfoCloseButtonName });
        return t;
    }

    private JsonNode Run(string name, JsonArray events, float seconds)
    {
        var script = Path.Combine(dir, name + ".json");
        File.WriteAllText(script, new JsonObject { ["events"] = events }.ToJsonString());
        var report = Path.Combine(dir, name + ".out.json");
        int code = Shadeborn.Desktop.Program.Main(["--headless", "--scene", "1", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", script, "--report", report, "--save-dir", Save]);
        Assert.Equal(0, code);
        var node = JsonNode.Parse(File.ReadAllText(report))!;
        output.WriteLine($"{name}: chapter {node["chapter"]}, window {node["questWindow"]}, objectives {node["objectives"]?.ToJsonString()}, " +
            $"player {node["player"]?["position"]?.ToJsonString()} hp {node["player"]?["health"]}, guide {node["guide"]?.ToJsonString()}");
        return node;
    }

    private static int Stored(JsonNode report, string key) => (int)report["store"]![key]!["value"]!;

    private static float StoredFloat(JsonNode report, string key) => (float)report["store"]![key]!["value"]!;

    private static Vector3 Vec(JsonNode n) => new((float)n[0]!, (float)n[1]!, (float)n[2]!);
}
