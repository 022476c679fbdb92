/*
 * Draws two coloured bands on white at each quality level and checks pixels of the window's
 * screenshot, to catch a picture that is flipped, tinted or short of the window's edges. One
 * renderer serves all levels while each gets a new world, so state left over from a previous level
 * would show too. Each pass requests a screenshot, steps, draws, then decodes the file.
 */
using System.Numerics;
using Shadeborn.Desktop.Rendering;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Rendering;

/// <summary>What reaches the window at every quality level: drawn straight in, or at the level's scale and brought up to size.</summary>
public sealed class WindowScaleTests
{
    private readonly ITestOutputHelper output;

    public WindowScaleTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void Every_level_shows_the_scene_upright_in_its_own_colours_across_the_whole_window()
    {
        const int W = 320, H = 180;
        InWindow.Run(output, W, H, "window scale", () =>
        {
            using var renderer = new DesktopRenderer();
            for (int q = 0; q < QualitySettings.Levels.Count; q++)
            {
                using var world = new World(1);
                world.Render.FogEnabled = false;
                world.Render.QualityLevel = q;
                // Bands 4 high centred at 3 and -3 cover heights 1 to 5 and -5 to -1, leaving a
                // white gap of 2 across the middle. Their width of 40 carries them past both sides
                // of the view.
                var box = MeshFactory.Box(new Vector3(40f, 4f, 1f));
                // A red band above the middle of the view, a blue one below it, on white.
                world.CreateObject("Top", new Vector3(0f, 3f, 10f)).AddComponent<MeshRenderer>(r => { r.Mesh = box; r.SharedMaterial = new Material(ShaderKind.Unlit) { Color = Color.Red }; });
                world.CreateObject("Bottom", new Vector3(0f, -3f, 10f)).AddComponent<MeshRenderer>(r => { r.Mesh = box; r.SharedMaterial = new Material(ShaderKind.Unlit) { Color = Color.Blue }; });
                world.CreateObject("Eye").AddComponent<Camera>(c => { c.ClearMode = CameraClear.SolidColor; c.ClearColor = Color.White; });
                var path = Path.Combine(Path.GetTempPath(), $"shadeborn-scale-{Environment.ProcessId}-q{q}.png");
                // Requested before the draw, because DrawFrame is what writes the file read
                // straight after it.
                renderer.TakeScreenshot(path);
                world.Step(1f / 60f);
                renderer.DrawFrame(world);
                var (w, h, px) = PngProbe.Decode(File.ReadAllBytes(path));
                File.Delete(path);
                Assert.Equal((W, H), (w, h));
                // Pixels are packed as 0xRRGGBB, row after row, so y * w + x finds one.
                uint At(int x, int y) => px[y * w + x];
                string what = $"quality {q}";
                // Image rows run top down.
                Assert.True(At(W / 2, H / 2 - 40) == 0xFF0000, $"{what}: above the middle reads {At(W / 2, H / 2 - 40):X6}, not red");
                Assert.True(At(W / 2, H / 2 + 40) == 0x0000FF, $"{what}: below the middle reads {At(W / 2, H / 2 + 40):X6}, not blue");
                // The colours are unlit and fog is off, so exact values are expected even where
                // the picture was scaled up.
                Assert.True(At(W / 2, H / 2) == 0xFFFFFF, $"{what}: the gap reads {At(W / 2, H / 2):X6}, not white");
                // The scaled picture reaches every corner of the window.
                foreach (var (x, y) in new[] { (0, H / 2 - 40), (W - 1, H / 2 - 40), (0, H / 2 + 40), (W - 1, H / 2 + 40) })
                    Assert.True(At(x, y) == (y < H / 2 ? 0xFF0000u : 0x0000FFu), $"{what}: the edge pixel {x},{y} reads {At(x, y):X6}");
            }
        });
    }
}
