using System.Diagnostics;

namespace Shadeborn.Engine.App;

/// <summary>Frame-time and allocation figures of a run, for the report.</summary>
public sealed class FrameStats
{
    private double[] frameMs = new double[4096];
    private long[] allocs = new long[4096];
    private int count;
    private long frameStart;
    private long allocStart;

    public int Count => count;

    public void BeginFrame()
    {
        allocStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        long t = Stopwatch.GetTimestamp();
        long a = GC.GetAllocatedBytesForCurrentThread();
        if (count == frameMs.Length)
        {
            Array.Resize(ref frameMs, count * 2);
            Array.Resize(ref allocs, count * 2);
        }
        frameMs[count] = (t - frameStart) * 1000.0 / Stopwatch.Frequency;
        allocs[count] = a - allocStart;
        count++;
    }

    public (double p50, double p95, double p99, double max) Percentiles()
    {
        if (count == 0) return (0, 0, 0, 0);
        var sorted = new double[count];
        Array.Copy(frameMs, sorted, count);
        Array.Sort(sorted);
        return (At(sorted, 0.5), At(sorted, 0.95), At(sorted, 0.99), sorted[^1]);
    }

    /// <summary>Mean bytes allocated per frame over the second half of the run (the steady state).</summary>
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
