/*
 * Times store commits, cached reads and synced file writes against one another in one temporary
 * directory. Run sends the frame and append pair through Interleaved, which takes single timings
 * from Time, and the other three rows through Measure.Micro. The timed functions share the level
 * and value counters, so their order matters. Rows are gathered in a list, so the caller gets them
 * only after the clean-up.
 */
using System.Diagnostics;
using System.Text;
using Shadeborn.Engine.Storage;

namespace Shadeborn.Bench;

/// <summary>
/// The saved store against its floor on the same disk in the same run. store.frame is a frame
/// with a level-up's four writes and the frame's commit; file.append, its baseline, appends the
/// same keys and values to a plain file and fsyncs it. The two alternate, one of each per round,
/// so both see the same disk at the same moments.
/// </summary>
public sealed class StoreBench : IBenchmark
{
    public string Group => "store";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int n = options.Quick ? 300 : 3000;
        int warmup = options.Quick ? 30 : 200;
        var dir = Path.Combine(Path.GetTempPath(), "shadeborn-bench-store-" + Guid.NewGuid().ToString("N"));
        var results = new List<BenchResult>();
        try
        {
            using var store = KeyValueStore.Open(dir);
            // Opened after the store because nothing here creates the directory itself. A buffer
            // size of 1 turns off FileStream's own buffering, so each Write goes straight to the
            // operating system.
            using var file = new FileStream(Path.Combine(dir, "append.bin"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
            // Values change every frame: an unchanged write is skipped without touching the disk.
            int level = 1;
            var line = new byte[128];
            void StoreFrame()
            {
                // Raised before the writes, so the first frame stores level 2, points 4 and 4 and
                // experience 1; the FileAppend that follows reads the same level.
                level++;
                store.SetInt("Level", level);
                store.SetInt("AttributePoints", 2 * level);
                store.SetInt("SkillPoints", 2 * level);
                store.SetFloat("CurrentExp", level * 0.5f);
                store.CommitFrame();
            }
            void FileAppend()
            {
                int len = Encoding.ASCII.GetBytes($"Level={level} AttributePoints={2 * level} SkillPoints={2 * level} CurrentExp={level * 0.5f}\n", line);
                // Only len bytes are written, since the reused buffer may hold the tail of a
                // longer line: level 3 prints experience 1.5, level 4 just 2.
                file.Write(line, 0, len);
                file.Flush(flushToDisk: true);
            }
            var (frame, append) = Interleaved(n, StoreFrame, FileAppend, warmup);
            results.Add(new BenchResult("store.frame", n, frame.p50, frame.p95, "us", frame.alloc)
                { p99 = frame.p99, note = $"a level-up's four writes and the frame's commit; {frame.p50 / append.p50:0.00}x file.append at p50" });
            results.Add(new BenchResult("file.append", n, append.p50, append.p95, "us", append.alloc)
                { p99 = append.p99, note = "baseline of store.frame (interleaved): the same text appended and fsynced" });

            int value = 0;
            var w = Measure.Micro(n, () => { store.SetInt("CurrentExp", ++value); store.CommitFrame(); }, warmup);
            results.Add(new BenchResult("store.write", n, w.p50, w.p95, "us", w.allocPerOp) { p99 = w.p99, note = "one write and its frame's commit" });

            int read = 0;
            var r = Measure.Micro(n * 100, () => read += store.GetInt("CurrentExp"), warmup);
            results.Add(new BenchResult("store.read", n * 100, r.p50, r.p95, "us", r.allocPerOp) { p99 = r.p99, note = "cache hit" });

            var bytes = new byte[4];
            var f = Measure.Micro(n, () =>
            {
                BitConverter.TryWriteBytes(bytes, ++value);
                // Rewinding overwrites the same four bytes each time, so the file does not grow
                // here as it does in FileAppend.
                file.Position = 0;
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }, warmup);
            results.Add(new BenchResult("file.fsync", n, f.p50, f.p95, "us", f.allocPerOp) { p99 = f.p99, note = "baseline of store.write" });
        }
        finally
        {
            // Both using declarations sit inside the try, so the store and the file are closed
            // before the delete. An IOException only leaves the directory behind.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return results;
    }

    private static ((double p50, double p95, double p99, double alloc) a, (double p50, double p95, double p99, double alloc) b)
        Interleaved(int rounds, Action a, Action b, int warmup)
    {
        for (int i = 0; i < warmup; i++) { a(); b(); }
        var sa = new double[rounds];
        var sb = new double[rounds];
        long allocA = 0, allocB = 0;
        for (int i = 0; i < rounds; i++)
        {
            (sa[i], long ma) = Time(a);
            (sb[i], long mb) = Time(b);
            allocA += ma;
            allocB += mb;
        }
        // Each array is sorted on its own, which drops the pairing by round; the ratio in the
        // store.frame note is therefore one median over the other, not a median of per-round
        // ratios.
        Array.Sort(sa);
        Array.Sort(sb);
        return ((Measure.Pct(sa, 0.50), Measure.Pct(sa, 0.95), Measure.Pct(sa, 0.99), (double)allocA / rounds),
                (Measure.Pct(sb, 0.50), Measure.Pct(sb, 0.95), Measure.Pct(sb, 0.99), (double)allocB / rounds));
    }

    private static (double us, long bytes) Time(Action op)
    {
        // Read before the first timestamp, and again after the second, to keep the counter calls
        // out of the time. It counts this thread's allocations only.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        op();
        long t1 = Stopwatch.GetTimestamp();
        // Ticks become microseconds: at 10,000,000 ticks a second, 25 ticks give 2.5.
        return ((t1 - t0) * 1e6 / Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread() - a0);
    }
}
