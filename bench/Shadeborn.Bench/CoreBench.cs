/*
 * Measures what the engine's step costs when components do almost nothing, by filling a world with
 * n one-component objects and timing whole steps through Measure.Micro.
 */
using Shadeborn.Engine;

namespace Shadeborn.Bench;

/// <summary>The cost of the frame loop itself: n components with a trivial frame callback.</summary>
public sealed class CoreBench : IBenchmark
{
    public string Group => "frame";

    private sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void OnFrame() => Angle += World.DeltaTime;
    }

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        foreach (int n in new[] { 1000, 10000 })
        {
            using var world = new World();
            for (int i = 0; i < n; i++) world.CreateObject("c" + i).AddComponent<Spinner>();
            // Keeps the first step after creation out of the samples, ahead of the 60 warm-up
            // steps.
            world.Step(1 / 60f);
            int frames = options.Quick ? 300 : 2000;
            var (p50, p95, p99, alloc) = Measure.Micro(frames, () => world.Step(1 / 60f), warmup: 60);
            // Micro reports microseconds, so the times are divided by 1000 for a row in ms.
            yield return new BenchResult("frame.empty", n, p50 / 1000.0, p95 / 1000.0, "ms", alloc) { p99 = p99 / 1000.0 };
        }
    }
}
