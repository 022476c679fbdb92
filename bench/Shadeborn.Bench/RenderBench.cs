using Shadeborn.Desktop.Rendering;
using Shadeborn.Engine;

namespace Shadeborn.Bench;

/// <summary>
/// Frame rate in the window for the demo scene (island terrain, 2000 mesh renderers, 8 lamps, sun
/// with shadows at High) at each quality level, and bytes allocated per drawn frame (world step and
/// draw). Needs a display: run under xvfb-run for the virtual screen with software GL.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    public string Group => "render";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        if (!DesktopWindow.DisplayAvailable)
        {
            for (int q = 0; q < 3; q++)
                yield return new BenchResult("render.fps", q, 0, 0, "fps", 0) { note = "skipped: no display (run under xvfb-run -a)" };
            yield break;
        }
        var rows = new List<BenchResult>();
        DesktopWindow.Open(RenderDemo.Width, RenderDemo.Height, "Shadeborn render bench");
        try
        {
            using var world = new World(7);
            RenderDemo.BuildScene(world);
            world.Render.TargetFrameRate = -1;
            using var renderer = new DesktopRenderer();
            int warmup = options.Quick ? 8 : 20, frames = options.Quick ? 40 : 150;
            for (int q = 0; q < 3; q++)
            {
                world.Render.QualityLevel = q;
                rows.Add(DrawnFrames.Measure("render.fps", q, world, renderer, warmup, frames, null,
                    () => $"{renderer.DrawnRenderers} drawn, {world.Render.Renderers.Count} renderers, {world.Render.Lights.Count} lights"));
            }
        }
        finally
        {
            DesktopWindow.Close();
        }
        foreach (var r in rows) yield return r;
    }
}
