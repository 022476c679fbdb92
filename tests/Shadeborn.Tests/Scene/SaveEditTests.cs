using System.Text.Json.Nodes;
using Shadeborn.Engine;
using Shadeborn.Engine.Storage;
using Shadeborn.Game.Services;
using Shadeborn.Tests.Storage;

namespace Shadeborn.Tests.Scene;

/// <summary>A save edited by hand, one value at a time: the game starts, plays and reports finite values.</summary>
public class SaveEditTests
{
    public static TheoryData<string, string, object> Edits => new()
    {
        { "level zero", SavedKeys.Level, 0 },
        { "negative level", SavedKeys.Level, -5 },
        { "level at the int's end", SavedKeys.Level, int.MaxValue },
        { "experience NaN", SavedKeys.CurrentExp, float.NaN },
        { "experience infinite", SavedKeys.CurrentExp, float.PositiveInfinity },
        { "experience huge", SavedKeys.CurrentExp, 1e30f },
        { "strength at the int's end", SavedKeys.Strength, int.MaxValue },
        { "agility at the int's end", SavedKeys.Agility, int.MaxValue },
        { "intelligence below one", SavedKeys.Intelligence, int.MinValue },
        { "points about to wrap", SavedKeys.AttributePoints, int.MaxValue },
        { "position far away", SavedKeys.PlayerPosX, 1e30f },
        { "position NaN", SavedKeys.PlayerPosY, float.NaN },
        { "sounds NaN", SavedKeys.SoundsVolume, float.NaN },
        { "music too loud", SavedKeys.MusicVolume, 7f },
        { "a row of an unknown kind", "Bogus", "unknown kind" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void The_game_starts_plays_and_reports_finite_values(string what, string key, object value)
    {
        using var dir = new TempSaveDir();
        using (var store = KeyValueStore.Open(dir.Path))
        {
            switch (value)
            {
                case int i: store.SetInt(key, i); break;
                case float f: store.SetFloat(key, f); break;
                default: store.SetString(key, (string)value); break;
            }
            // The saved position is read at the start of chapters after the first.
            if (key.StartsWith("PlayerPos", StringComparison.Ordinal)) store.SetInt(SavedKeys.CurrentChapter, 2);
        }
        if (what == "a row of an unknown kind")
            DamagedSaveTests.WithDatabase(dir.SaveFile, "PRAGMA ignore_check_constraints = ON; UPDATE entries SET kind = 'bogus' WHERE key = 'Bogus'");

        // Walk, sprint, jump, attack and ask for experience for a few seconds.
        var script = Path.Combine(dir.Path, "play.json");
        File.WriteAllText(script, """
            {"events": [{"t": 0.2, "stick": [0, 1]}, {"t": 0.5, "key": "LeftShift", "down": true},
              {"t": 0.6, "key": "LeftShift", "down": false}, {"t": 1.0, "key": "Space", "down": true},
              {"t": 1.1, "key": "Space", "down": false}, {"t": 1.5, "key": "E", "down": true},
              {"t": 1.6, "key": "E", "down": false}, {"t": 2.0, "stick": [1, 0]}]}
            """);
        var reportPath = Path.Combine(dir.Path, "out.json");
        bool echo = Log.EchoToStderr;
        Log.EchoToStderr = false;
        int code;
        try
        {
            code = Shadeborn.Desktop.Program.Main(["--headless", "--scene", "1", "--seconds", "3", "--input", script,
                "--report", reportPath, "--save-dir", dir.Path]);
        }
        finally { Log.EchoToStderr = echo; }

        Assert.Equal(0, code);
        var report = JsonNode.Parse(File.ReadAllText(reportPath))!.AsObject();
        var player = report["player"]!.AsObject();
        foreach (var field in new[] { "health", "maxHealth", "mana", "maxMana", "level", "exp", "strength", "agility", "intelligence" })
        {
            var n = player[field];
            Assert.True(n != null && double.IsFinite((double)n), $"{what}: player.{field} is {n?.ToJsonString() ?? "null"}");
        }
        foreach (var vector in new[] { "position", "velocity" })
            Assert.All(player[vector]!.AsArray(), c => Assert.True(c != null && Math.Abs((double)c) < 1e4, $"{what}: player.{vector} is {player[vector]!.ToJsonString()}"));
        Assert.InRange((int)player["level"]!, 1, 42949671);
        Assert.InRange((int)player["strength"]!, 1, 999);
        // Whatever the store holds, the report is valid JSON and the edited text is still there.
        Assert.NotNull(report["store"]);
        if (value is float f2 && !float.IsFinite(f2)) Assert.Null(report["store"]![key]!["value"]);
        // A value read at scene start that the game replaced, or a row it skipped, is in the log.
        // (Points are read later, at a level gained.)
        if (key != SavedKeys.AttributePoints)
            Assert.Contains(report["log"]!.AsArray(), l => ((string)l!).Contains('"' + key) || ((string)l!).Contains('/' + key));
    }
}
