using Shadeborn.Engine.Storage;

namespace Shadeborn.Bench;

/// <summary>Write latency of the saved store against its floor: one fsynced write of the same
/// four bytes to a plain file, measured in the same run on the same disk.</summary>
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
            using (var store = KeyValueStore.Open(dir))
            {
                // A value that changes every call: an unchanged write is skipped without touching the disk.
                int value = 0;
                var w = Measure.Micro(n, () => store.SetInt("CurrentExp", ++value), warmup);
                results.Add(new BenchResult("store.write", n, w.p50, w.p95, "us", w.allocPerOp) { p99 = w.p99 });

                int read = 0;
                var r = Measure.Micro(n * 100, () => read += store.GetInt("CurrentExp"), warmup);
                results.Add(new BenchResult("store.read", n * 100, r.p50, r.p95, "us", r.allocPerOp) { p99 = r.p99, note = "cache hit" });
            }

            var bytes = new byte[4];
            using (var file = new FileStream(Path.Combine(dir, "fsync.bin"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                int value = 0;
                var f = Measure.Micro(n, () =>
                {
                    BitConverter.TryWriteBytes(bytes, ++value);
                    file.Position = 0;
                    file.Write(bytes);
                    file.Flush(flushToDisk: true);
                }, warmup);
                results.Add(new BenchResult("file.fsync", n, f.p50, f.p95, "us", f.allocPerOp) { p99 = f.p99, note = "baseline of store.write" });
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return results;
    }
}
