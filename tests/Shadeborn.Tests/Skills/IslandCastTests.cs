/*
 * Checks the path from input to saved result with no access to game objects: the only evidence is
 * the exit code and the JSON report. The test lays its events on one clock, with the story
 * opening, stats window, skills window, walk and casts each timed from the end of the stage
 * before, so a change to one stage's length shifts what follows. Script, report and save folder
 * all sit in a temporary directory that is disposed with the test.
 */
using System.Text.Json.Nodes;
using Shadeborn.Tests.Fighting;
using Xunit.Abstractions;

using Shadeborn.Tests.Scene;

namespace Shadeborn.Tests.Skills;

/// <summary>The whole program on the island through an input script and its report: learn a spell, equip it and cast it at a boar.</summary>
public sealed class IslandCastTests : IDisposable
{
    private const float CastEvery = 1.5f;
    private const int Casts = 6;

    private readonly ITestOutputHelper output;
    private readonly Storage.TempSaveDir temp = new();
    private string dir => temp.Path;

    public IslandCastTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => temp.Dispose();

    private static JsonObject At(float t, string field, JsonNode value) => new() { ["t"] = Math.Round(t, 3), [field] = value };

    /// <summary>
    /// A press is two events, with the release 0.1 s after the start. Presses of the same key must
    /// therefore start more than 0.1 s apart, as the two A presses do with 0.3 s between them.
    /// </summary>
    private static void Key(JsonArray events, float t, string key)
    {
        events.Add(new JsonObject { ["t"] = Math.Round(t, 3), ["key"] = key, ["down"] = true });
        events.Add(new JsonObject { ["t"] = Math.Round(t + 0.1f, 3), ["key"] = key, ["down"] = false });
    }

    [Fact]
    public void A_level_up_buys_the_arcane_bolt_which_equipped_in_slot_one_hurts_a_boar_for_mana()
    {
        var (start, boar) = ScriptedWalk.NearestBoar();

        // Past the opening story: two lots of +50 experience in the stats window make level 2 and its 2
        // skill points; the bolt costs 1.
        var events = new JsonArray();
        float p = StoryOpening.AddTo(events);
        events.Add(At(p + 0.5f, "click", "StatsButton"));
        Key(events, p + 0.8f, "A");
        Key(events, p + 1.1f, "A");
        events.Add(At(p + 1.4f, "click", "CloseStatsButton"));
        events.Add(At(p + 1.7f, "click", "SkillsButton"));
        // The digits are the skill's code: section 2, skill 2, both counted from zero. The order
        // matters, because EquipSkill22 picks the skill and EquipSlot1 then says where it goes.
        events.Add(At(p + 2.0f, "click", "UnlockSkill22"));
        events.Add(At(p + 2.3f, "click", "EquipSkill22"));
        events.Add(At(p + 2.6f, "click", "EquipSlot1"));
        events.Add(At(p + 2.9f, "click", "CloseSkillsButton"));
        float arrived = ScriptedWalk.Walk(events, ScriptedWalk.Route(start, boar.Position), p + 3.2f, ScriptedWalk.Heading);
        for (int i = 0; i < Casts; i++) Key(events, arrived + 0.5f + i * CastEvery, "1");
        var script = Path.Combine(dir, "cast.json");
        File.WriteAllText(script, new JsonObject { ["events"] = events }.ToJsonString());
        var reportPath = Path.Combine(dir, "report.json");
        // The last press starts at arrived + 0.5 + 5 * 1.5 = arrived + 8, and the run lasts until
        // arrived + 10, which leaves the last bolt two seconds to land.
        float seconds = arrived + 1f + Casts * CastEvery;

        // The invariant culture keeps a point as the decimal sign on machines whose locale writes
        // a comma.
        int code = Shadeborn.Desktop.Program.Main(["--headless", "--test-keys", "--scene", "1", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", script, "--report", reportPath, "--save-dir", Path.Combine(dir, "save")]);

        Assert.Equal(0, code);
        var report = JsonNode.Parse(File.ReadAllText(reportPath))!;
        var player = report["player"]!;
        output.WriteLine(player.ToJsonString());
        // Null means the report no longer lists the boar. The health check below accepts that as
        // hurt, since three bolts of 25 outdo 60 health.
        var left = report["creatures"]!.AsArray().FirstOrDefault(c => (string)c!["name"]! == boar.Name);
        output.WriteLine(left?.ToJsonString() ?? $"{boar.Name} is gone");
        var notes = report["notifications"]!.AsArray().Select(n => ((string)n!["heading"]!, (string)n["text"]!)).ToList();
        output.WriteLine(string.Join("; ", notes));

        Assert.Equal(2, (int)player["level"]!);
        Assert.Contains(("Skill Unlocked", "You have unlocked Arcane Bolt"), notes);
        Assert.Contains(("Skill Equipped", "You have equipped Arcane Bolt"), notes);
        var bolt = report["skills"]!.AsArray().Single(s => (string)s!["code"]! == "22")!;
        Assert.Equal(("Arcane Bolt", 1), ((string)bolt["name"]!, (int)bolt["level"]!));
        Assert.Equal(new[] { "22", "NN", "NN", "NN" }, report["skillSlots"]!.AsArray().Select(s => (string)s!));
        Assert.Equal(1, (int)report["skillPoints"]!);
        // Each cast costs 10 of the 100 mana, and mana comes back at well under 1 a second.
        Assert.True((double)player["mana"]! <= (double)player["maxMana"]! - 20.0, $"mana barely fell: {player.ToJsonString()}");
        // A boar has 60 health and a level-1 bolt deals 25.
        Assert.True(left == null || (double)left["health"]! < 60.0, $"{boar.Name} was not hurt: {left?.ToJsonString()}");
        Assert.False((bool)player["dead"]!);
    }
}
