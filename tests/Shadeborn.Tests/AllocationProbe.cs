namespace Shadeborn.Tests;

/// <summary>
/// Measures bytes allocated on this thread by a piece of steady-state work. The runtime may allocate
/// once while it recompiles hot code, so the work is measured up to three times and the least is
/// kept: a real per-call allocation shows in every attempt.
/// </summary>
internal static class AllocationProbe
{
    public static long LeastOf3(Action work)
    {
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    /// <summary>As <see cref="LeastOf3"/>, counting the bytes of every thread of the process.</summary>
    public static long LeastOf3AllThreads(Action work)
    {
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least != 0; attempt++)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            work();
            least = Math.Min(least, GC.GetTotalAllocatedBytes(precise: true) - before);
        }
        return least;
    }
}
