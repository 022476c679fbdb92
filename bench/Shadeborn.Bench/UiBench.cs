/*
 * Builds a fresh world with a grid of buttons and a joystick for each widget count, then times
 * whole input frames and single raycasts on that same tree. Run is an iterator, so each world is
 * built only when the caller asks for its rows and is disposed when the caller moves on.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Bench;

/// <summary>Per-frame cost of pointer dispatch over a HUD-sized widget tree, and of one hit test.</summary>
public sealed class UiBench : IBenchmark
{
    public string Group => "ui";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int iterations = options.Quick ? 2000 : 20000;
        foreach (int widgets in new[] { 50, 200 })
        {
            using var world = new World(1);
            var canvas = world.CreateCanvas();
            var panel = canvas.CreateStretched("GameplayPanel");
            // Each pass adds a button and its icon, so 50 widgets means 25 buttons; the panel and
            // joystick come on top.
            for (int i = 0; i < widgets / 2; i++)
            {
                // Twenty columns, 95 pixels apart: button 23 lands at x 285, y 95.
                var b = panel.CreateWidget("Button" + i, UiBuild.LowerLeft, new Vector2(i % 20 * 95, i / 20 * 95), new Vector2(90, 90));
                b.AddComponent<Image>();
                b.AddComponent<Button>();
                b.CreateStretched("Icon", 10, 10, 10, 10).AddComponent<Image>(img => img.raycastTarget = false);
            }
            var stick = panel.CreateWidget("Joystick", UiBuild.LowerLeft, new Vector2(100, 600), new Vector2(400, 400)).AddComponent<Joystick>();
            int f = 0;
            void Frame()
            {
                f++;
                // Pointer 0 sweeps the canvas, six frames down and six up; pointer 1 drifts over
                // 80 pixels and is down for 30 frames of every 40.
                world.Input.SetPointer(0, f * 7 % 1900, f * 3 % 1000, f % 12 < 6);
                world.Input.SetPointer(1, 300 + f % 80, 800, f % 40 < 30);
                world.Input.BeginFrame(1f / 60f);
                world.Ui.DispatchInput(world.Input);
                _ = stick.Direction;
                world.Input.EndFrame();
            }
            var (p50, p95, p99, alloc) = Measure.Micro(iterations, Frame);
            yield return new BenchResult("ui.dispatch", widgets, p50, p95, "us", alloc) { p99 = p99, note = "2 pointers, hover, press, drag" };

            int k = 0;
            // The point moves on each call, so the hit test does not repeat one spot.
            var (r50, r95, r99, ralloc) = Measure.Micro(iterations, () => { k++; _ = world.Ui.Raycast(new Vector2(k * 13 % 1900, k * 7 % 1000)); });
            yield return new BenchResult("ui.raycast", widgets, r50, r95, "us", ralloc) { p99 = r99 };
        }
    }
}
