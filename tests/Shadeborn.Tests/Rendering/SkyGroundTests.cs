using System.Numerics;
using Shadeborn.Desktop.Rendering;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Rendering;

/// <summary>
/// The sky dome leaves out what the ground under it always covers, and nothing else: read back from
/// the GL with nothing drawn but the sky over a magenta clear, so a pixel the dome skipped shows magenta.
/// The ground box spans x and z from -100 to 100 with its floor at -20; the eye stands 10 m inside its
/// +z side, 30 m above the floor.
/// </summary>
public sealed class SkyGroundTests
{
    private readonly ITestOutputHelper output;

    public SkyGroundTests(ITestOutputHelper output) { this.output = output; }

    private static readonly Color Clear = new(1f, 0f, 1f);
    private static readonly Bounds Ground = Bounds.FromCenterSize(new Vector3(0f, -5f, 0f), new Vector3(200f, 30f, 200f));
    private static readonly Vector3 Eye = new(0f, 10f, 90f);

    [Fact]
    public void Sky_is_drawn_wherever_a_view_can_pass_the_ground_and_only_there()
    {
        InWindow.Run(output, 320, 180, "sky ground read-back", () =>
        {
            using var renderer = new DesktopRenderer();
            var cases = new (string what, Bounds? ground, Vector3 eye, float turn, float down, bool sky)[]
            {
                ("above the horizon", Ground, Eye, 180f, -20f, true),
                // 30° down towards the near side: the view leaves over the side 10 m off, before the floor.
                ("steep towards the near side", Ground, Eye, 0f, 30f, true),
                // Nearly along the near side, 2 m off it, 70 m above the floor: between two of the dome's corners.
                ("steep, along the near side", Ground, new Vector3(0f, 50f, 98f), 84.4f, 72f, true),
                ("just below the horizon towards the far side", Ground, Eye, 180f, 3f, true),
                // Towards the far side (190 m, 120 drawn at low) the floor is met first: no sky is drawn.
                ("steep towards the far side", Ground, Eye, 180f, 30f, false),
                ("straight down", Ground, Eye, 0f, 89f, false),
                ("straight down without ground", null, Eye, 0f, 89f, true),
                ("straight down beside the ground", Ground, new Vector3(0f, 10f, 110f), 0f, 89f, true),
                ("straight down below the floor", Ground, new Vector3(0f, -30f, 0f), 0f, 89f, true),
            };
            foreach (var c in cases)
            {
                var seen = Centre(renderer, c.ground, c.eye, c.turn, c.down);
                bool magenta = seen.R > 0.9f && seen.G < 0.1f && seen.B > 0.9f;
                Assert.True(magenta != c.sky, $"{c.what}: {(c.sky ? "expected sky" : "expected no sky")}, read {seen}");
            }
        });
    }

    /// <summary>The middle pixel of a narrow view: turn about the vertical from +z (towards +x), degrees down from level.</summary>
    private static Color Centre(DesktopRenderer renderer, Bounds? ground, Vector3 eye, float turn, float down)
    {
        using var world = new World(1);
        world.Render.QualityLevel = 0;
        world.Render.FogEnabled = false;
        world.Render.SkyMaterial = new Material(ShaderKind.Sky);
        world.Render.SkyGround = ground;
        var rt = new RenderTexture(8, 8);
        float yaw = turn * MathF.PI / 180f, pitch = down * MathF.PI / 180f;
        var look = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        var cam = world.CreateObject("Probe", eye).AddComponent<Camera>(c =>
        {
            c.TargetTexture = rt;
            c.ClearColor = Clear;
            c.FieldOfView = 4f;
            c.Far = 1000f;
        });
        cam.Transform.LookAt(eye + look, MathF.Abs(look.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        world.Step(1f / 60f);
        renderer.DrawFrame(world);
        rt.ReadPixels();
        return rt.GetPixel(4, 4);
    }
}
