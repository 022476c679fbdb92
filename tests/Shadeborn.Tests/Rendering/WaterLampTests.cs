using System.Numerics;
using Shadeborn.Desktop.Rendering;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Scene;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Rendering;

/// <summary>Lamps on water: read back from the GL, a water plane seen from above under a red lamp that reaches it
/// and a green one that does not; and which of the island's lamps are taken to reach water.</summary>
public sealed class WaterLampTests
{
    private readonly ITestOutputHelper output;

    public WaterLampTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void Water_is_lit_by_the_lamps_that_reach_it_and_by_no_other()
    {
        InWindow.Run(output, 320, 180, "water lamp read-back", () =>
        {
            using var renderer = new DesktopRenderer();
            foreach (int quality in new[] { 0, 1, 2 })
            {
                var dark = Centre(renderer, quality, red: false, green: false);
                var red = Centre(renderer, quality, red: true, green: false);
                Assert.True(red.R > dark.R + 0.1f, $"q{quality}: the red lamp did not light the water ({dark.R} -> {red.R})");
                // The green lamp is taken to stand clear of the water: it must add nothing, and must not take the red lamp's place.
                var both = Centre(renderer, quality, red: true, green: true);
                Assert.True(MathF.Abs(both.G - red.G) <= 3f / 255f, $"q{quality}: a lamp that reaches no water lit it ({red.G} -> {both.G})");
                Assert.True(MathF.Abs(both.R - red.R) <= 3f / 255f, $"q{quality}: the red lamp's light changed beside the green one ({red.R} -> {both.R})");
            }
        });
    }

    private static Color Centre(DesktopRenderer renderer, int quality, bool red, bool green)
    {
        using var world = new World(1);
        world.Render.QualityLevel = quality;
        world.Render.FogEnabled = false;
        world.Render.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
        world.CreateObject("Water").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Plane(40f, 40f, 4);
            r.SharedMaterial = new Material(ShaderKind.Water, "Water") { RenderQueue = 1 };
        });
        // Made first, the green lamp is picked first among lamps whose range holds the eye.
        if (green) Lamp(world, new Vector3(0f, 5f, 0f), Color.Green, reachesWater: false);
        if (red) Lamp(world, new Vector3(0f, 1.5f, 0f), Color.Red, reachesWater: true);
        var rt = new RenderTexture(4, 4);
        var cam = world.CreateObject("Probe", new Vector3(0f, 6f, 0.01f)).AddComponent<Camera>(c =>
        {
            c.TargetTexture = rt;
            c.ClearMode = CameraClear.SolidColor;
            c.ClearColor = Color.Black;
            c.FieldOfView = 10f;
        });
        cam.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        world.Step(1f / 60f);
        renderer.DrawFrame(world);
        rt.ReadPixels();
        return rt.GetPixel(2, 2);
    }

    private static void Lamp(World world, Vector3 at, Color color, bool reachesWater) =>
        world.CreateObject("Lamp", at).AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = color;
            l.Range = 9f;
            l.Intensity = 2f;
            l.ReachesWater = reachesWater;
        });

    [Fact]
    public void Island_lamps_reach_water_only_where_it_lies_in_their_range()
    {
        var layout = LayoutCache.Get(1);
        var t = layout.Terrain;
        // The highest ground, and a point of open sea off the island's edge.
        var top = Vector3.Zero;
        for (float x = t.Origin.X; x <= t.Origin.X + t.SizeX; x += 4f)
            for (float z = t.Origin.Z; z <= t.Origin.Z + t.SizeZ; z += 4f)
                if (t.HeightAt(x, z) > top.Y) top = new Vector3(x, t.HeightAt(x, z), z);
        var sea = new Vector3(t.Origin.X + 2f, 0f, t.Origin.Z + 2f);
        Assert.True(layout.IsUnderWater(sea.X, sea.Z), "the island's corner is expected to be sea");
        Assert.True(LampStep.ReachesWater(layout, sea + new Vector3(0f, 3f, 0f), LampStep.LampRange), "a lamp over the sea");
        Assert.False(LampStep.ReachesWater(layout, sea + new Vector3(0f, LampStep.LampRange + 0.5f, 0f), LampStep.LampRange), "a lamp out of range above the sea");
        Assert.False(LampStep.ReachesWater(layout, top + new Vector3(0f, 3f, 0f), LampStep.LampRange), $"a lamp on the highest ground {top}");
        // A lamp a few metres inland of the sea, reaching it sideways.
        var shore = sea;
        while (layout.IsUnderWater(shore.X, shore.Z)) shore += new Vector3(1f, 0f, 1f);
        shore += new Vector3(3f, 0f, 3f);
        Assert.True(LampStep.ReachesWater(layout, new Vector3(shore.X, t.HeightAt(shore.X, shore.Z) + 2f, shore.Z), LampStep.LampRange), $"a lamp near the shore at {shore}");
    }
}
