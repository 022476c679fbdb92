/*
 * Opens a raylib window, fills a World with a sample HUD canvas, steps and draws it for a set
 * number of frames, and exports the last one as a PNG. Run owns the window and the loop: each
 * frame it feeds the scripted pointer, steps the world, then lets UiRenderer draw world.Ui over a
 * gradient. Build only adds widgets to the world it is given and makes no raylib call itself. Its
 * private helpers create the repeated groups: status bars, round buttons, cooldown wipes and
 * labels.
 */
using System.Numerics;
using Raylib_cs;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using EngineColor = Shadeborn.Engine.Rendering.Color;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Desktop.Ui;

/// <summary>
/// A look at the interface drawing: a HUD-like canvas (bars, buttons, icons, a slider, a toggle, a
/// scrolling list, the joystick pushed by a scripted finger) over a plain backdrop, saved as a PNG.
/// </summary>
public static class UiDemo
{
    /// <summary>
    /// The picture is taken when f reaches frames - 1, so zero frames write no file. The finger
    /// stops moving at f = 10; with fewer than 11 frames the picture catches it on the way.
    /// </summary>
    public static void Run(string screenshotPath, int width = 1280, int height = 720, int frames = 20)
    {
        // The multisampling hint is read when the window is created, so it has to come before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Shadeborn UI");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Cannot open a window: no display is available.");
        // Entered only once the window is ready, so the finally block never closes a window that
        // failed to open.
        try
        {
            // Declared inside the try, so the world is disposed before the finally block unloads
            // the renderer and closes the window.
            using var world = new World(7);
            Build(world);
            for (int f = 0; f < frames; f++)
            {
                // A finger holds the joystick up and to the right.
                world.Input.SetPointer(3, 330f + Math.Min(f, 10) * 9f, 330f + Math.Min(f, 10) * 6f, f > 1);
                // The pointer is set first so this step sees it. It is passed as down from f = 2,
                // at (348, 342), and rests at (420, 390) from f = 10. The fixed time step keeps
                // the result independent of how fast frames are drawn.
                world.Step(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.DrawRectangleGradientV(0, 0, width, height, new Color(58, 92, 120, 255), new Color(122, 140, 104, 255));
                UiRenderer.Draw(world.Ui, width, height);
                if (f == frames - 1)
                {
                    // Raylib queues draws in a batch; without this flush the screen read below
                    // could miss the last of them. The read also has to come before EndDrawing
                    // swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    var shot = Raylib.LoadImageFromScreen();
                    // The full path is taken first because a bare file name has no directory part;
                    // it then resolves to the current directory.
                    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(screenshotPath))!);
                    Raylib.ExportImage(shot, screenshotPath);
                    // The image's pixels are native memory that the garbage collector does not
                    // free.
                    Raylib.UnloadImage(shot);
                }
                Raylib.EndDrawing();
            }
        }
        finally
        {
            // GPU resources must go while the GL context still exists, and CloseWindow destroys
            // it. This also runs when a frame throws.
            UiRenderer.Unload();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The test canvas.</summary>
    public static void Build(World world)
    {
        // Offsets count y upward from the anchor, so widgets on an upper edge take negative y to
        // move inward and those on a lower edge positive y.
        var canvas = world.CreateCanvas("HUD");
        var dark = new EngineColor(0.06f, 0.07f, 0.1f, 0.72f);
        var gold = EngineColor.FromHex("#F2C14E");

        // Player status, upper left.
        var status = canvas.CreateWidget("Status", UiBuild.UpperLeft, new Vector2(30, -30), new Vector2(560, 236));
        status.AddComponent<Panel>(p => { p.color = dark; p.cornerRadius = 22; p.outlineColor = new EngineColor(1, 1, 1, 0.15f); p.outlineWidth = 3; });
        Bar(status, "Health", 0, SpriteFactory.Heart(64), EngineColor.FromHex("#E0474C"), 0.72f);
        Bar(status, "Mana", 1, SpriteFactory.Drop(64), EngineColor.FromHex("#4C8DF0"), 0.45f);
        Bar(status, "Exp", 2, SpriteFactory.Star(64), gold, 0.3f);
        var level = status.CreateWidget("LevelText", UiBuild.LowerLeft, new Vector2(22, 14), new Vector2(300, 40));
        level.AddComponent<Text>(t => { t.text = "Level : 3"; t.fontSize = 30; t.bold = true; t.alignment = TextAlignment.MiddleLeft; t.color = gold; });

        // Pause and settings, upper right.
        RoundButton(canvas, "PauseButton", UiBuild.UpperRight, new Vector2(-30, -30), 110, SpriteFactory.Pause(96), dark);
        RoundButton(canvas, "SettingsButton", UiBuild.UpperRight, new Vector2(-160, -30), 110, SpriteFactory.Gear(96), dark);

        // Actions, lower right: attack, jump, roll, sprint, bow, skills with cooldown wipes.
        var attack = RoundButton(canvas, "AttackButton", UiBuild.LowerRight, new Vector2(-70, 70), 230, SpriteFactory.Sword(128), new EngineColor(0.75f, 0.2f, 0.18f, 0.9f));
        _ = attack;
        RoundButton(canvas, "JumpButton", UiBuild.LowerRight, new Vector2(-330, 60), 140, SpriteFactory.Arrow(ArrowDirection.Up, 96), dark);
        RoundButton(canvas, "RollButton", UiBuild.LowerRight, new Vector2(-70, 330), 140, SpriteFactory.Arrow(ArrowDirection.Right, 96), dark);
        RoundButton(canvas, "SprintButton", UiBuild.LowerRight, new Vector2(-300, 230), 120, SpriteFactory.Flame(96), dark);
        RoundButton(canvas, "BowButton", UiBuild.LowerRight, new Vector2(-230, 390), 120, SpriteFactory.Bow(96), dark);
        var shield = RoundButton(canvas, "Skill1", UiBuild.LowerRight, new Vector2(-480, 80), 120, SpriteFactory.Shield(96), dark);
        Cooldown(shield, 0.35f);
        var star = RoundButton(canvas, "Skill2", UiBuild.LowerRight, new Vector2(-480, 230), 120, SpriteFactory.Star(96), dark);
        Cooldown(star, 0.8f);

        // Joystick, lower left.
        var stick = canvas.CreateWidget("Joystick", UiBuild.LowerLeft, new Vector2(120, 120), new Vector2(420, 420));
        // 120 + 420 / 2 = 330 on both axes, the point Run's finger starts from; move the stick and
        // the finger's path together.
        stick.AddComponent<Joystick>();

        // A notification in the upper middle.
        var note = canvas.CreateWidget("Notification", UiBuild.UpperCenter, new Vector2(0, -40), new Vector2(620, 140));
        note.AddComponent<Panel>(p => { p.color = new EngineColor(0.1f, 0.1f, 0.14f, 0.85f); p.cornerRadius = 28; p.outlineColor = gold; p.outlineWidth = 3; });
        var icon = note.CreateWidget("Icon", UiBuild.MiddleLeft, new Vector2(24, 0), new Vector2(92, 92));
        icon.AddComponent<UiImage>(i => { i.sprite = SpriteFactory.Star(96); i.color = gold; i.preserveAspect = true; });
        // Insets of 130 clear the icon, which ends at 24 + 92 = 116. Of the note's 140 units the
        // heading keeps 140 - 70 - 10 = 60 and the body 140 - 12 - 72 = 56, in bands that do not
        // overlap.
        var heading = note.CreateStretched("Heading", 130, 70, 20, 10);
        heading.AddComponent<Text>(t => { t.text = "Level Up"; t.fontSize = 44; t.bold = true; t.alignment = TextAlignment.MiddleLeft; t.color = gold; });
        var body = note.CreateStretched("Body", 130, 12, 20, 72);
        body.AddComponent<Text>(t => { t.text = "You Have Leveled Up Your Current Level is 3"; t.fontSize = 26; t.alignment = TextAlignment.MiddleLeft; });

        // Settings card, centre right: slider, toggle, a scrolling list.
        var card = canvas.CreateWidget("SettingsCard", UiBuild.Center, new Vector2(-30, -60), new Vector2(620, 560));
        card.AddComponent<Panel>(p => { p.color = dark; p.cornerRadius = 24; });
        var title = card.CreateWidget("Title", UiBuild.UpperCenter, new Vector2(0, -18), new Vector2(560, 56));
        title.AddComponent<Text>(t => { t.text = "Settings"; t.fontSize = 42; t.bold = true; t.shadow = true; });
        Label(card, "MusicLabel", new Vector2(40, -100), "Music");
        var slider = card.CreateWidget("Music", UiBuild.UpperLeft, new Vector2(220, -100), new Vector2(340, 50));
        slider.AddComponent<Slider>(s => s.value = 0.6f);
        Label(card, "SoundLabel", new Vector2(40, -170), "Sound");
        var toggle = card.CreateWidget("SoundToggle", UiBuild.UpperLeft, new Vector2(220, -170), new Vector2(60, 50));
        toggle.AddComponent<Toggle>(t => t.isOn = true);

        var list = card.CreateWidget("Skills", UiBuild.UpperLeft, new Vector2(30, -250), new Vector2(560, 280));
        list.AddComponent<Panel>(p => { p.color = new EngineColor(1, 1, 1, 0.06f); p.cornerRadius = 14; });
        list.AddComponent<ScrollList>();
        // Six rows of 74, five gaps of 10 and 12 of padding at both ends make 518, more than the
        // list's 280, so there is something to scroll.
        list.AddComponent<VerticalLayout>(l => { l.spacing = 10; l.paddingTop = l.paddingBottom = l.paddingLeft = l.paddingRight = 12; });
        string[] names = { "Fire Ball", "Ice Shield", "Healing Light", "Thunder Strike", "Whirlwind", "Meteor" };
        for (int i = 0; i < names.Length; i++)
        {
            // All rows are created at the same position; the list's VerticalLayout is what spreads
            // them out.
            var row = list.CreateWidget("Row" + i, UiBuild.UpperLeft, Vector2.Zero, new Vector2(100, 74));
            row.AddComponent<Panel>(p => { p.color = new EngineColor(0.2f, 0.22f, 0.3f, 0.9f); p.cornerRadius = 12; });
            var ri = row.CreateWidget("Icon", UiBuild.MiddleLeft, new Vector2(12, 0), new Vector2(54, 54));
            ri.AddComponent<UiImage>(img => { img.sprite = SpriteFactory.Flame(64); img.color = EngineColor.FromHex("#FF9A3C"); });
            var rt = row.CreateStretched("Name", 80, 0, 130, 0);
            // The lambda captures i, which all passes of the loop share, so it must run before i
            // advances: called after the loop it would read names[6] and throw.
            rt.AddComponent<Text>(t => { t.text = names[i]; t.fontSize = 30; t.alignment = TextAlignment.MiddleLeft; });
            var up = row.CreateWidget("Upgrade", UiBuild.MiddleRight, new Vector2(-12, 0), new Vector2(110, 50));
            up.AddComponent<Panel>(p => { p.color = new EngineColor(0.3f, 0.6f, 0.3f); p.cornerRadius = 10; });
            up.AddComponent<Button>();
            var ut = up.CreateStretched("Label");
            ut.AddComponent<Text>(t => { t.text = "Upgrade"; t.fontSize = 22; t.bold = true; });
        }
        // Row 0 spans 12 to 86 in the content, so 40 stops partway through it, well within the 518
        // - 280 = 238 available.
        list.GetComponent<ScrollList>()!.scrollOffset = 40;
    }

    private static void Bar(SceneObject parent, string name, int row, Sprite icon, EngineColor color, float fill)
    {
        // Rows 0, 1 and 2 start at -28, -84 and -140. A fourth would end at 196 + 44 = 240, past
        // the status panel's height of 236.
        float y = -28 - row * 56;
        var ic = parent.CreateWidget(name + "Icon", UiBuild.UpperLeft, new Vector2(22, y), new Vector2(44, 44));
        ic.AddComponent<UiImage>(i => { i.sprite = icon; i.color = color; });
        // The 8 centres the 28-high track on the 44-high icon, (44 - 28) / 2; the label's 4 does
        // the same for its height of 36.
        var back = parent.CreateWidget(name + "Back", UiBuild.UpperLeft, new Vector2(80, y - 8), new Vector2(300, 28));
        back.AddComponent<Panel>(p => { p.color = new EngineColor(1, 1, 1, 0.12f); p.cornerRadius = 8; });
        var bar = back.CreateStretched(name + "Fill");
        // The sprite repeats the track's size and corner radius, so the fill's outline matches it;
        // change them together.
        bar.AddComponent<UiImage>(i => { i.sprite = SpriteFactory.RoundedRect(300, 28, 8); i.color = color; i.fillMethod = FillMethod.Horizontal; i.fillAmount = fill; });
        var label = parent.CreateWidget(name + "Text", UiBuild.UpperLeft, new Vector2(392, y - 4), new Vector2(160, 36));
        // The cast drops fractions, so 0.299 would read 29. The text is composed once and does not
        // follow later changes of fillAmount.
        label.AddComponent<Text>(t => { t.text = $"{(int)(fill * 100)} / 100"; t.fontSize = 24; t.alignment = TextAlignment.MiddleLeft; });
    }

    private static SceneObject RoundButton(SceneObject parent, string name, Vector2 anchor, Vector2 pos, float size, Sprite icon, EngineColor back)
    {
        // The disc's widget carries the Button, while ring and icon are children that ignore
        // raycasts, so presses land on the disc. It is returned so that a caller can add more
        // children, as Cooldown needs.
        var b = parent.CreateWidget(name, anchor, pos, new Vector2(size, size));
        b.AddComponent<UiImage>(i => { i.sprite = SpriteFactory.Circle(256); i.color = back; });
        b.AddComponent<Button>();
        var ring = b.CreateStretched("Ring");
        ring.AddComponent<UiImage>(i => { i.sprite = SpriteFactory.Ring(256, 0.05f); i.color = new EngineColor(1, 1, 1, 0.35f); i.raycastTarget = false; });
        // Insets scale with the button and leave the icon 56% of its side: 230 gives 50.6 per edge
        // and an icon of 128.8.
        var ic = b.CreateStretched("Icon", size * 0.22f, size * 0.22f, size * 0.22f, size * 0.22f);
        ic.AddComponent<UiImage>(i => { i.sprite = icon; i.raycastTarget = false; i.preserveAspect = true; });
        return b;
    }

    private static void Cooldown(SceneObject button, float remaining)
    {
        var wipe = button.CreateStretched("Cooldown");
        wipe.AddComponent<UiImage>(i =>
        {
            // The same circle as RoundButton's disc, stretched over the whole button, so the
            // wipe's edge follows the disc's.
            i.sprite = SpriteFactory.Circle(256);
            i.color = new EngineColor(0, 0, 0, 0.55f);
            i.fillMethod = FillMethod.Radial;
            // A share of the full circle from 0 to 1; nothing here counts it down, so it stays as
            // given.
            i.fillAmount = remaining;
            // The wipe covers the button, so it has to let presses through.
            i.raycastTarget = false;
        });
    }

    private static void Label(SceneObject parent, string name, Vector2 pos, string text)
    {
        // From x = 40 the label ends at 210, just short of the controls at 220. Its height of 50
        // equals theirs, so a shared y lines them up.
        var l = parent.CreateWidget(name, UiBuild.UpperLeft, pos, new Vector2(170, 50));
        l.AddComponent<Text>(t => { t.text = text; t.fontSize = 32; t.alignment = TextAlignment.MiddleLeft; });
    }
}
