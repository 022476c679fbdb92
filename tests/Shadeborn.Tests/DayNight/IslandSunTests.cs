using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Content;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Lighting;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.DayNight;
using Shadeborn.Game.Services;
using Shadeborn.Tests.Scene;
using Xunit.Abstractions;

namespace Shadeborn.Tests.DayNight;

/// <summary>The whole program on the island, headless through input scripts and the report: the noon sun burns, shade and night do not.</summary>
public sealed class IslandSunTests : IDisposable
{
    private const float Noon = 720f;
    private readonly ITestOutputHelper output;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "shadeborn-sun-" + Guid.NewGuid().ToString("N"));

    public IslandSunTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private JsonNode Play(float minute, float seconds, JsonArray? events = null, int seed = 1, string run = "")
    {
        // A saved game past the opening story, on the beach at the spawn point: the chapter's window is
        // closed first (the clock stands still until then), then the given events play from there.
        var save = Path.Combine(dir, $"save-{minute}{run}");
        SavedGame.PastTheStory(save);
        const float opening = SavedGame.CloseWindowAt + 0.05f;
        var all = new JsonArray { SavedGame.CloseWindow() };
        foreach (var e in events ?? new JsonArray())
        {
            var moved = e!.DeepClone().AsObject();
            moved["t"] = Math.Round((double)moved["t"]! + opening, 3);
            all.Add(moved);
        }
        seconds += opening;
        var script = Path.Combine(dir, $"script-{minute}{run}.json");
        File.WriteAllText(script, new JsonObject { ["events"] = all }.ToJsonString());
        var reportPath = Path.Combine(dir, $"report-{minute}{run}.json");
        int code = Shadeborn.Desktop.Program.Main(["--headless", "--scene", "1", "--time-of-day", minute.ToString(CultureInfo.InvariantCulture),
            "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--input", script, "--report", reportPath,
            "--save-dir", save, "--seed", seed.ToString(CultureInfo.InvariantCulture)]);
        Assert.Equal(0, code);
        var report = JsonNode.Parse(File.ReadAllText(reportPath))!;
        output.WriteLine($"{minute}: sun {report["sun"]?.ToJsonString()}, time {report["timeOfDay"]}, window {report["questWindow"]?.ToJsonString()}, panels {report["panels"]?.ToJsonString()}, player {report["player"]?.ToJsonString()}");
        return report;
    }

    private static List<string> Headings(JsonNode report) =>
        report["notifications"]!.AsArray().Select(n => (string)n!["heading"]!).ToList();

    [Fact]
    public void Standing_on_the_open_beach_at_noon_the_player_burns_and_is_warned()
    {
        var report = Play(Noon, 9f);
        var sun = report["sun"]!;
        Assert.True((bool)sun["inSun"]!);
        Assert.True((bool)sun["burning"]!);
        Assert.InRange((double)sun["exposure"]!, 8.9, 9.1);
        // The clock follows the game: nine seconds are nine game minutes.
        Assert.InRange((double)report["timeOfDay"]!, Noon + 8.9, Noon + 9.1);
        // 2 × exposure / 5 per second from 5 s to 9 s: 0.2 × (81 − 25) = 11.2 hit points.
        Assert.InRange((double)report["player"]!["health"]!, 87.5, 89.5);
        var headings = Headings(report);
        Assert.Equal(1, headings.Count(h => h == SunlightEffect.CautionHeading));
        Assert.True(headings.IndexOf(SunlightEffect.CautionHeading) < headings.IndexOf(SunlightEffect.RestHeading));
    }

    [Fact]
    public void Burning_at_noon_the_player_walks_into_the_forest_s_shade_and_the_fire_goes_out()
    {
        // The forest is a good way inland: the player catches fire on the way and must keep going.
        const float setOff = 0.5f;
        var layout = LayoutCache.Get(IslandSceneBuilder.IslandSeed);
        var spawn = layout.Spawn.Position;
        List<Vector3> route;
        Vector3 shade;
        using (var island = IslandSceneFixture.Load())
        {
            // Where the sun will stand when the player gets there, a quarter of an hour past noon.
            var towardsSun = -Vector3.Transform(Vector3.UnitZ, LightManager.SunRotation((Noon + 15f) / 1440f, LightingCatalog.Load().SunDirection));
            var forest = layout.Trees.Select(t => t.Position).Where(p => layout.SurfaceAt(p.X, p.Z) == TerrainSurface.Forest);
            shade = NearestDeepShade(island, forest, spawn, towardsSun);
            route = ScriptedWalk.Route(island, spawn, shade);
        }
        // Let go where the run's slide to a stop ends in the shade, not past it.
        var last = route[^1] - route[^2];
        last.Y = 0f;
        float slide = ScriptedWalk.RunSpeed * ScriptedWalk.RunSpeed / (2f * Collider.DefaultFriction * 9.81f);
        route[^1] -= last * MathF.Min(0.9f, slide / last.Length());
        var events = new JsonArray();
        float stop = ScriptedWalk.Walk(events, route, setOff, ScriptedWalk.Heading);
        output.WriteLine($"shade at {shade}, {route.Count} corners, the stick lets go at {stop:0.0} s");
        Assert.InRange(stop - setOff, 6f, 20f);

        var report = Play(Noon, stop + 1.5f, events);

        var sun = report["sun"]!;
        Assert.Contains(SunlightEffect.CautionHeading, Headings(report)); // it burned on the way
        Assert.False((bool)sun["burning"]!);
        Assert.False((bool)sun["inSun"]!);
        Assert.True((double)sun["exposure"]! < 5.0);
        var end = report["player"]!["position"]!;
        Assert.Equal(TerrainSurface.Forest, layout.SurfaceAt((float)end[0]!, (float)end[2]!));
        Assert.False((bool)report["player"]!["dead"]!);
    }

    [Fact]
    public void With_the_same_seed_the_day_and_the_burn_come_out_the_same()
    {
        var first = Play(Noon, 7f, seed: 7, run: "a");
        var second = Play(Noon, 7f, seed: 7, run: "b");
        Assert.Equal(first["timeOfDay"]!.ToJsonString(), second["timeOfDay"]!.ToJsonString());
        Assert.Equal(first["sun"]!.ToJsonString(), second["sun"]!.ToJsonString());
        Assert.Equal(first["player"]!["health"]!.ToJsonString(), second["player"]!["health"]!.ToJsonString());
        Assert.True((bool)first["sun"]!["burning"]!);
    }

    [Fact]
    public void The_same_beach_at_night_does_not_burn()
    {
        var report = Play(1320f, 9f);
        var sun = report["sun"]!;
        Assert.False((bool)sun["inSun"]!);
        Assert.False((bool)sun["burning"]!);
        Assert.Equal(0.0, (double)sun["exposure"]!);
        Assert.Equal(100.0, (double)report["player"]!["health"]!);
        Assert.DoesNotContain(SunlightEffect.CautionHeading, Headings(report));
    }

    /// <summary>
    /// The walkable point nearest the spawn, beside a tree, where the sun is hidden from the
    /// sun-check camera's place over the head everywhere within a metre and a half (the scripted
    /// walk does not end exactly where it aims).
    /// </summary>
    private static Vector3 NearestDeepShade(Engine.World island, IEnumerable<Vector3> trees, Vector3 from, Vector3 towardsSun)
    {
        bool Shaded(Vector3 p) => island.Physics.Raycast(p + new Vector3(0f, SunExposureStep.CheckHeight, 0f), towardsSun, 200f,
            SceneLayers.SunBlockingMask, QueryTriggers.Ignore, out _);
        foreach (var tree in trees.OrderBy(t => Vector2.Distance(ScriptedWalk.Flat(t), ScriptedWalk.Flat(from))))
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                var guess = tree + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 1.6f;
                if (!island.Navigation.SamplePosition(guess, 0.4f, out var p)) continue;
                bool deep = true;
                for (int i = 0; i < 12 && deep; i++)
                {
                    float b = i * MathF.PI / 6f;
                    deep = Shaded(p) && Shaded(p + new Vector3(MathF.Cos(b), 0f, MathF.Sin(b)) * 1.5f);
                }
                if (deep) return p;
            }
        throw new InvalidOperationException("no deep shade anywhere on the island");
    }
}
