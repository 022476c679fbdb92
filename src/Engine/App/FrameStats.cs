using System.Diagnostics;

namespace Shadeborn.Engine.App;

/// <summary>
/// Frame-time and allocation figures of a run, for the report: the whole frame (input, update,
/// drawing and present in a window), the world update alone, and the bytes allocated during the
/// frame by every thread of the process (the mixer and the ad network allocate off the main one).
/// </summary>
public sealed class FrameStats
{
    private double[] frameMs = new double[4096];
    private double[] updateMs = new double[4096];
    private long[] allocs = new long[4096];
    private int count;
    private long frameStart, updateStart, updateEnd;
    private long allocStart;
    private bool updateTimed;

    public int Count => count;

    /// <summary>Milliseconds from the process's launch to the end of its first frame (start-up as a player waits it).</summary>
    public double? FirstFrameMs { get; private set; }

    /// <summary>Frames counted as the warm-up: the first ten seconds at 60 frames a second, while the runtime still compiles.</summary>
    public const int WarmUpFrames = 600;

    /// <summary>The start of a frame, before its input is read.</summary>
    public void BeginFrame()
    {
        allocStart = GC.GetTotalAllocatedBytes(precise: true);
        frameStart = updateStart = Stopwatch.GetTimestamp();
        updateTimed = false;
    }

    /// <summary>Just before the world steps, when the frame does other work first (input polling).</summary>
    public void BeginUpdate() => updateStart = Stopwatch.GetTimestamp();

    /// <summary>Just after the world stepped; drawing and present follow in a window.</summary>
    public void EndUpdate()
    {
        updateEnd = Stopwatch.GetTimestamp();
        updateTimed = true;
    }

    /// <summary>The end of the frame: after present in a window, after the update headless.</summary>
    public void EndFrame()
    {
        long t = Stopwatch.GetTimestamp();
        long a = GC.GetTotalAllocatedBytes(precise: true);
        if (count == frameMs.Length)
        {
            Array.Resize(ref frameMs, count * 2);
            Array.Resize(ref updateMs, count * 2);
            Array.Resize(ref allocs, count * 2);
        }
        frameMs[count] = (t - frameStart) * 1000.0 / Stopwatch.Frequency;
        updateMs[count] = ((updateTimed ? updateEnd : t) - updateStart) * 1000.0 / Stopwatch.Frequency;
        allocs[count] = a - allocStart;
        if (count == 0) FirstFrameMs = SinceLaunchMs();
        count++;
    }

    private static double? SinceLaunchMs()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>Whole-frame percentiles in milliseconds.</summary>
    public (double p50, double p95, double p99, double max) Percentiles() => Percentiles(frameMs, 0, count);

    /// <summary>Whole-frame percentiles of the frames from <paramref name="from"/> (inclusive) to <paramref name="to"/>.</summary>
    public (double p50, double p95, double p99, double max) Percentiles(int from, int to) =>
        Percentiles(frameMs, Math.Clamp(from, 0, count), Math.Clamp(to, 0, count));

    /// <summary>World-update percentiles in milliseconds.</summary>
    public (double p50, double p95, double p99, double max) UpdatePercentiles() => Percentiles(updateMs, 0, count);

    private static (double p50, double p95, double p99, double max) Percentiles(double[] samples, int from, int to)
    {
        if (to <= from) return (0, 0, 0, 0);
        var sorted = new double[to - from];
        Array.Copy(samples, from, sorted, 0, sorted.Length);
        Array.Sort(sorted);
        return (At(sorted, 0.5), At(sorted, 0.95), At(sorted, 0.99), sorted[^1]);
    }

    /// <summary>Mean bytes allocated per frame, all threads, over the second half of the run (the steady state).</summary>
    public double SteadyAllocBytesPerFrame()
    {
        if (count == 0) return 0;
        int from = count / 2;
        long sum = 0;
        for (int i = from; i < count; i++) sum += allocs[i];
        return (double)sum / (count - from);
    }

    private static double At(double[] sorted, double p) =>
        sorted[(int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
