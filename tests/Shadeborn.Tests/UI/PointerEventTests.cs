/*
 * Checks which objects hear about a pointer and in what order. Most tests place boxes, attach
 * recorders that write to one shared list, drive the pointer frame by frame with the UiFixture
 * helpers and compare the list with the expected events. Others count button clicks, read a scroll
 * offset or measure allocations. Entries read "Name:kind:id", so a test can tell both objects and
 * pointers apart.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using static Shadeborn.Tests.UI.UiFixture;

namespace Shadeborn.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The caller owns the world and must dispose it, which the tests do with "using var _ =
    /// world".
    /// </summary>
    private static (World world, SceneObject canvas, List<string> log) Setup()
    {
        var world = new World();
        var canvas = world.CreateCanvas();
        return (world, canvas, new List<string>());
    }

    /// <summary>
    /// Recorders given the same list also show the order of events between objects, as the hover
    /// test needs.
    /// </summary>
    private static PointerRecorder Recorded(SceneObject o, List<string> log) => o.AddComponent<PointerRecorder>(r => r.log = log);

    /// <summary>
    /// The pressed object keeps the pointer after it leaves: at x = 300 A gets an exit but still
    /// the drag, its end and the release. No click follows, because the release is not over A.
    /// </summary>
    [Fact]
    public void PressDragReleaseAndClickGoToThePressedObject()
    {
        var (world, canvas, log) = Setup();
        using var _ = world;
        var a = Box(canvas, "A", 0, 0, 100, 100);
        Recorded(a, log);

        Press(world, 4, 50, 50);
        Move(world, 4, 60, 50);
        Move(world, 4, 300, 50);                                  // dragged off: still A's pointer
        Release(world, 4);
        Assert.Equal(new[] { "A:enter:4", "A:press:4", "A:dragstart:4", "A:drag:4", "A:exit:4", "A:drag:4", "A:dragend:4", "A:release:4" }, log);

        log.Clear();
        Press(world, 4, 50, 50);
        Release(world, 4);
        // Enter and exit are filtered out because the pointer begins this round where the first
        // one left it, outside A.
        Assert.Equal(new[] { "A:press:4", "A:release:4", "A:click:4" }, log.Where(l => !l.Contains("enter") && !l.Contains("exit")));
    }

    /// <summary>
    /// The hit lands on Icon, which has no handler, so the events climb to its parent Button.
    /// Beneath also covers the point but is no ancestor of Icon, and must log nothing.
    /// </summary>
    [Fact]
    public void EventsReachTheFirstHandlerUpFromTheHitAndNotAnObjectBeneath()
    {
        var (world, canvas, log) = Setup();
        using var _ = world;
        var beneath = Box(canvas, "Beneath", 0, 0, 300, 300);
        Recorded(beneath, log);
        var button = Box(canvas, "Button", 0, 0, 200, 200);
        Recorded(button, log);
        Box(button, "Icon", 50, 50, 50, 50);                      // catches the pointer, has no handler

        Press(world, 1, 60, 60);
        Release(world, 1);
        Assert.Equal(new[] { "Button:enter:1", "Button:press:1", "Button:release:1", "Button:click:1" }, log);
    }

    [Fact]
    public void PointerIdsAreKeptApart()
    {
        var (world, canvas, log) = Setup();
        using var _ = world;
        Recorded(Box(canvas, "Left", 0, 0, 100, 100), log);
        Recorded(Box(canvas, "Right", 500, 0, 100, 100), log);

        // Both pointers are set before a single step, so they go down in the same frame.
        world.Input.SetPointer(0, 50, 50, true);
        world.Input.SetPointer(1, 550, 50, true);
        world.Step(Dt);
        world.Input.ReleasePointer(1);
        world.Input.MovePointer(0, 55, 50);
        world.Step(Dt);
        world.Input.ReleasePointer(0);
        world.Step(Dt);

        // Split by object, so the test does not depend on how the two pointers' events interleave.
        // Left's 5-unit move starts a drag and still ends in a click, since the release is over
        // Left.
        var left = log.Where(l => l.StartsWith("Left:")).ToList();
        var right = log.Where(l => l.StartsWith("Right:")).ToList();
        Assert.Equal(new[] { "Left:enter:0", "Left:press:0", "Left:dragstart:0", "Left:drag:0", "Left:dragend:0", "Left:release:0", "Left:click:0" }, left);
        Assert.Equal(new[] { "Right:enter:1", "Right:press:1", "Right:release:1", "Right:click:1" }, right);
    }

    [Fact]
    public void WidgetUnderASwitchedOffPanelGetsNoEvents()
    {
        var (world, canvas, log) = Setup();
        using var _ = world;
        var panel = Box(canvas, "Panel", 0, 0, 400, 400);
        var button = Box(panel, "Button", 0, 0, 100, 100);
        Recorded(button, log);
        int clicks = 0;
        button.AddComponent<Button>().onClick.AddListener(() => clicks++);

        panel.SetActive(false);
        Press(world, 0, 50, 50);
        Release(world, 0);
        Assert.Empty(log);

        // Switched off between press and release: the release and the click never arrive.
        panel.SetActive(true);
        Press(world, 0, 50, 50);
        panel.SetActive(false);
        Release(world, 0);
        Assert.Equal(0, clicks);
        Assert.DoesNotContain("Button:release:0", log);
        Assert.DoesNotContain("Button:click:0", log);
    }

    /// <summary>
    /// Being over a child counts as being over its parent, so Outer gets no exit when the pointer
    /// moves onto Inner. On leaving both, the child exits first.
    /// </summary>
    [Fact]
    public void HoverEntersAndExitsWithoutAPress()
    {
        var (world, canvas, log) = Setup();
        using var _ = world;
        var outer = Box(canvas, "Outer", 0, 0, 200, 200);
        Recorded(outer, log);
        Recorded(Box(outer, "Inner", 0, 0, 50, 50), log);

        Hover(world, 100, 100);
        Hover(world, 10, 10);                                     // into the child: the parent stays entered
        Hover(world, 900, 900);
        Assert.Equal(new[] { "Outer:enter:0", "Inner:enter:0", "Inner:exit:0", "Outer:exit:0" }, log);
    }

    [Fact]
    public void WheelScrollsTheListUnderThePointerAndDraggingItCancelsTheClickOfARow()
    {
        using var world = new World();
        var canvas = world.CreateCanvas();
        var view = canvas.CreateWidget("View", UiBuild.LowerLeft, Vector2.Zero, new Vector2(200, 200));
        // Without a layout component the content height is set by hand: 1000 in a view of 200
        // leaves room to scroll. A wheel step of 0.1 times the speed of 1000 gives the expected
        // offset of 100.
        var list = view.AddComponent<ScrollList>(s => { s.contentHeight = 1000; s.wheelSpeed = 1000; });
        var row = view.CreateWidget("Row", UiBuild.UpperLeft, Vector2.Zero, new Vector2(200, 100));
        // The panel lets the row catch the pointer at (100, 150); the wheel then reaches the
        // ScrollList on its parent.
        row.AddComponent<Panel>();
        int clicks = 0;
        row.AddComponent<Button>().onClick.AddListener(() => clicks++);

        Hover(world, 100, 150);
        world.Input.AddScroll(-0.1f);                             // one notch down
        world.Step(Dt);
        Assert.Equal(100, list.scrollOffset, 3);

        list.scrollOffset = 0;
        Press(world, 0, 100, 150);
        Move(world, 0, 100, 155);                                 // a wobble under the threshold keeps the click
        Release(world, 0);
        Assert.Equal(1, clicks);

        // Starting again from 0 means the final offset is the drag alone: 190 - 150 = 40. The
        // click count stays at the 1 from the wobble.
        list.scrollOffset = 0;
        Press(world, 0, 100, 150);
        Move(world, 0, 100, 190);                                 // a real drag scrolls the list instead
        Release(world, 0);
        Assert.Equal(1, clicks);
        Assert.Equal(40, list.scrollOffset, 3);
    }

    [Fact]
    public void DispatchAllocatesNothingPerFrame()
    {
        using var world = new World();
        var canvas = world.CreateCanvas();
        for (int i = 0; i < 20; i++)
        {
            var b = Box(canvas, "Button" + i, i * 90, 0, 80, 80);
            b.AddComponent<Button>();
            Box(b, "Icon", i * 90 + 10, 10, 40, 40);
        }
        var stick = canvas.CreateWidget("Stick", UiBuild.LowerLeft, new Vector2(0, 500), new Vector2(300, 300)).AddComponent<Joystick>();
        // Runs only the input part of a frame, so the rest of World.Step is not measured. Pointer
        // 0 sweeps the button row, pressed in five of every ten frames; at f = 13 it is down at x
        // = 91, on the second button. Pointer 1 works the joystick.
        void Frame(int f)
        {
            world.Input.SetPointer(0, f * 7 % 1800, 40, f % 10 < 5);
            world.Input.SetPointer(1, 150 + f % 50, 650, f % 20 < 15);
            world.Input.BeginFrame(Dt);
            world.Ui.DispatchInput(world.Input);
            _ = stick.Direction;
            world.Input.EndFrame();
        }
        // Warms up first, so one-time allocations fall outside the measurement.
        for (int f = 0; f < 50; f++) Frame(f);
        // Kept outside the lambda so that repeated runs continue the sequence from frame 50
        // instead of replaying it.
        int next = 50;
        Assert.Equal(0, AllocationProbe.LeastOf3(() => { for (int n = 0; n < 200; n++) Frame(next++); }));
    }
}
