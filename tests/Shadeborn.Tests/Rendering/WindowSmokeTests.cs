using System.Numerics;
using Shadeborn.Desktop.Rendering;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Rendering;

public sealed class WindowSmokeTests
{
    private readonly ITestOutputHelper output;

    public WindowSmokeTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void DemoSceneScreenshotIsNotOneFlatColour()
    {
        if (!DesktopWindow.DisplayAvailable)
        {
            output.WriteLine("SKIPPED: no display (DISPLAY unset); run the suite under xvfb-run -a to draw in a virtual screen.");
            return;
        }
        var path = Path.Combine(Path.GetTempPath(), $"shadeborn-render-{Environment.ProcessId}.png");
        var keep = Environment.GetEnvironmentVariable("SHADEBORN_RENDER_SHOT");
        if (!string.IsNullOrEmpty(keep)) path = keep;
        if (File.Exists(path)) File.Delete(path);

        RenderDemo.Run(path);

        Assert.True(File.Exists(path), "the screenshot was not written");
        var (distinct, width, height, skyTop, groundBottom) = PngProbe.Read(path);
        Assert.Equal((RenderDemo.Width, RenderDemo.Height), (width, height));
        // A lit, fogged scene has many shades; a broken pass leaves one clear colour or a handful.
        Assert.True(distinct > 500, $"only {distinct} distinct colours in the screenshot");
        Assert.NotEqual(skyTop, groundBottom);
    }

    [Fact]
    public void GpuReadBackIsBottomUpAndKeepsTheWorldsHandedness()
    {
        InWindow("read-back", world =>
        {
            var box = MeshFactory.Box();
            void Block(Vector3 at, Color c) =>
                world.CreateObject("Block", at).AddComponent<MeshRenderer>(r => { r.Mesh = box; r.SharedMaterial = new Material(ShaderKind.Unlit) { Color = c }; });
            Block(new Vector3(2.5f, 0f, 8f), Color.Red);   // right of the view
            Block(new Vector3(0f, 2.5f, 8f), Color.Blue);  // above it
            var rt = WhiteProbe(world, 16);
        using var renderer = new DesktopRenderer();
        world.Step(1f / 60f);
        renderer.DrawFrame(world);

        rt.ReadPixels();
        Assert.Equal(Color.Red, rt.GetPixel(13, 8));
        Assert.Equal(Color.Blue, rt.GetPixel(8, 13));
        Assert.Equal(Color.White, rt.GetPixel(2, 2));
        Assert.Equal(Color.White, rt.GetPixel(8, 2));
        });
    }

    [Fact]
    public void Once_read_a_texture_is_copied_after_each_drawn_frame_and_read_without_allocating()
    {
        InWindow("read-back copies", world =>
        {
            var material = new Material(ShaderKind.Unlit) { Color = Color.Red };
            world.CreateObject("Wall", new Vector3(0f, 0f, 20f)).AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(30f); r.SharedMaterial = material; });
            var rt = WhiteProbe(world, 4);
        using var renderer = new DesktopRenderer();
        world.Step(1f / 60f);
        renderer.DrawFrame(world);
        rt.ReadPixels(); // the first read fetches the texture itself, and from now on it is copied each frame
        Assert.All(rt.Pixels, p => Assert.Equal(Color.Red, p));

        material.Color = Color.Green;
        world.Step(1f / 60f);
        renderer.DrawFrame(world);
        var pixels = rt.Pixels;
        long allocated = AllocationProbe.LeastOf3(() => rt.ReadPixels());
        Assert.All(rt.Pixels, p => Assert.Equal(Color.Green, p));
        Assert.Same(pixels, rt.Pixels);
        Assert.Equal(0, allocated);
        });
    }

    /// <summary>A camera at the origin looking along +Z into a texture of size x size, clearing to white.</summary>
    private static RenderTexture WhiteProbe(World world, int size)
    {
        var rt = new RenderTexture(size, size);
        world.CreateObject("Probe").AddComponent<Camera>(c =>
        {
            c.TargetTexture = rt;
            c.ClearMode = CameraClear.SolidColor;
            c.ClearColor = Color.White;
        });
        return rt;
    }

    /// <summary>Runs <paramref name="body"/> with a fog-free world in a small window, or says why it is skipped.</summary>
    private void InWindow(string title, Action<World> body) => Rendering.InWindow.Run(output, 320, 180, title, () =>
    {
        using var world = new World(1);
        world.Render.FogEnabled = false;
        body(world);
    });
}
