/*
 * Measures the rectangles of the main menu, the achievements list and the developer card, and
 * reports those that leave the screen or, in the main menu, overlap. Menu builds the world and
 * skips the splash; Show then sets a window size and an interface scale and lets the layout
 * settle. The first two tests go through three windows at two scales, six layouts, and gather
 * faults in a list so that one run names them all. Rectangles and the screen are both in canvas
 * units.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Ui;
using static Shadeborn.Tests.Shell.ShellFixture;

namespace Shadeborn.Tests.Shell;

/// <summary>The main menu at every window and interface size the settings offer: whole, and its parts apart.</summary>
public sealed class MenuLayoutTests
{
    private static readonly (int w, int h)[] Windows = [(800, 600), (1280, 720), (1920, 1080)];
    private static readonly float[] Scales = [1f, UiCanvas.MaxUiScale];

    /// <summary>The menu, its splash screens skipped.</summary>
    private static World Menu()
    {
        var world = MenuAndIsland();
        world.Scenes.LoadNow(0);
        Run(world, 0.2f);
        // The splash has to go first, because the menu panel and its buttons show only after it.
        world.Input.SetKey(Key.Space, true);
        world.Input.SetKey(Key.Space, false);
        Run(world, 0.1f);
        return world;
    }

    /// <summary>
    /// Sets size and scale together, then steps twice, so that a change one part makes during the
    /// first step has reached the others before any rectangle is read.
    /// </summary>
    private static void Show(World world, int w, int h, float scale)
    {
        world.Ui.SetScreenSize(w, h);
        world.Ui.UiScale = scale;
        world.Step(Dt);
        world.Step(Dt);
    }

    [Fact]
    public void The_menus_title_buttons_and_corners_stay_on_screen_and_apart_at_the_largest_interface_size()
    {
        using var world = Menu();
        Assert.True(Shown(world, "MenuPanel"));
        var content = Named(world, MenuPanels.ContentName).Transform;
        // Takes the direct children only. Each needs a RectTransform, or reading its rectangle
        // fails below.
        var parts = content.Children.Select(c => c.SceneObject.GetComponent<RectTransform>()!).ToList();
        // Makes sure the buttons are really in the list: with an empty one the loops would find no
        // faults and the test would pass for nothing.
        Assert.Contains(parts, p => p.SceneObject.Name == "AchievementsButton");

        var faults = new List<string>();
        foreach (var (w, h) in Windows)
            foreach (var scale in Scales)
            {
                Show(world, w, h, scale);
                // Read again after each Show, since the canvas has fewer units when the scale goes
                // up.
                var screen = new UiRect(0f, 0f, world.Ui.Size.X, world.Ui.Size.Y);
                for (int i = 0; i < parts.Count; i++)
                {
                    var r = parts[i].Rect;
                    // Half a unit of slack on each side keeps rounding in the layout from counting
                    // as a fault.
                    if (r.X < -0.5f || r.Y < -0.5f || r.XMax > screen.XMax + 0.5f || r.YMax > screen.YMax + 0.5f)
                        faults.Add($"{w}x{h} at {scale}: {parts[i].SceneObject.Name} {r} leaves the screen");
                    // Starting after i compares each pair once and no part with itself; four parts
                    // would give six pairs.
                    for (int j = i + 1; j < parts.Count; j++)
                    {
                        var o = r.Intersect(parts[j].Rect);
                        // Both sides of the shared area must be above zero, so parts that only
                        // touch along an edge do not count as meeting.
                        if (o.Width > 0f && o.Height > 0f) faults.Add($"{w}x{h} at {scale}: {parts[i].SceneObject.Name} meets {parts[j].SceneObject.Name}");
                    }
                }
            }
        Assert.Empty(faults);
    }

    [Fact]
    public void The_achievements_rows_keep_inside_the_screen_at_the_largest_interface_size()
    {
        using var world = Menu();
        Click(world, AchievementsPanel.OpenButtonName);
        var list = Named(world, "AchievementsList").Transform;
        Assert.NotEmpty(list.Children);

        var faults = new List<string>();
        foreach (var (w, h) in Windows)
            foreach (var scale in Scales)
            {
                Show(world, w, h, scale);
                foreach (var row in list.Children)
                {
                    var r = row.SceneObject.GetComponent<RectTransform>()!.Rect;
                    // Rows are held to the left and right edges only; the Back button below is
                    // held to the top and bottom.
                    if (r.X < -0.5f || r.XMax > world.Ui.Size.X + 0.5f) faults.Add($"{w}x{h} at {scale}: {row.SceneObject.Name} {r} runs off the sides");
                }
                var back = Named(world, AchievementsPanel.CloseButtonName).GetComponent<RectTransform>()!.Rect;
                if (back.Y < -0.5f || back.YMax > world.Ui.Size.Y + 0.5f) faults.Add($"{w}x{h} at {scale}: Back {back} leaves the screen");
            }
        Assert.Empty(faults);
    }

    [Fact]
    public void The_developer_card_fits_the_screen_at_the_largest_interface_size()
    {
        using var world = Menu();
        Click(world, "SettingsButton");
        Click(world, Game.Content.Ads.DeveloperPanel.OpenButtonName);
        Assert.True(Shown(world, Game.Content.Ads.DeveloperPanel.PanelName));
        // One window at the largest scale, set after the card is open, so the card has to refit
        // while it is showing.
        Show(world, 1280, 720, UiCanvas.MaxUiScale);
        var r = Named(world, "DeveloperCard").GetComponent<RectTransform>()!.Rect;
        Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= world.Ui.Size.X + 0.5f && r.YMax <= world.Ui.Size.Y + 0.5f, $"the card {r} leaves the screen {world.Ui.Size}");
    }
}
