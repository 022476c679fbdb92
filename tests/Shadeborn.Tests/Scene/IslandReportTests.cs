/*
 * Checks the JSON that GameReport.Contribute writes for a freshly loaded island. After a short run
 * the report is filled once, and its player section and creature entries are compared with known
 * starting values, the live components and the layout.
 */
using System.Text.Json.Nodes;
using Shadeborn.Game;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Creatures;

namespace Shadeborn.Tests.Scene;

public sealed class IslandReportTests
{
    [Fact]
    public void ReportCarriesThePlayersNumbersAndEveryActiveCreature()
    {
        using var world = IslandSceneFixture.Load();
        var layout = IslandSceneInfo.instance!.layout!;
        IslandSceneFixture.Run(world, 0.3f);
        var report = new JsonObject();
        GameReport.Contribute(world, report);

        var player = report["player"]!.AsObject();
        // Keys are checked one at a time so that the message can name the missing one.
        foreach (var key in new[] { "health", "maxHealth", "mana", "maxMana", "level", "exp", "strength", "agility", "intelligence", "weapon", "inCombat", "combo" })
            Assert.True(player[key] != null, $"the player section has no {key}: {player.ToJsonString()}");
        Assert.Equal(100.0, (double)player["health"]!);
        Assert.Equal(1, (int)player["level"]!);
        Assert.Equal("Sword", (string)player["weapon"]!);

        var fighters = new List<AIBehabiourScript>();
        // Inactive fighters are not asked for here, so the equal counts below mean that waiting
        // creatures stay out of the report.
        world.FindComponents(fighters);
        var entries = report["creatures"]!.AsArray().Select(n => n!.AsObject()).ToList();
        Assert.Equal(fighters.Count, entries.Count);
        Assert.DoesNotContain(entries, e => layout.Creatures.Any(s => s.Name == (string)e["name"]! && s.Chapter > SpawnStep.FirstChapter));
        foreach (var e in entries)
        {
            foreach (var key in new[] { "name", "tag", "state", "health", "position" })
                Assert.True(e[key] != null, $"a creature entry has no {key}: {e.ToJsonString()}");
            // A position is an array of three numbers.
            Assert.Equal(3, e["position"]!.AsArray().Count);
        }
        var companion = entries.Single(e => (string)e["name"]! == "Wolf Companion");
        // Comparing tuples shows tag, state and health together when one of them differs.
        Assert.Equal(("Ally", "Following", 80.0), ((string)companion["tag"]!, (string)companion["state"]!, (double)companion["health"]!));
    }
}
