using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Shadeborn.Bench;

/// <summary>
/// Start-up of the release build as a player gets it: the game launched as its own process on the
/// island, headless, timed from launch to the end of its first island frame, and the frame times of
/// the warm-up (the first 600 frames, while the runtime still compiles hot code) against the later
/// ones'. Each runtime setting runs in the same bench run, interleaved, so they compare fairly.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public string Group => "startup";

    /// <summary>n of each row: the runtime settings compared (0 is the build as shipped).</summary>
    private static readonly (string name, string[] env)[] Settings =
    {
        ("as built (compiled optimised once)", Array.Empty<string>()),
        ("tiered compilation, the runtime's default", new[] { "DOTNET_TieredCompilation=1" }),
        ("tiered without PGO", new[] { "DOTNET_TieredCompilation=1", "DOTNET_TieredPGO=0" }),
        ("tiered without quick JIT for loops", new[] { "DOTNET_TieredCompilation=1", "DOTNET_TC_QuickJitForLoops=0" }),
    };

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Shadeborn.dll");
        if (!File.Exists(game))
        {
            yield return new BenchResult("startup.firstFrame", 0, 0, 0, "ms", 0) { note = $"skipped: {game} not built" };
            yield break;
        }
        int rounds = options.Quick ? 2 : 5;
        var first = Settings.Select(_ => new List<double>()).ToArray();
        var warm = Settings.Select(_ => new List<double>()).ToArray();
        var later = Settings.Select(_ => new List<double>()).ToArray();
        for (int round = 0; round < rounds; round++)
            for (int s = 0; s < Settings.Length; s++)
            {
                var report = Launch(game, Settings[s].env);
                var startup = report?["startup"];
                if (startup == null) continue;
                first[s].Add((double)startup["firstFrameMs"]!);
                warm[s].Add((double)startup["warmUpFrameMs"]!["p99"]!);
                later[s].Add((double)startup["laterFrameMs"]!["p99"]!);
            }
        for (int s = 0; s < Settings.Length; s++)
        {
            if (first[s].Count == 0) continue;
            var f = first[s].Order().ToArray();
            yield return new BenchResult("startup.firstFrame", s, Measure.Pct(f, 0.5), Measure.Pct(f, 0.95), "ms", 0)
            {
                note = $"{Settings[s].name}: launch to the first island frame, {f.Length} launches",
            };
            var w = warm[s].Order().ToArray();
            var l = later[s].Order().ToArray();
            yield return new BenchResult("startup.warmUp", s, Measure.Pct(w, 0.5), Measure.Pct(w, 0.95), "ms", 0)
            {
                note = $"{Settings[s].name}: p99 frame of the first 600 island frames (median of launches); later frames' p99 {Measure.Pct(l, 0.5):0.###} ms",
            };
        }
    }

    private static JsonNode? Launch(string game, string[] env)
    {
        var dir = Path.Combine(Path.GetTempPath(), "shadeborn-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var report = Path.Combine(dir, "report.json");
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { game, "--headless", "--scene", "1", "--frames", "1200", "--save-dir", dir, "--report", report })
                info.ArgumentList.Add(a);
            foreach (var e in env)
            {
                int eq = e.IndexOf('=');
                info.Environment[e[..eq]] = e[(eq + 1)..];
            }
            using var p = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(120_000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && File.Exists(report) ? JsonNode.Parse(File.ReadAllText(report)) : null;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
