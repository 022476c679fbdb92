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
    // The sword's walk and run speeds, and the seconds of full stick after which the run starts.
    private const float WalkSpeed = 3.9f, RunSpeed = 6.4f, RunAfter = 4f;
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
        var layout = LayoutCache.Get(IslandSceneBuilder.IslandSeed);
        var start = layout.Spawn.Position;
        // The first chapter's boar nearest the beach.
        var boar = layout.Creatures.Where(s => s.Kind == CreatureKind.Boar && s.Chapter <= SpawnStep.FirstChapter)
            .OrderBy(s => Vector2.Distance(Flat(s.Position), Flat(start))).First();
        var route = Route(start, boar.Position);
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
        var path = new NavPath(64);
        Assert.True(world.Navigation.CalculatePath(from, to, path) && path.Status == NavPathStatus.Complete, $"no walkable route from {from} to {to}");
        return path.Corners.ToArray().ToList();
    }

    /// <summary>
    /// Full stick along each leg of the route for as long as the player needs to cover it (walking,
    /// then running once the stick has been held long enough), then the stick let go and the attack
    /// key pressed over and over while the boar, roused, comes to fight.
    /// </summary>
    private static JsonObject Script(List<Vector3> route, out float fightFrom)
    {
        float heading = PlayerController.CameraHeading(SpawnStep.CameraOffset);
        var events = new JsonArray();
        float t = StoryOpening.AddTo(events), held = 0f;
        for (int i = 1; i < route.Count; i++)
        {
            var d = Flat(route[i]) - Flat(route[i - 1]);
            float yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
            var stick = StickFor(yaw - heading);
            events.Add(new JsonObject { ["t"] = Math.Round(t, 3), ["stick"] = new JsonArray(Math.Round(stick.X, 4), Math.Round(stick.Y, 4)) });
            t += Cover(d.Length(), ref held);
        }
        events.Add(new JsonObject { ["t"] = Math.Round(t, 3), ["stick"] = new JsonArray(0, 0) });
        fightFrom = t;
        for (float at = t + 0.2f; at < t + FightSeconds; at += AttackEvery)
        {
            events.Add(new JsonObject { ["t"] = Math.Round(at, 3), ["key"] = "E", ["down"] = true });
            events.Add(new JsonObject { ["t"] = Math.Round(at + 0.1f, 3), ["key"] = "E", ["down"] = false });
        }
        return new JsonObject { ["events"] = events };
    }

    /// <summary>Seconds of full stick to travel <paramref name="metres"/>, given how long it has been held already.</summary>
    private static float Cover(float metres, ref float held)
    {
        float walking = MathF.Max(0f, RunAfter - held);
        float walked = MathF.Min(metres, walking * WalkSpeed);
        float seconds = walked / WalkSpeed + (metres - walked) / RunSpeed;
        held += seconds;
        return seconds;
    }

    /// <summary>
    /// The full-length stick that turns the player <paramref name="yaw"/> degrees from the camera's
    /// heading: forward half is 90° per unit of x, the backward half mirrors it.
    /// </summary>
    private static Vector2 StickFor(float yaw)
    {
        yaw = ((yaw % 360f) + 540f) % 360f - 180f;
        float x = MathF.Abs(yaw) <= 90f ? yaw / 90f : (yaw > 0f ? 180f - yaw : -180f - yaw) / 90f;
        float y = MathF.Sqrt(MathF.Max(0f, 1f - x * x));
        return new Vector2(x, MathF.Abs(yaw) <= 90f ? y : -y);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
