using System.Diagnostics;
using System.Text.Json;

namespace Shadeborn.Bench;

/// <summary>One measured row of bench/results.json.</summary>
public sealed record BenchResult(string name, int n, double p50, double p95, string unit, double allocBytes)
{
    public double? p99 { get; init; }
    public string? note { get; init; }
}

/// <summary>A group of measurements; every implementation is found and run by the harness.</summary>
public interface IBenchmark
{
    /// <summary>Name prefix of the rows, e.g. "physics".</summary>
    string Group { get; }
    IEnumerable<BenchResult> Run(BenchOptions options);
}

public sealed record BenchOptions(bool Quick)
{
    /// <summary>The name prefixes asked for on the command line (none: every row).</summary>
    public string[] Prefixes { get; init; } = Array.Empty<string>();

    /// <summary>Whether rows of that name will be kept: a group skips the work of rows nobody asked for.</summary>
    public bool Wants(string name) => Prefixes.Length == 0 || Prefixes.Any(p => name.StartsWith(p, StringComparison.Ordinal) || p.StartsWith(name, StringComparison.Ordinal));
}

/// <summary>Timing helpers shared by the benchmarks.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="op"/> <paramref name="iterations"/> times after a warm-up; returns per-call
    /// microseconds (p50, p95, p99) and bytes allocated per call on this thread.</summary>
    public static (double p50, double p95, double p99, double allocPerOp) Micro(int iterations, Action op, int warmup = 200)
    {
        for (int i = 0; i < warmup; i++) op();
        var samples = new double[iterations];
        long before = GC.GetAllocatedBytesForCurrentThread();
        long allocAccum = 0;
        for (int i = 0; i < iterations; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            op();
            long t1 = Stopwatch.GetTimestamp();
            allocAccum += GC.GetAllocatedBytesForCurrentThread() - a0;
            samples[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
        }
        _ = before;
        Array.Sort(samples);
        return (Pct(samples, 0.50), Pct(samples, 0.95), Pct(samples, 0.99), (double)allocAccum / iterations);
    }

    public static double Pct(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int idx = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[idx];
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        bool quick = args.Contains("--quick");
        var prefixes = args.Where(a => !a.StartsWith("--")).ToArray();
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Group, StringComparer.Ordinal)
            .ToList();
        var results = new List<BenchResult>();
        Shadeborn.Engine.Log.EchoToStderr = false;
        Console.WriteLine($"{"name",-34} {"n",8} {"p50",12} {"p95",12} {"p99",12} {"unit",5} {"alloc B",10}");
        foreach (var b in benches)
        {
            // A group none of the prefixes can match is not run at all: some groups open windows.
            if (prefixes.Length > 0 && !prefixes.Any(p => p.StartsWith(b.Group, StringComparison.Ordinal) || b.Group.StartsWith(p, StringComparison.Ordinal))) continue;
            foreach (var r in b.Run(new BenchOptions(quick) { Prefixes = prefixes }))
            {
                if (prefixes.Length > 0 && !prefixes.Any(p => r.name.StartsWith(p, StringComparison.Ordinal))) continue;
                results.Add(r);
                Console.WriteLine($"{r.name,-34} {r.n,8} {r.p50,12:0.###} {r.p95,12:0.###} {(r.p99?.ToString("0.###") ?? "-"),12} {r.unit,5} {r.allocBytes,10:0.#}{(r.note != null ? "  " + r.note : "")}");
            }
        }
        var dir = FindBenchDir();
        // A prefix run refreshes its rows and keeps every other row of the file as it was.
        if (prefixes.Length > 0) results = Merge(Path.Combine(dir, "results.json"), results);
        var json = JsonSerializer.Serialize(new { results }, new JsonSerializerOptions { WriteIndented = true, DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull });
        File.WriteAllText(Path.Combine(dir, "results.json"), json);
        Console.WriteLine($"wrote {Path.Combine(dir, "results.json")}");
        return 0;
    }

    private static List<BenchResult> Merge(string path, List<BenchResult> fresh)
    {
        if (!File.Exists(path)) return fresh;
        List<BenchResult>? old;
        try { old = JsonSerializer.Deserialize<ResultsFile>(File.ReadAllText(path))?.results; }
        catch (JsonException) { return fresh; }
        if (old == null) return fresh;
        var merged = new List<BenchResult>();
        var done = new HashSet<(string, int)>();
        foreach (var r in old)
        {
            var replaced = fresh.Where(f => f.name == r.name && f.n == r.n).ToList();
            if (replaced.Count > 0) { if (done.Add((r.name, r.n))) merged.AddRange(replaced); }
            else if (!fresh.Any(f => f.name == r.name)) merged.Add(r);
        }
        merged.AddRange(fresh.Where(f => !done.Contains((f.name, f.n)) && !merged.Contains(f)));
        return merged;
    }

    private sealed record ResultsFile(List<BenchResult> results);

    private static string FindBenchDir()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Shadeborn.slnx"))) d = d.Parent;
        return d == null ? Directory.GetCurrentDirectory() : Path.Combine(d.FullName, "bench");
    }
}
