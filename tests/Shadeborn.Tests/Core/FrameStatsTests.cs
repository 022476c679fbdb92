/*
 * Runs six frames through FrameStats in the order BeginFrame, BeginUpdate, EndUpdate, EndFrame,
 * allocating from a second thread after the update has ended. The collected figures are checked
 * directly and then again in the report that RunReport builds from the same stats object.
 */
using Shadeborn.Engine.App;
using Xunit;

namespace Shadeborn.Tests.Core;

public class FrameStatsTests
{
    /// <summary>
    /// Holding the array in a static field keeps the allocation observable, so the JIT cannot drop
    /// it as unused.
    /// </summary>
    private static byte[]? sink;

    [Fact]
    public void FramesCountEveryThreadsAllocationsAndKeepTheUpdateInsideTheFrame()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 6; i++)
        {
            stats.BeginFrame();
            stats.BeginUpdate();
            stats.EndUpdate();
            // Drawing and present come after the update; here another thread allocates meanwhile.
            var worker = new Thread(() => sink = new byte[200_000]);
            worker.Start();
            // Join makes certain the array exists before EndFrame closes the frame.
            worker.Join();
            stats.EndFrame();
        }
        Assert.Equal(6, stats.Count);
        Assert.True(stats.SteadyAllocBytesPerFrame() >= 200_000, $"{stats.SteadyAllocBytesPerFrame()} B a frame");
        var frame = stats.Percentiles();
        var update = stats.UpdatePercentiles();
        Assert.True(update.max <= frame.max && update.p50 <= frame.p50, $"update {update.p50} ms against frame {frame.p50} ms");
        Assert.NotNull(sink);

        using var world = new Shadeborn.Engine.World(1);
        var report = RunReport.Build(world, stats);
        foreach (var section in new[] { "frameMs", "updateMs" })
            foreach (var p in new[] { "p50", "p95", "p99", "max" })
                Assert.True(report[section]?[p] != null, $"the report has no {section}.{p}");
        Assert.True((double)report["allocBytesPerFrame"]! >= 200_000);
    }
}
