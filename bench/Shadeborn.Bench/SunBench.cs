using System.Diagnostics;
using Shadeborn.Desktop.Rendering;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Game;
using Shadeborn.Game.DayNight;

namespace Shadeborn.Bench;

/// <summary>
/// The sun check's cost per frame on the real island at noon, the player on the open beach.
/// Headless: the read-back cast as rays (sun.check.headless, n = pixels), against the world step.
/// In a 1280x720 window at each quality (sun.check.gpu, n = quality): what a drawn frame pays on the
/// main thread for the check, against the drawn frame. That is handing the sun-check camera's pass
/// over, then (once the pass is done, as it is when the frame has been presented) the copy into the
/// reused buffer and the read and scan. The pass's own raster work runs beside the frame and is not
/// counted. The note gives the share of the frame.
/// </summary>
public sealed class SunBench : IBenchmark
{
    public string Group => "sun";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        yield return Headless(options);
        foreach (var r in Windowed(options)) yield return r;
    }

    private static (World world, SunlightEffect sun) Island(RunOptions run)
    {
        var world = new World(1);
        GameBootstrap.Install(world, run);
        world.Scenes.LoadNow(GameBootstrap.IslandScene);
        Game.Content.Story.StoryStep.SkipOpening(world);
        var sun = world.FindComponent<SunlightEffect>() ?? throw new InvalidOperationException("the island has no sun check");
        sun.lightManager.TimeMultiplier = 0f;
        return (world, sun);
    }

    private static BenchResult Headless(BenchOptions options)
    {
        var (world, sun) = Island(new RunOptions { Headless = true, TimeOfDay = 720f });
        using (world)
        {
            for (int i = 0; i < 30; i++) world.Step(1f / 60f);
            int frames = options.Quick ? 300 : 1200;
            var step = new double[frames];
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Step(1f / 60f);
                step[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            }
            Array.Sort(step);
            bool inSun = sun.CheckSun();
            var (p50, p95, p99, alloc) = Measure.Micro(options.Quick ? 2000 : 10000, () => sun.CheckSun());
            int pixels = sun.cameraRenderTexture!.Pixels.Length;
            return new BenchResult("sun.check.headless", pixels, p50, p95, "us", alloc)
            {
                p99 = p99,
                note = $"{100 * p50 / Measure.Pct(step, 0.5):0.00} % of the world step (p50 {Measure.Pct(step, 0.5) / 1000:0.000} ms); in sun: {inSun}",
            };
        }
    }

    private static IEnumerable<BenchResult> Windowed(BenchOptions options)
    {
        if (!DesktopWindow.DisplayAvailable)
        {
            for (int q = 0; q < 3; q++)
                yield return new BenchResult("sun.check.gpu", q, 0, 0, "us", 0) { note = "skipped: no display (run under xvfb-run -a)" };
            yield break;
        }
        var rows = new List<BenchResult>();
        DesktopWindow.Open(1280, 720, "Shadeborn sun check bench");
        try
        {
            var (world, sun) = Island(new RunOptions { Width = 1280, Height = 720, TimeOfDay = 720f });
            using (world)
            {
                world.NotifyFocus(true);
                world.Render.TargetFrameRate = -1;
                using var renderer = new DesktopRenderer();
                int warmup = options.Quick ? 10 : 30, frames = options.Quick ? 60 : 150;
                for (int q = 0; q < 3; q++)
                {
                    world.Render.QualityLevel = q;
                    var frame = new double[frames];
                    var check = new double[frames];
                    long alloc = 0;
                    bool inSun = false;
                    int drawn = 0, triangles = 0;
                    for (int i = -warmup; i < frames; i++)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        world.Step(1f / 60f);
                        renderer.DrawFrame(world);
                        long t1 = Stopwatch.GetTimestamp();
                        // Let the frame's own GPU work finish first, so only the check is timed.
                        GlEntryPoints.Finish();
                        long a0 = GC.GetAllocatedBytesForCurrentThread();
                        long tc = Stopwatch.GetTimestamp();
                        renderer.DrawTextureCamera(world, sun.sunCheckCamera!);
                        long handed = Stopwatch.GetTimestamp();
                        drawn = renderer.Scene.DrawnLastPass;
                        triangles = renderer.Scene.TrianglesLastPass;
                        GlEntryPoints.Finish();
                        long done = Stopwatch.GetTimestamp();
                        renderer.CopyDrawnTextures();
                        inSun = sun.CheckSun();
                        long t2 = Stopwatch.GetTimestamp();
                        if (i < 0) continue;
                        alloc += GC.GetAllocatedBytesForCurrentThread() - a0;
                        frame[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
                        check[i] = ((handed - tc) + (t2 - done)) * 1e6 / Stopwatch.Frequency;
                    }
                    Array.Sort(frame);
                    Array.Sort(check);
                    double f50 = Measure.Pct(frame, 0.5);
                    rows.Add(new BenchResult("sun.check.gpu", q, Measure.Pct(check, 0.5), Measure.Pct(check, 0.95), "us", (double)alloc / frames)
                    {
                        p99 = Measure.Pct(check, 0.99),
                        note = $"{100 * Measure.Pct(check, 0.5) / f50:0.00} % of the drawn frame (p50 {f50 / 1000:0.00} ms); {drawn} renderers ({triangles} triangles) in its pass; in sun: {inSun}",
                    });
                }
            }
        }
        finally
        {
            DesktopWindow.Close();
        }
        foreach (var r in rows) yield return r;
    }
}
