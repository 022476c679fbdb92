using System.Diagnostics;
using System.Runtime;

namespace Shadeborn.Bench;

/// <summary>
/// Runs warm-up frames until the runtime has stopped recompiling. Hot methods are compiled again,
/// optimised, on the runtime's own thread a little after they get hot, and that work allocates (a few
/// dozen bytes, now and then about 100 kB) on that thread; on a loaded machine it comes late enough to
/// fall among the measured frames. Waiting until no method has been compiled for a while keeps it out.
/// </summary>
internal static class JitQuiet
{
    /// <summary>How long no method may have been compiled: well past the runtime's 100 ms tiering delay.</summary>
    public static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(500);
    /// <summary>Gives up after this long (a machine so loaded that the compiler never catches up).</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Runs <paramref name="frame"/> until the compiler has been quiet for <see cref="Quiet"/>; returns the frames run.</summary>
    public static int Settle(Action frame)
    {
        long start = Stopwatch.GetTimestamp(), lastChange = start;
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: false);
        int frames = 0;
        while (Stopwatch.GetElapsedTime(lastChange) < Quiet && Stopwatch.GetElapsedTime(start) < Patience)
        {
            frame();
            frames++;
            long now = JitInfo.GetCompiledMethodCount(currentThread: false);
            if (now != compiled) { compiled = now; lastChange = Stopwatch.GetTimestamp(); }
        }
        return frames;
    }
}
