/*
 * Runs the desktop program from its command line and judges it by what it leaves behind. One test
 * calls Main in this process with a scripted input file and reads the JSON report; the other
 * starts it in a virtual window and examines the screenshot. Both keep their script, report,
 * picture and saves in a temporary folder made by the constructor and deleted by Dispose.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Shadeborn.Tests.Rendering;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Scene;

/// <summary>The whole program on the island: headless through an input script and its report, and in a virtual window.</summary>
public sealed class IslandRunTests : IDisposable
{
    private readonly ITestOutputHelper output;
    /// <summary>
    /// The random part gives each test instance its own folder, so saves and reports do not mix.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "shadeborn-island-" + Guid.NewGuid().ToString("N"));

    public IslandRunTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        // A file still in use must not turn a finished test into a failure, so an IOException
        // leaves the folder behind.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void ScriptedWalkAndSprintCarryThePlayerInlandAndTheReportSaysSo()
    {
        // Past the opening story, full stick north from the beach for twelve seconds: after four of
        // them sprint starts by itself (the altar, where the first chapter ends, is farther).
        var script = Path.Combine(dir, "walk.json");
        var events = new JsonArray();
        // Adds the events that get through the story and returns the time at which play begins.
        // The stick event and the run length are both counted from it.
        float play = StoryOpening.AddTo(events);
        events.Add(new JsonObject { ["t"] = play, ["stick"] = new JsonArray(0, 1) });
        File.WriteAllText(script, new JsonObject { ["events"] = events }.ToJsonString());
        var reportPath = Path.Combine(dir, "out.json");

        // The invariant culture keeps a decimal point in the seconds: 14.5 would become 14,5 under
        // some system languages.
        int code = Shadeborn.Desktop.Program.Main(["--headless", "--scene", "1", "--seconds", (play + 12f).ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", script,
            "--report", reportPath, "--save-dir", Path.Combine(dir, "save")]);

        Assert.Equal(0, code);
        var report = JsonNode.Parse(File.ReadAllText(reportPath))!;
        output.WriteLine(report["player"]?.ToJsonString() ?? "(no player section)");
        Assert.Equal(1, (int)report["scene"]!);
        var player = report["player"];
        Assert.NotNull(player);
        // The spawn is taken from the layout of the same seed, so the distance does not depend on
        // fixed coordinates.
        var spawn = Shadeborn.Game.Content.Scene.LayoutCache.Get(Shadeborn.Game.Content.IslandSceneBuilder.IslandSeed).Spawn.Position;
        var end = Vec(player["position"]!);
        // Height is left out, so climbing does not count as distance.
        float travelled = Vector2.Distance(new Vector2(spawn.X, spawn.Z), new Vector2(end.X, end.Z));
        Assert.True(travelled > 40f, $"the player only got {travelled:0.0} m from the spawn, to {end}");
        // North is +Z. A walk of 45 m due east would pass the distance check above but fail this
        // one.
        Assert.True(end.Z > spawn.Z + 30f, $"the player did not head inland (north) but to {end}");
        Assert.True((bool)player["grounded"]!, "the player is not on the ground at the end");
        Assert.Equal("Locomotion", (string)player["state"]!);
        Assert.True((bool)player["isSprinting"]!, "four seconds of full stick did not start sprint");
        Assert.False((bool)player["dead"]!);
        Assert.Contains("GameplayPanel", report["panels"]!.AsArray().Select(p => (string)p!));
    }

    [Fact]
    public async Task WindowedIslandScreenshotIsNotOneFlatColour()
    {
        if (!WindowedRun.Available)
        {
            // Returning here lets the test pass without drawing anything; the output line is the
            // sign that it was skipped.
            output.WriteLine("SKIPPED: xvfb-run is not installed, so there is no virtual screen to draw the island in.");
            return;
        }
        var png = Path.Combine(dir, "island.png");
        // A saved game past the opening story, standing on the beach: the island shows behind the chapter window.
        SavedGame.PastTheStory(Path.Combine(dir, "save"));
        var (code, log) = await WindowedRun.Run("--scene", "1", "--frames", "90", "--screenshot", png, "--save-dir", Path.Combine(dir, "save"));
        output.WriteLine(log);

        Assert.Equal(0, code);
        Assert.True(File.Exists(png), "no screenshot was written");
        var (distinct, width, height, top, bottom) = PngProbe.Read(png);
        Assert.Equal((1280, 720), (width, height));
        // Many distinct colours rule out a blank or nearly blank frame.
        Assert.True(distinct > 500, $"only {distinct} distinct colours: the island was not drawn");
        Assert.NotEqual(top, bottom);
    }

    private static Vector3 Vec(JsonNode n) => new((float)n[0]!, (float)n[1]!, (float)n[2]!);
}
