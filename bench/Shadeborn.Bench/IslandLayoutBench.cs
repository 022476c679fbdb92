/*
 * Times whole layout generation at two grid sizes, then single height and zone lookups on one
 * finished layout. Run is a lazy iterator, so the work for a row happens when the caller asks for
 * it. Generation is timed by hand, one sample per seed, while the lookups go through Measure.Micro
 * and share a point table and a running index.
 */
using System.Diagnostics;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Bench;

/// <summary>Cost of building the island's layout (scene load) and of its per-point queries.</summary>
public sealed class IslandLayoutBench : IBenchmark
{
    public string Group => "island";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        if (!options.Wants("island.generate") && !options.Wants("island.heightAt") && !options.Wants("island.zoneAt")) yield break;
        int runs = options.Quick ? 5 : 20;
        foreach (int samples in new[] { 129, 257 })
        {
            var settings = new IslandSettings { Samples = samples };
            // Untimed, so first-call costs such as JIT compilation stay out of the samples; the
            // timed runs use seeds from 1 up.
            IslandGenerator.Generate(0, settings);
            var times = new double[runs];
            long alloc = 0;
            for (int i = 0; i < runs; i++)
            {
                // Read before the clock starts and again after it stops, so the counter's own cost
                // is not timed.
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                IslandGenerator.Generate(i + 1, settings);
                times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                alloc += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            Array.Sort(times);
            yield return new BenchResult("island.generate", samples, Measure.Pct(times, 0.5), Measure.Pct(times, 0.95), "ms", (double)alloc / runs);
        }

        var layout = IslandGenerator.Generate(1);
        var rng = new Random(3);
        // Drawn beforehand to keep the random generator out of the timing; 1024 is a power of two,
        // so the mask 1023 wraps the index.
        var points = Enumerable.Range(0, 1024).Select(_ => (x: (float)rng.NextDouble() * 250f - 125f, z: (float)rng.NextDouble() * 250f - 125f)).ToArray();
        int k = 0;
        float sink = 0;
        int iterations = options.Quick ? 20_000 : 200_000;
        var h = Measure.Micro(iterations, () => { var p = points[k++ & 1023]; sink += layout.HeightAt(p.x, p.z); });
        yield return new BenchResult("island.heightAt", iterations, h.p50, h.p95, "us", h.allocPerOp) { p99 = h.p99 };
        var z = Measure.Micro(iterations, () => { var p = points[k++ & 1023]; sink += layout.ZoneAt(p.x, p.z).Radius; });
        yield return new BenchResult("island.zoneAt", iterations, z.p50, z.p95, "us", z.allocPerOp) { p99 = z.p99, note = sink > 0 ? null : "" };
    }
}
