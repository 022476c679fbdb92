using System.Numerics;
using System.Text.Json.Nodes;
using Shadeborn.Engine.Navigation;
using Shadeborn.Game.Content;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Player;
using Shadeborn.Tests.Scene;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Fighting;

/// <summary>The whole program on the island, driven by an input script: the player walks to a boar and kills it.</summary>
public sealed class IslandFightTests : IDisposable
{
    private const float FightSeconds = 14f, AttackEvery = 0.3f, AfterFight = 4f;

    private readonly ITestOutputHelper output;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "shadeborn-fight-" + Guid.NewGuid().ToString("N"));

    public IslandFightTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void PlayerWalksToABoarKillsItWithTheSwordAndAbsorbsItsExperience()
    {
        var (start, boar) = ScriptedWalk.NearestBoar();
        var route = ScriptedWalk.Route(start, boar.Position);
        output.WriteLine($"{boar.Name} at {boar.Position}; route {string.Join(" ", route)}");

        var script = Path.Combine(dir, "fight.json");
        File.WriteAllText(script, Script(route, out float fightFrom).ToJsonString());
        var reportPath = Path.Combine(dir, "report.json");
        float seconds = fightFrom + FightSeconds + AfterFight;

        int code = Shadeborn.Desktop.Program.Main(["--headless", "--scene", "1", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", script, "--report", reportPath, "--save-dir", Path.Combine(dir, "save")]);

        Assert.Equal(0, code);
        var report = JsonNode.Parse(File.ReadAllText(reportPath))!;
        var player = report["player"]!;
        output.WriteLine(player.ToJsonString());
        var creatures = report["creatures"]!.AsArray().Select(c => c!).ToList();
        var left = creatures.FirstOrDefault(c => (string)c["name"]! == boar.Name);
        output.WriteLine(left?.ToJsonString() ?? $"{boar.Name} is gone");
        var notes = report["notifications"]!.AsArray().Select(n => ((string)n!["heading"]!, (string)n["text"]!)).ToList();
        output.WriteLine(string.Join("; ", notes));

        Assert.True(left == null || (double)left["health"]! == 0.0, $"{boar.Name} is still alive: {left?.ToJsonString()}");
        Assert.Contains(("Enemy Defeated", "You Have Defeated " + boar.Name), notes);
        // The boar's whole health (60) flows in as experience: over the first level's 100 it would level up.
        Assert.True((int)player["level"]! > 1 || (double)player["exp"]! >= 55.0, $"the player absorbed too little: {player.ToJsonString()}");
        Assert.False((bool)player["dead"]!);
        Assert.Equal("Sword", (string)player["weapon"]!);
    }

    /// <summary>Corners of the walkable route from the spawn to the boar, on the island's own navigation mesh.</summary>
    private static List<Vector3> Route(Vector3 from, Vector3 to)
    {
        using var world = IslandSceneFixture.Load();
        return ScriptedWalk.Route(world, from, to);
    }

    /// <summary>
    /// Past the opening story, the walk along the route, then the attack key pressed over and over
    /// while the boar, roused, comes to fight.
    /// </summary>
    private static JsonObject Script(List<Vector3> route, out float fightFrom)
    {
        var events = new JsonArray();
        float t = ScriptedWalk.Walk(events, route, StoryOpening.AddTo(events), ScriptedWalk.Heading);
        fightFrom = t;
        ScriptedWalk.Press(events, "E", t + 0.2f, FightSeconds, AttackEvery);
        return new JsonObject { ["events"] = events };
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
