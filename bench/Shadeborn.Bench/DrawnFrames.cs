using System.Diagnostics;
using Shadeborn.Desktop.Rendering;
using Shadeborn.Engine;

namespace Shadeborn.Bench;

/// <summary>Times frames that step the world and draw it in the window, as frame rates.</summary>
internal static class DrawnFrames
{
    /// <summary>Measures <paramref name="frames"/> drawn frames after <paramref name="warmup"/> frames and then as many
    /// draws of the same frame as the runtime needs to stop recompiling; <paramref name="beforeFrame"/> runs outside the
    /// timing (scripted input). Rows are rates: p95 and p99 are the slow frames.</summary>
    public static BenchResult Measure(string name, int n, World world, DesktopRenderer renderer, int warmup, int frames,
        Action<World>? beforeFrame, Func<string> note)
    {
        for (int i = 0; i < warmup; i++) { beforeFrame?.Invoke(world); world.Step(1f / 60f); renderer.DrawFrame(world); }
        // The world holds still meanwhile, so the measured walk covers the same ground however long this takes.
        int settled = JitQuiet.Settle(() => renderer.DrawFrame(world));
        var ms = new double[frames];
        long alloc = 0;
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke(world);
            // Every thread's allocations count: the audio and ad threads allocate off the main one.
            long a0 = GC.GetTotalAllocatedBytes(precise: true);
            long t0 = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            renderer.DrawFrame(world);
            ms[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            alloc += GC.GetTotalAllocatedBytes(precise: true) - a0;
        }
        Array.Sort(ms);

        return new BenchResult(name, n, 1000.0 / Bench.Measure.Pct(ms, 0.5), 1000.0 / Bench.Measure.Pct(ms, 0.95), "fps", (double)alloc / frames)
        {
            p99 = 1000.0 / Bench.Measure.Pct(ms, 0.99),
            note = $"{note()}, {warmup} warm-up frames and {settled} draws until the compiler settled",
        };
    }
}
