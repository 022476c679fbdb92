using Shadeborn.Desktop.Rendering;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Game;

namespace Shadeborn.Bench;

/// <summary>
/// Frame rate of the real island scene in a 1280x720 window at each quality level, with the player
/// walking on the island bench's scripted stick and the HUD drawn over it, and bytes allocated per
/// drawn frame by every thread (world step, draw and present). Needs a display: run under xvfb-run
/// for the virtual screen with software GL.
/// </summary>
public sealed class RenderIslandBench : IBenchmark
{
    public string Group => "render";

    private const int Width = 1280, Height = 720;

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        if (!DesktopWindow.DisplayAvailable)
        {
            for (int q = 0; q < 3; q++)
                yield return new BenchResult("render.island", q, 0, 0, "fps", 0) { note = "skipped: no display (run under xvfb-run -a)" };
            yield break;
        }
        var rows = new List<BenchResult>();
        DesktopWindow.Open(Width, Height, "Shadeborn island render bench");
        try
        {
            using var world = new World(1);
            GameBootstrap.Install(world, new RunOptions { Width = Width, Height = Height });
            world.Scenes.LoadNow(GameBootstrap.IslandScene);
            Shadeborn.Game.Content.Story.StoryStep.SkipOpening(world);
            world.NotifyFocus(true);
            world.Render.TargetFrameRate = -1;
            using var renderer = new DesktopRenderer();
            renderer.DrawOverlay = (w, h) => Shadeborn.Desktop.Ui.UiRenderer.Draw(world.Ui, w, h);
            int frame = 0;
            // Settle the scene headless-fast before drawing anything.
            for (; frame < 120; frame++) { IslandBench.Steer(world, frame); world.Step(1f / 60f); }
            int warmup = options.Quick ? 10 : 30, frames = 120;
            for (int q = 0; q < 3; q++)
            {
                world.Render.QualityLevel = q;
                int layersBefore = renderer.ShadowLayerDraws;
                var hudBefore = Shadeborn.Desktop.Ui.UiRenderer.Redraws;
                rows.Add(DrawnFrames.Measure("render.island", q, world, renderer, warmup, frames, w => IslandBench.Steer(w, frame++),
                    () => $"{renderer.DrawnTriangles / 1000}k triangles, {renderer.DrawnRenderers} drawn of {world.Render.Renderers.Count} renderers, {world.Render.Lights.Count} lights, {HudNote(hudBefore)}, {frames} frames"));
                if (q > 0 && world.Render.Quality.Shadows)
                    rows[^1] = rows[^1] with { note = rows[^1].note + $"; shadow layer redrawn {renderer.ShadowLayerDraws - layersBefore} times, {renderer.MovingShadowCasters} moving casters" };
                // Where the time goes, from frames of their own (the waits that split the phases cost frame rate).
                renderer.Phases = default;
                renderer.TimePhases = true;
                for (int i = 0; i < 30; i++) { IslandBench.Steer(world, frame++); world.Step(1f / 60f); renderer.DrawFrame(world); }
                renderer.TimePhases = false;
                rows[^1] = rows[^1] with { note = rows[^1].note + "; " + renderer.Phases };
            }
        }
        finally
        {
            Shadeborn.Desktop.Ui.UiRenderer.Unload();
            DesktopWindow.Close();
        }
        foreach (var r in rows) yield return r;
    }

    /// <summary>How much of the HUD was drawn again since <paramref name="before"/>, and what laying it over covers.</summary>
    private static string HudNote((int Frames, int Redrawn, long RedrawnPixels) before)
    {
        var now = Shadeborn.Desktop.Ui.UiRenderer.Redraws;
        int frames = now.Frames - before.Frames, redrawn = now.Redrawn - before.Redrawn;
        long pixels = now.RedrawnPixels - before.RedrawnPixels;
        return $"HUD redrawn in {redrawn} of {frames} frames ({(redrawn > 0 ? pixels / redrawn / 1000 : 0)}k px each), {Shadeborn.Desktop.Ui.UiRenderer.CoveredPixels / 1000}k px laid over, {Shadeborn.Desktop.Ui.UiRenderer.LastFrameBatches} HUD draws";
    }
}
