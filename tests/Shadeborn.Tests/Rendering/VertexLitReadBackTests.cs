using System.Numerics;
using Shadeborn.Desktop.Rendering;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Rendering;

/// <summary>
/// The per-corner lit programs read back from the GL: a wall filling a small view, drawn as separate
/// faces and as faces sharing corners (one colour a face, or colours per corner), under known light.
/// </summary>
public sealed class VertexLitReadBackTests
{
    private readonly ITestOutputHelper output;

    public VertexLitReadBackTests(ITestOutputHelper output) { this.output = output; }

    private static readonly Color Albedo = new(0.8f, 0.5f, 0.25f);
    private static readonly Color Ambient = new(0.5f, 0.5f, 0.5f);
    private static readonly Color Fog = new(0.2f, 0.6f, 0.9f);

    [Fact]
    public void Walls_show_the_same_light_however_their_faces_are_built()
    {
        InWindow.Run(output, 320, 180, "vertex-lit read-back", () =>
        {
            using var renderer = new DesktopRenderer();
            foreach (var kind in new[] { "separate faces", "face colours", "corner colours" })
            foreach (var quality in new[] { 0, 2 })
            {
                // The wall faces the camera (normal across the view): ambient light gives it 0.8 of the ambient colour.
                var plain = Centre(renderer, kind, quality, fogDensity: 0f, lamp: false);
                Near(Albedo.R * Ambient.R * 0.8f, plain.R, $"{kind} q{quality} red");
                Near(Albedo.G * Ambient.G * 0.8f, plain.G, $"{kind} q{quality} green");
                Near(Albedo.B * Ambient.B * 0.8f, plain.B, $"{kind} q{quality} blue");

                var fogged = Centre(renderer, kind, quality, fogDensity: 2f, lamp: false);
                Near(Fog.R, fogged.R, $"{kind} q{quality} fogged red");
                Near(Fog.G, fogged.G, $"{kind} q{quality} fogged green");
                Near(Fog.B, fogged.B, $"{kind} q{quality} fogged blue");

                // A red lamp before the wall adds red only.
                var lit = Centre(renderer, kind, quality, fogDensity: 0f, lamp: true);
                Assert.True(lit.R > plain.R + 0.1f, $"{kind} q{quality}: the lamp did not light the wall ({plain.R} -> {lit.R})");
                Near(plain.G, lit.G, $"{kind} q{quality} lamp-lit green");
                Near(plain.B, lit.B, $"{kind} q{quality} lamp-lit blue");
            }
        });
    }

    private static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) <= 3f / 255f, $"{what}: expected {expected:0.000}, read {actual:0.000}");

    /// <summary>The middle pixel of a 4x4 view of the wall.</summary>
    private static Color Centre(DesktopRenderer renderer, string kind, int quality, float fogDensity, bool lamp)
    {
        using var world = new World(1);
        world.Render.QualityLevel = quality;
        world.Render.AmbientColor = Ambient;
        world.Render.FogColor = Fog;
        world.Render.FogEnabled = fogDensity > 0f;
        if (fogDensity > 0f) world.Render.FogDensity = fogDensity;
        var mesh = Wall(kind);
        world.CreateObject("Wall", new Vector3(0f, 0f, 6f)).AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = new Material(ShaderKind.Lit) { Color = Color.White };
        });
        if (lamp)
            world.CreateObject("Lamp", new Vector3(0f, 0f, 2f)).AddComponent<Light>(l =>
            {
                l.Type = LightType.Point;
                l.Color = Color.Red;
                l.Range = 30f;
                l.Intensity = 1f;
            });
        var rt = new RenderTexture(4, 4);
        world.CreateObject("Probe").AddComponent<Camera>(c =>
        {
            c.TargetTexture = rt;
            c.ClearMode = CameraClear.SolidColor;
            c.ClearColor = Color.White;
        });
        world.Step(1f / 60f);
        renderer.DrawFrame(world);
        rt.ReadPixels();
        return rt.GetPixel(2, 2);
    }

    /// <summary>A box in the wall's colour, its near face just filling the view.</summary>
    private static Mesh Wall(string kind)
    {
        var box = MeshFactory.Box(new Vector3(6f, 6f, 2f));
        var coloured = new Mesh("Wall");
        coloured.Set(box.Positions, box.Normals, box.Indices, Enumerable.Repeat(Albedo, box.VertexCount).ToArray());
        if (kind == "separate faces") return coloured;
        var corners = new FlatCorners(box.TriangleCount, colored: true, withParts: false, faceColors: kind == "face colours");
        corners.AddMesh(coloured);
        return corners.ToMesh("Wall");
    }
}
