/*
 * Draws real frames in a window and checks the pixels that come back, from a screenshot of the
 * demo scene and from camera textures. The texture tests share a pattern: InWindow supplies a
 * fog-free world, WhiteProbe adds a camera that draws into a small texture, then the world is
 * stepped, the frame drawn and the pixels read, in that order. They cover orientation, when copies
 * are made, draw distance and the culling of batch parts.
 */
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
        // Without a display the test returns early and counts as passed; the output line is the
        // only sign that nothing was drawn.
        if (!DesktopWindow.DisplayAvailable)
        {
            output.WriteLine("SKIPPED: no display (DISPLAY unset); run the suite under xvfb-run -a to draw in a virtual screen.");
            return;
        }
        var path = Path.Combine(Path.GetTempPath(), $"shadeborn-render-{Environment.ProcessId}.png");
        // When set, this variable names where the picture goes, so it can be looked at afterwards.
        var keep = Environment.GetEnvironmentVariable("SHADEBORN_RENDER_SHOT");
        if (!string.IsNullOrEmpty(keep)) path = keep;
        // An old picture is removed first, so that finding the file afterwards proves this run
        // wrote it.
        if (File.Exists(path)) File.Delete(path);

        RenderDemo.Run(path);

        Assert.True(File.Exists(path), "the screenshot was not written");
        var (distinct, width, height, skyTop, groundBottom) = PngProbe.Read(path);
        Assert.Equal((RenderDemo.Width, RenderDemo.Height), (width, height));
        // A lit, fogged scene has many shades; a broken pass leaves one clear colour or a handful.
        Assert.True(distinct > 500, $"only {distinct} distinct colours in the screenshot");
        // Sky and ground must differ, which a picture with only one of them would fail.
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
        // The middle of the 16x16 picture is near (8, 8), so red at column 13 shows that +X is to
        // the right. Blue at row 13 shows that rows count upwards from the bottom.
        Assert.Equal(Color.Red, rt.GetPixel(13, 8));
        Assert.Equal(Color.Blue, rt.GetPixel(8, 13));
        Assert.Equal(Color.White, rt.GetPixel(2, 2));
        // A picture turned upside down would show the blue block here.
        Assert.Equal(Color.White, rt.GetPixel(8, 2));
        });
    }

    [Fact]
    public void Once_read_a_texture_is_copied_at_the_end_of_each_frame_its_camera_draws_and_read_without_allocating()
    {
        InWindow("read-back copies", world =>
        {
            var material = new Material(ShaderKind.Unlit) { Color = Color.Red };
            world.CreateObject("Wall", new Vector3(0f, 0f, 20f)).AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(30f); r.SharedMaterial = material; });
            var rt = WhiteProbe(world, 4);
            using var renderer = new DesktopRenderer();
            // The overlay is drawn after every camera of the frame and before it is presented.
            int copiesBeforePresent = -1;
            // Notes the copy count while the overlay is drawn. The starting value of -1 matches no
            // real count, so the test also fails if the overlay is never called.
            renderer.DrawOverlay = (_, _) => copiesBeforePresent = renderer.Reader.Copies;
            world.Step(1f / 60f);
            renderer.DrawFrame(world);
            rt.ReadPixels(); // the first read fetches the texture itself, and from now on it is copied
            Assert.All(rt.Pixels, p => Assert.Equal(Color.Red, p));

            material.Color = Color.Green;
            // Taken after the first read, so whatever that read added is not counted against the
            // next frame.
            int copies = renderer.Reader.Copies;
            world.Step(1f / 60f);
            renderer.DrawFrame(world);
            // No copy had been made when the overlay ran, yet one has been made by the time
            // DrawFrame returns, so it falls at the end of the frame.
            Assert.Equal(copies, copiesBeforePresent);
            Assert.Equal(copies + 1, renderer.Reader.Copies);
            // Kept to check that later reads refill this same array instead of replacing it.
            var pixels = rt.Pixels;
            long allocated = AllocationProbe.LeastOf3(() => rt.ReadPixels());
            Assert.All(rt.Pixels, p => Assert.Equal(Color.Green, p));
            Assert.Same(pixels, rt.Pixels);
            Assert.Equal(0, allocated);

            // A camera that rests (the sun check at night) is not copied, and its last picture stays.
            rt.Camera!.Enabled = false;
            // The wall changes colour after the camera is switched off, so pixels that are still
            // green must come from the last picture it drew.
            material.Color = Color.Blue;
            for (int i = 0; i < 2; i++) { world.Step(1f / 60f); renderer.DrawFrame(world); }
            Assert.Equal(copies + 1, renderer.Reader.Copies);
            rt.ReadPixels();
            Assert.All(rt.Pixels, p => Assert.Equal(Color.Green, p));
        });
    }

    [Fact]
    public void A_picture_that_is_read_sees_to_its_camera_s_range_at_every_quality_level()
    {
        InWindow("read-back range", world =>
        {
            // Past the low level's draw distance, inside the camera's own range.
            float far = QualitySettings.Levels[0].DrawDistance + 25f;
            // The wall is 20 deep, so its near face is still 15 past the low level's draw
            // distance.
            world.CreateObject("Far wall", new Vector3(0f, 0f, far)).AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = MeshFactory.Box(20f);
                r.SharedMaterial = new Material(ShaderKind.Lit) { Color = Color.Red };
            });
            var rt = WhiteProbe(world, 4);
            // The camera's own range must reach beyond the wall, or it would be cut off at every
            // level.
            rt.Camera!.Far = far + 40f;
            // The material is Lit, so shading has to be off for the pixels to be exactly red.
            rt.Camera.ShadeSurfaces = false;
            // A 6 degree view is about 0.1 wide per unit of distance, so a 20-wide wall fills it
            // up to about 190 units away.
            rt.Camera.FieldOfView = 6f;
            using var renderer = new DesktopRenderer();
            foreach (var level in QualitySettings.Levels)
            {
                world.Render.QualityLevel = level.Level;
                world.Step(1f / 60f);
                renderer.DrawFrame(world);
                rt.ReadPixels();
                Assert.All(rt.Pixels, p => Assert.Equal(Color.Red, p));
            }
        });
    }

    [Fact]
    public void A_batch_reads_back_the_same_whether_its_parts_off_screen_are_left_out_or_not()
    {
        InWindow("batch parts", world =>
        {
            var box = MeshFactory.Box();
            var red = new Material(ShaderKind.Unlit) { Color = Color.Red };
            var green = new Material(ShaderKind.Unlit) { Color = Color.Green };
            var row = world.CreateObject("Row");
            MeshRenderer Part(float x, Material m)
            {
                var o = world.CreateChild(row, "Part");
                o.Transform.LocalPosition = new Vector3(x, 0f, 8f);
                return o.AddComponent<MeshRenderer>(r => { r.Mesh = box; r.SharedMaterial = m; });
            }
            // In the middle, off screen left and right, across the right edge: the drawn parts are the batch's ends.
            var parts = new[] { Part(0f, red), Part(-30f, green), Part(30f, red), Part(4.6f, green) };
            // If no batch were built, both reads would draw plain boxes and agree without testing
            // anything.
            Assert.NotNull(PartBatch.Build(world.CreateObject("Batch"), parts, "row"));
            var rt = WhiteProbe(world, 16);
        using var renderer = new DesktopRenderer();
        // Draws one frame with culling of batch members on or off. The pixels are copied because
        // the next read writes into the same array, and the comparison would then be of one array
        // with itself.
        Color[] Read(bool leaveOut)
        {
            renderer.Scene.CullsBatchMembers = leaveOut;
            world.Step(1f / 60f);
            renderer.DrawFrame(world);
            rt.ReadPixels();
            return rt.Pixels.ToArray();
        }
        var whole = Read(false);
        var culled = Read(true);
        Assert.Equal(whole, culled);
        // Row 8, column 8 of a 16-wide picture is index 136, where the middle part stands.
        Assert.Equal(Color.Red, culled[8 * 16 + 8]);
        // Green can only come from the part across the right edge, so this shows it was not
        // culled. With the white check it also rules out two equal but empty pictures.
        Assert.Contains(Color.Green, culled);
        Assert.Contains(Color.White, culled);
        });
    }

    /// <summary>A camera at the origin looking along +Z into a texture of size x size, clearing to white.</summary>
    private static RenderTexture WhiteProbe(World world, int size)
    {
        var rt = new RenderTexture(size, size);
        // The object is left unturned at the origin, so tests can place things by their distance
        // along Z. Setting TargetTexture is also what lets them reach this camera through
        // rt.Camera.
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
        // Made and disposed inside the callback, so the world lives only while the window is open.
        using var world = new World(1);
        // Fog would tint distant surfaces and break the exact colour comparisons.
        world.Render.FogEnabled = false;
        body(world);
    });
}
