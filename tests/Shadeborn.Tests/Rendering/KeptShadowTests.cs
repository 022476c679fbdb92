/*
 * Draws a small scene in a real window and judges the sun's shadow by comparing the brightness of
 * the left and right thirds of a screenshot. InWindow.Run opens the window and runs the whole test
 * body inside it, or skips the body when there is no display. The local Halves steps, draws and
 * captures frames, and MeanLuma averages a strip of the picture. The stages share one block and
 * one renderer and run in order, since each starts from the shadow state the last one left.
 */
using System.Numerics;
using Shadeborn.Desktop.Rendering;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Rendering;

/// <summary>
/// The sun's shadows of casters that stand still are kept from frame to frame; whatever changes about a
/// caster must still show at once. A block above a downward camera (so only its shadow is seen) is
/// settled, moved, left to settle again and hidden, and each time the darker half of the ground is read.
/// </summary>
public sealed class KeptShadowTests
{
    private readonly ITestOutputHelper output;

    public KeptShadowTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void A_kept_shadow_follows_its_caster_when_it_moves_settles_or_hides()
    {
        InWindow.Run(output, 320, 180, "kept shadows", () =>
        {
            using var world = new World(1);
            world.Render.FogEnabled = false;
            world.Render.QualityLevel = 2;
            var down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            var white = new Material(ShaderKind.Lit) { Color = Color.White };
            var ground = world.CreateObject("Ground", new Vector3(0f, -0.5f, 0f));
            ground.Transform.LocalScale = new Vector3(80f, 1f, 80f);
            ground.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(); r.SharedMaterial = white; });
            var sun = world.CreateObject("Sun");
            sun.Transform.LocalRotation = down;
            sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Shadows = LightShadows.Hard; });
            var eye = world.CreateObject("Eye", new Vector3(0f, 10f, 0f));
            eye.Transform.LocalRotation = down;
            eye.AddComponent<Camera>(c => { c.ClearMode = CameraClear.SolidColor; c.ClearColor = Color.Black; });
            // The camera at y = 10 looks straight down and the block's underside is at 14 - 3 =
            // 11, behind it. Negative x falls on the left of the picture.
            var block = world.CreateObject("Block", new Vector3(-6f, 14f, 0f)).AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(6f); r.SharedMaterial = white; });
            // Disposed when the body ends, before InWindow.Run closes the window it draws in.
            using var renderer = new DesktopRenderer();
            var shot = Path.Combine(Path.GetTempPath(), $"shadeborn-kept-shadow-{Environment.ProcessId}.png");

            (float left, float right) Halves(int frames)
            {
                // These frames only let the shadow state advance. With frames = 0, the one frame
                // drawn before the reading is the captured one, so a change made just before the
                // call must already show in it.
                for (int i = 0; i < frames; i++) { world.Step(1f / 60f); renderer.DrawFrame(world); }
                // Asks for the capture first; the DrawFrame below writes the file that is then
                // decoded.
                renderer.TakeScreenshot(shot);
                world.Step(1f / 60f);
                renderer.DrawFrame(world);
                var (w, h, px) = PngProbe.Decode(File.ReadAllBytes(shot));
                File.Delete(shot);
                return (MeanLuma(px, w, h, 0, w / 3), MeanLuma(px, w, h, w - w / 3, w));
            }

            var settled = Halves(ShadowCasters.SettleFrames + 5);
            Assert.True(settled.left < settled.right * 0.8f, $"settled: the shadow should darken the left, read {settled}");

            block.Transform.LocalPosition = new Vector3(6f, 14f, 0f);
            var moved = Halves(0);
            Assert.True(moved.right < moved.left * 0.8f, $"moved: the shadow should follow to the right at once, read {moved}");

            var resettled = Halves(ShadowCasters.SettleFrames + 5);
            Assert.True(resettled.right < resettled.left * 0.8f, $"settled again: the shadow should stay on the right, read {resettled}");

            block.Visible = false;
            var hidden = Halves(0);
            Assert.True(MathF.Abs(hidden.left - hidden.right) < hidden.left * 0.05f, $"hidden: no shadow should remain, read {hidden}");

            // A caster that keeps moving is drawn afresh over the kept layer every frame, and where it was is put back.
            block.Visible = true;
            // Only the drawing matters here: the block, visible again at x = 6, has to settle
            // before it starts to move.
            Halves(ShadowCasters.SettleFrames + 5);
            void Shift(float x, int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    // Alternates between x and x + 0.05, so Shift(-6, 3) places the block at -6,
                    // -5.95 and -6.
                    block.Transform.LocalPosition = new Vector3(x + (i % 2) * 0.05f, 14f, 0f);
                    world.Step(1f / 60f);
                    renderer.DrawFrame(world);
                }
            }
            Shift(-6f, 3);
            // Counted after the first three moving frames, so any redraw caused by the block
            // leaving the kept layer is already included. The ten frames that follow must add
            // none.
            int layers = renderer.ShadowLayerDraws;
            Shift(-6f, 3);
            Shift(0f, 3);
            Shift(6f, 3);
            // Differs from the 6 where the last Shift ended, so the block still counts as moving
            // in the captured frame.
            block.Transform.LocalPosition = new Vector3(6.1f, 14f, 0f);
            var moving = Halves(0);
            Assert.Equal(layers, renderer.ShadowLayerDraws);
            Assert.True(renderer.MovingShadowCasters == 1, $"the block should still be drawn as moving, {renderer.MovingShadowCasters} casters were");
            Assert.True(moving.right < moving.left * 0.8f, $"moving: the shadow should be on the right only, read {moving}");
            // The left third with the block hidden serves as the measure of fully lit ground.
            Assert.True(MathF.Abs(moving.left - hidden.left) < hidden.left * 0.05f, $"moving: where the block was should be lit again, read {moving} against {hidden}");
        });
    }

    /// <summary>
    /// Averages over columns x0 up to but not including x1 and the middle half of the rows, for
    /// example rows 45 to 134 of 180. The strip must not be empty, as the sum is divided by its
    /// pixel count.
    /// </summary>
    private static float MeanLuma(uint[] px, int w, int h, int x0, int x1)
    {
        double sum = 0;
        int n = 0;
        for (int y = h / 4; y < h - h / 4; y++)
            for (int x = x0; x < x1; x++)
            {
                uint c = px[y * w + x];
                // Red sits in bits 16 to 23, green in 8 to 15 and blue in the lowest eight; the
                // top byte is ignored.
                sum += 0.299 * (c >> 16 & 255) + 0.587 * (c >> 8 & 255) + 0.114 * (c & 255);
                n++;
            }
        return (float)(sum / n);
    }
}
