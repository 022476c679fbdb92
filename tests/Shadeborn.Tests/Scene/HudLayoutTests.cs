/*
 * Measures the laid-out rectangles of the HUD, its pop-ups, its windows and the opening story
 * across several window sizes and interface scales. Show applies a size and scale and steps the
 * world, and the tests then read each RectTransform and compare it with the screen or with other
 * rectangles through Inside and Intersect. Rectangles read before that step would belong to the
 * previous size. The widest sweeps gather their failures in a list and assert at the end, so one
 * run names the failing combinations together.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Content.Story;
using Shadeborn.Game.Shell;
using static Shadeborn.Tests.Scene.IslandSceneFixture;

namespace Shadeborn.Tests.Scene;

public sealed class HudLayoutTests
{
    /// <summary>
    /// Pixel sizes, with 800x600 as the 4:3 case beside two 16:9 ones.
    /// </summary>
    private static readonly (int w, int h)[] Windows = [(800, 600), (1280, 720), (1920, 1080)];

    /// <summary>Every interface size the settings' − and + buttons reach.</summary>
    private static IEnumerable<float> OfferedScales()
    {
        // The small margin keeps the largest scale in the loop when repeated additions drift
        // slightly above it. Rounding to a whole number of steps then removes the drift from the
        // yielded value, so with a step of 0.1 a sum of 1.3000001 comes out as 13 steps.
        for (float s = UiCanvas.MinUiScale; s <= UiCanvas.MaxUiScale + 1e-4f; s += DisplaySettingsMenu.UiScaleStep)
            yield return MathF.Round(s / DisplaySettingsMenu.UiScaleStep) * DisplaySettingsMenu.UiScaleStep;
    }

    /// <summary>
    /// The step comes after both settings because the layout has to run once before the rectangles
    /// match them.
    /// </summary>
    private static void Show(World world, int w, int h, float scale)
    {
        world.Ui.SetScreenSize(w, h);
        world.Ui.UiScale = scale;
        world.Step(Frame);
    }

    /// <summary>The gameplay panel's fixed-size parts (not the layers stretched over the whole panel).</summary>
    private static List<SceneObject> HudParts(World world) =>
        world.Find(GameplayHud.PanelName)!.Transform.Children.Select(c => c.SceneObject)
            .Where(o => o.GetComponent<RectTransform>() is { } rt && rt.anchorMin == rt.anchorMax).ToList();

    /// <summary>Raises <paramref name="count"/> long-lived pop-ups; returns the live ones.</summary>
    private static List<SceneObject> RaisePopups(World world, int count)
    {
        var handler = Game.Services.notificationHandler.instance!;
        for (int i = 0; i < count; i++)
            handler.showNotification(new Game.Services.notificationScript.NotificationData(null, "Heading " + i, "text", 1f, 60f));
        world.Step(Frame);
        // Collects the active children of the handler, not just the ones raised here, so pop-ups
        // left from an earlier call would be counted too. Callers that raise several batches must
        // remove the old ones first.
        return handler.Transform.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).ToList();
    }

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding: a left edge at -0.4 passes, one at -0.6
    /// fails.
    /// </summary>
    private static bool Inside(UiRect r, UiRect screen) =>
        r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f;

    [Fact]
    public void No_two_HUD_parts_meet_and_none_leaves_the_screen_at_any_offered_size_and_window()
    {
        using var world = Load();
        var parts = HudParts(world);
        // The parts the crowding was seen in, and the late ones added by other build steps.
        foreach (var name in new[] { StoryStep.ObjectiveBoxName, "PlayerBars", "DayClock", "WeaponButton", "SkillSlotFrame4", "InventoryBar", "AltarRestButton", "MapButton", "PauseButton" })
            Assert.Contains(parts, p => p.Name == name);

        var faults = new List<string>();
        foreach (var (w, h) in Windows)
            foreach (var scale in OfferedScales())
            {
                Show(world, w, h, scale);
                // The screen is measured in canvas units, which depend on the scale as well as the
                // window, so it is rebuilt for each combination.
                var screen = new UiRect(0f, 0f, world.Ui.Size.X, world.Ui.Size.Y);
                var rects = parts.Select(p => (p.Name, Rect: p.GetComponent<RectTransform>()!.Rect)).ToList();
                for (int i = 0; i < rects.Count; i++)
                {
                    if (!Inside(rects[i].Rect, screen)) faults.Add($"{w}x{h} at {scale:0.00}: {rects[i].Name} {rects[i].Rect} leaves the screen");
                    // Starting at i + 1 tests each pair once and keeps a part from being compared
                    // with itself.
                    for (int j = i + 1; j < rects.Count; j++)
                    {
                        var o = rects[i].Rect.Intersect(rects[j].Rect);
                        // Both sides must be positive, so parts that merely share an edge do not
                        // count as meeting.
                        if (o.Width > 0f && o.Height > 0f) faults.Add($"{w}x{h} at {scale:0.00}: {rects[i].Name} meets {rects[j].Name}");
                    }
                }
            }
        Assert.Empty(faults);
    }

    [Fact]
    public void The_popups_a_fight_raises_cover_no_HUD_part_at_every_offered_size_and_window()
    {
        using var world = Load();
        var parts = HudParts(world);
        var layout = world.Find(GameplayHud.PanelName)!.GetComponent<HudLayout>()!;
        var faults = new List<string>();
        // Counts combinations shown without the compact layout. Without it the heading check below
        // could be skipped throughout and the test would still pass.
        int asBuilt = 0;
        // A kill, its experience and a level-up are common together; a burst of pickups raises more.
        foreach (int count in new[] { 1, 3, 6 })
        {
            var popups = RaisePopups(world, count);
            // Confirms that the whole batch is alive and that nothing is left over from the
            // previous one.
            Assert.Equal(count, popups.Count);
            foreach (var (w, h) in Windows)
                foreach (var scale in OfferedScales())
                {
                    Show(world, w, h, scale);
                    Run(world, 0.4f); // the cards have slid in and the stack has settled their slots
                    if (!layout.IsCompact) asBuilt++;
                    // Read after the run, in the handler's child order with the newest last. The
                    // heading check relies on that order: for a card 100 high, its top must stand
                    // at least 30 above the top of the next.
                    var cards = popups.Select(p => p.GetComponent<RectTransform>()!.Rect).ToList();
                    foreach (var part in parts)
                    {
                        var r = part.GetComponent<RectTransform>()!.Rect;
                        foreach (var c in cards)
                        {
                            var o = r.Intersect(c);
                            if (o.Width > 0f && o.Height > 0f) faults.Add($"{count} pop-ups, {w}x{h} at {scale:0.00}: {part.Name} {r} lies under a pop-up {c}");
                        }
                    }
                    // As built, each card but the newest still shows its heading above the next one.
                    for (int i = 0; i + 1 < cards.Count && !layout.IsCompact && count <= 3; i++)
                        if (cards[i].YMax - cards[i + 1].YMax < cards[i].Height * 0.3f)
                            faults.Add($"{count} pop-ups, {w}x{h} at {scale:0.00}: pop-up {i} shows only {cards[i].YMax - cards[i + 1].YMax:0} px over the next");
                }
            // The pop-ups outlast the sweep, so they are removed by hand, and the step lets the
            // removal take effect before the next batch is counted.
            foreach (var p in popups) world.Remove(p);
            world.Step(Frame);
        }
        // Two windows at scale 1.00 for each of the three batch sizes give 2 x 3 = 6.
        Assert.True(asBuilt >= 6, "1280x720 and 1920x1080 at 1.00 show the HUD as built");
        // The message is cut to twenty faults, since one misplaced part can fail in many
        // combinations.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    [Fact]
    public void The_HUD_windows_leave_the_popup_column_clear_at_every_offered_size_and_window()
    {
        using var world = Load();
        // An unlock, a level-up and its points: the cards a player sees as the skill or stats window opens.
        var popups = RaisePopups(world, 3);
        var panel = world.Find(GameplayHud.PanelName)!.Transform;
        var skills = panel.Find("SkillWindow")!;
        // The equip panel is a child of the skill window, so it can be seen only while its parent
        // is switched on too.
        var windows = new[] { panel.Find("WeaponSelectionPanel")!, panel.Find("StatsWindow")!, skills, skills.Find(SkillWindow.EquipPanelName)! };

        var faults = new List<string>();
        foreach (var (w, h) in Windows)
        foreach (var scale in OfferedScales())
        {
            Show(world, w, h, scale);
            var screen = new UiRect(0f, 0f, world.Ui.Size.X, world.Ui.Size.Y);
            foreach (var root in windows)
            {
                root.SceneObject.SetActive(true);
                // Switches the skill window on for its own child and off for the other windows.
                // The skill window itself is left out of this line, because its parent is the
                // panel and the line would switch it straight off again.
                if (root != skills) skills.SceneObject.SetActive(root.Parent == skills);
                world.Step(Frame);
                world.Step(Frame);
                // The root is what gets switched on and off, while its child named Window holds
                // the rectangle that is measured.
                var r = root.Find("Window")!.SceneObject.GetComponent<RectTransform>()!.Rect;
                if (!Inside(r, screen)) faults.Add($"{w}x{h} at {scale}: {root.SceneObject.Name} {r} leaves the screen");
                foreach (var p in popups)
                {
                    var o = r.Intersect(p.GetComponent<RectTransform>()!.Rect);
                    if (o.Width > 0f && o.Height > 0f) faults.Add($"{w}x{h} at {scale}: {root.SceneObject.Name} {r} lies under a pop-up {p.GetComponent<RectTransform>()!.Rect}");
                }
                root.SceneObject.SetActive(false);
            }
            // The equip panel comes last and leaves its parent on, so the parent is closed before
            // the next size.
            skills.SceneObject.SetActive(false);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_opening_story_stays_whole_on_the_screen_at_the_largest_interface_size()
    {
        using var world = LoadFresh();
        var story = world.Find(GameplayHud.CanvasName)!.Transform.Find(QuestWindows.StoryPanelName)!;
        Assert.True(story.SceneObject.ActiveInHierarchy, "a new game opens with the story");
        var button = story.FindDeep(QuestWindows.StoryContinueButtonName)!.SceneObject;
        // Switched on by hand, so its place can be measured whether or not the story has reached
        // it.
        button.SetActive(true);
        var panel = story.FindDeep("Story Panel 1")!;
        // The picture must stay first, because the overlap check below takes parts[0] as the
        // painting.
        var parts = new[] { StoryAnimations.PictureBone, "Title", "Text" }.Select(n => panel.Find(n)!.SceneObject.GetComponent<RectTransform>()!).ToList();
        foreach (var (w, h) in Windows)
            foreach (var scale in new[] { 1f, UiCanvas.MaxUiScale })
            {
                Show(world, w, h, scale);
                Run(world, 2f); // the painting has slid into place
                var screen = new UiRect(0f, 0f, world.Ui.Size.X, world.Ui.Size.Y);
                foreach (var rt in parts.Append(button.GetComponent<RectTransform>()!))
                    Assert.True(Inside(rt.Rect, screen), $"{w}x{h} at {scale}: the story's {rt.SceneObject.Name} {rt.Rect} leaves the screen {screen}");
                var onPainting = parts[0].Rect.Intersect(button.GetComponent<RectTransform>()!.Rect);
                // The product is zero as soon as either side is, so touching edges are allowed.
                Assert.True(onPainting.Width * onPainting.Height == 0f, $"{w}x{h} at {scale}: the button lies on the painting");
            }
    }

    [Fact]
    public void A_larger_interface_size_still_draws_the_HUD_larger_and_its_windows_and_map_fit_the_screen()
    {
        using var world = Load();
        var bars = world.Find(GameplayHud.PanelName)!.Transform.Find("PlayerBars")!.SceneObject.GetComponent<RectTransform>()!;
        // Canvas width times scale gives pixels. The canvas width alone would not show whether the
        // bars grew on the screen. Both values are read at the moment of the call.
        float WindowPixels() => bars.Rect.Width * world.Ui.Scale;
        foreach (var (w, h) in Windows)
        {
            Show(world, w, h, 1f);
            float normal = WindowPixels();
            Show(world, w, h, UiCanvas.MaxUiScale);
            // Bars 300 px wide at scale 1 must exceed 345 px at the largest scale. The bound
            // leaves room for a layout that gives back part of the enlargement.
            Assert.True(WindowPixels() > normal * 1.15f, $"{w}x{h}: the bars are {WindowPixels()} px at 1.5 against {normal} px at 1.0");
        }

        // The windows the HUD opens, and the map, stay whole at the smallest canvas (1280 x 720).
        Show(world, 1280, 720, UiCanvas.MaxUiScale);
        // Taken after Show, since the canvas size follows from the scale just set.
        var screen = new UiRect(0f, 0f, world.Ui.Size.X, world.Ui.Size.Y);
        var panel = world.Find(GameplayHud.PanelName)!.Transform;
        var windows = new[] { "WeaponSelectionPanel", "StatsWindow", "SkillWindow" }.Select(n => panel.Find(n)!.Find("Window")!.SceneObject).ToList();
        windows.Add(world.Find(GameplayHud.CanvasName)!.Transform.Find(MapScreen.PanelName)!.Find("MapContent")!.SceneObject);
        foreach (var win in windows)
        {
            // The content's parent is the object that opens and closes the window, so that is the
            // one switched.
            var root = win.Transform.Parent!.SceneObject;
            root.SetActive(true);
            world.Step(Frame);
            world.Step(Frame);
            var r = win.GetComponent<RectTransform>()!.Rect;
            Assert.True(Inside(r, screen), $"{root.Name}'s {win.Name} {r} leaves the screen {screen}");
            root.SetActive(false);
        }
    }
}
