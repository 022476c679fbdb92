/*
 * Builds a small HUD of a panel, text, a fill bar and two sprites in a real window, then changes
 * it step by step. After each change it takes two screenshots, one drawn with whatever the
 * renderer has kept and one drawn straight after UiRenderer.Invalidate, and compares them pixel by
 * pixel. The checks share one world and one "last" frame, so their order matters: each starts from
 * the state the previous one left. Renderer state is static and is unloaded at the end.
 */
using System.Numerics;
using Raylib_cs;
using Shadeborn.Desktop.Ui;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Tests.Rendering;
using Xunit;
using Xunit.Abstractions;
using EngineColor = Shadeborn.Engine.Rendering.Color;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Tests.UI;

/// <summary>The HUD drawn from its kept layer shows what drawing it all afresh shows, after every kind of change.</summary>
public sealed class HudLayerWindowTests
{
    private const int W = 640, H = 360;
    private readonly ITestOutputHelper output;

    public HudLayerWindowTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void The_kept_layer_matches_a_fresh_draw_after_each_change()
    {
        // The whole scenario runs inside the window callback because drawing, reading the screen
        // and unloading the renderer need the open window.
        InWindow.Run(output, W, H, "hud layer", () =>
        {
            try
            {
                using var world = new World(1);
                var canvas = world.CreateCanvas("Hud");
                var panel = canvas.CreateWidget("Panel", UiBuild.LowerLeft, new Vector2(60, 60), new Vector2(700, 420));
                panel.AddComponent<Panel>(p => { p.color = new EngineColor(0.1f, 0.2f, 0.6f, 0.7f); p.cornerRadius = 40f; p.outlineWidth = 8f; p.outlineColor = EngineColor.White; });
                var label = canvas.CreateWidget("Label", UiBuild.LowerLeft, new Vector2(100, 350), new Vector2(600, 100)).AddComponent<Text>(t => { t.text = "Level 1"; t.fontSize = 72f; t.shadow = true; });
                var bar = canvas.CreateWidget("Bar", UiBuild.LowerLeft, new Vector2(100, 200), new Vector2(600, 80)).AddComponent<UiImage>(i =>
                {
                    i.sprite = SpriteFactory.RoundedRect(236, 76, 38f);
                    i.color = EngineColor.Red;
                    i.fillMethod = FillMethod.Horizontal;
                    i.fillAmount = 0.5f;
                });
                var badge = SpriteFactory.Circle(128);
                var icon = canvas.CreateWidget("Icon", UiBuild.LowerLeft, new Vector2(1300, 600), new Vector2(250, 250));
                icon.AddComponent<UiImage>(i => i.sprite = badge);
                var handle = canvas.CreateWidget("Handle", UiBuild.LowerLeft, new Vector2(1300, 100), new Vector2(200, 200));
                handle.AddComponent<UiImage>(i => { i.sprite = SpriteFactory.Circle(128); i.color = new EngineColor(1f, 1f, 1f, 0.8f); });
                world.Step(1f / 60f);

                // Baseline for the first check. From here on "last" holds the previous kept frame,
                // against which visible change is counted.
                var last = Frame(world, W, H);
                // Order matters: the kept frame must be drawn before Invalidate, or both frames
                // would be fresh and the comparison would prove nothing. Pass shows as false when
                // the change should leave the picture as it was.
                void Check(string change, Action act, bool shows = true, int w = W, int h = H)
                {
                    act();
                    world.Step(1f / 60f);
                    var kept = Frame(world, w, h);
                    UiRenderer.Invalidate();
                    var fresh = Frame(world, w, h);
                    int worst = 0, changed = 0;
                    for (int i = 0; i < kept.Length; i++)
                    {
                        worst = Math.Max(worst, Diff(kept[i], fresh[i]));
                        if (Diff(kept[i], last[i]) > 8) changed++;
                    }
                    // Up to 3 of 255 levels per channel are allowed between the two ways of
                    // drawing.
                    Assert.True(worst <= 3, $"{change}: the kept layer differs from a fresh draw by {worst} levels");
                    // Guards against an empty pass: if the change never reached the screen, kept
                    // and fresh would still agree. More than 50 pixels must differ from the last
                    // frame by over 8 levels.
                    if (shows) Assert.True(changed > 50, $"{change}: only {changed} pixels changed on screen");
                    last = kept;
                }

                Check("nothing", () => { }, shows: false);
                Check("text", () => label.text = "Level 12");
                Check("bar fill", () => bar.fillAmount = 0.9f);
                // Moved every frame, the handle is drawn live over the layer, then comes to rest in it.
                void Move() => handle.GetComponent<RectTransform>()!.anchoredPosition += new Vector2(-60, 20);
                Check("handle moved once", Move);
                // Draws three moved frames without Invalidate, unlike Check, so the renderer sees
                // the handle move in consecutive frames. "last" is renewed so that the next check
                // counts only its own move.
                for (int i = 0; i < 3; i++) { Move(); world.Step(1f / 60f); last = Frame(world, W, H); }
                Check("handle moving", Move);
                // Draws KeepLiveFrames + 2 frames with the handle still, which takes it past the
                // limit before the resting state is compared.
                for (int i = 0; i <= LiveItems.KeepLiveFrames + 1; i++) Frame(world, W, H);
                Check("handle at rest", () => { }, shows: false);
                Check("hidden", () => icon.SetActive(false));
                Check("shown", () => icon.SetActive(true));
                // New colours under the same coverage: the same triangles, other pixels on the atlas.
                Check("sprite rewritten", () =>
                {
                    // Clears only the first byte of each four-byte texel. Alpha, the fourth,
                    // stays, so the sprite's shape is unchanged.
                    for (int i = 0; i < badge.Pixels.Length; i += 4) badge.Pixels[i] = 0;
                    badge.MarkChanged();
                });
                Check("interface scale", () => world.Ui.UiScale = 1.25f);
                // Only the size the HUD is fitted to is halved, to 320 × 180. The window and the
                // screenshot stay 640 × 360, so the frames remain comparable.
                Check("smaller window", () => { }, w: W / 2, h: H / 2);
            }
            finally
            {
                UiRenderer.Unload();
            }
        });
    }

    /// <summary>
    /// Largest difference in the three low bytes of two packed pixels; the top byte is ignored. For
    /// 0x102030 and 0x102530 the bytes differ by 0, 5 and 0, giving 5. The casts to int keep the
    /// subtraction from wrapping below zero.
    /// </summary>
    private static int Diff(uint a, uint b)
    {
        int worst = 0;
        for (int s = 0; s < 24; s += 8) worst = Math.Max(worst, Math.Abs((int)((a >> s) & 255) - (int)((b >> s) & 255)));
        return worst;
    }

    /// <summary>Draws the interface over a grey window, the HUD fitted to <paramref name="w"/> × <paramref name="h"/>, and reads the window back.</summary>
    private static uint[] Frame(World world, int w, int h)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(90, 110, 70, 255));
        UiRenderer.Draw(world.Ui, w, h);
        // Raylib batches its draw calls, so the batch is flushed before the screen is read, or the
        // last shapes could be missing.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var path = Path.Combine(Path.GetTempPath(), $"shadeborn-hud-{Environment.ProcessId}.png");
        try
        {
            Assert.True(Raylib.ExportImage(image, path));
        }
        finally
        {
            // The image is freed and the frame ended even when the export fails, so BeginDrawing
            // is always paired.
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
        }
        var (pw, ph, px) = PngProbe.Decode(File.ReadAllBytes(path));
        File.Delete(path);
        Assert.Equal((W, H), (pw, ph));
        return px;
    }
}
