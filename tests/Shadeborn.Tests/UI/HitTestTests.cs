/*
 * Checks which widget Raycast returns for a canvas point when several overlap, or null when none
 * catches it. Tests lay out boxes at known coordinates, cast at a point, then switch one thing and
 * cast again at a point whose answer should change. Position in the tree, canvas order, active and
 * enabled state, raycastTarget and clipping by a scroll list each take part. Coordinates start at
 * the lower left with y pointing up.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using static Shadeborn.Tests.UI.UiFixture;

namespace Shadeborn.Tests.UI;

public class HitTestTests
{
    [Fact]
    public void TopMostWidgetWinsLaterSiblingsAndChildrenOnTop()
    {
        using var world = new World();
        var canvas = world.CreateCanvas();
        var back = Box(canvas, "Back", 0, 0, 400, 400);
        var front = Box(canvas, "Front", 200, 200, 400, 400);
        var child = Box(back, "BackChild", 250, 250, 20, 20);   // inside the overlap, but its parent is below Front

        Assert.Same(back, world.Ui.Raycast(new Vector2(100, 100)));
        Assert.Same(front, world.Ui.Raycast(new Vector2(300, 300)));
        // The point lies in all three boxes. Front wins because the whole subtree of Back, child
        // included, ranks below a later sibling.
        Assert.Same(front, world.Ui.Raycast(new Vector2(255, 255)));
        Assert.Null(world.Ui.Raycast(new Vector2(700, 700)));

        front.SetActive(false);
        Assert.Same(child, world.Ui.Raycast(new Vector2(255, 255)));
    }

    [Fact]
    public void SwitchedOffPanelsRaycastTargetsAndCanvasOrderDecideWhatIsHit()
    {
        using var world = new World();
        var canvas = world.CreateCanvas("Low");
        var button = Box(canvas, "Button", 0, 0, 200, 200);
        // Label and Glass both cover the button and come later, so either would win if it caught
        // the pointer.
        var label = canvas.CreateWidget("Label", UiBuild.LowerLeft, Vector2.Zero, new Vector2(200, 200));
        label.AddComponent<Text>(t => t.text = "Go");          // texts let the pointer through
        var glass = Box(canvas, "Glass", 0, 0, 200, 200);
        glass.GetComponent<Panel>()!.raycastTarget = false;
        Assert.Same(button, world.Ui.Raycast(new Vector2(50, 50)));

        // The higher sort order places this whole canvas above the first one.
        var overlay = world.CreateCanvas("High", sortOrder: 5);
        var panel = Box(overlay, "Popup", 0, 0, 100, 100);
        var inner = Box(panel, "PopupButton", 0, 0, 50, 50);
        Assert.Same(inner, world.Ui.Raycast(new Vector2(10, 10)));

        panel.SetActive(false);                                   // its child goes with it
        Assert.Same(button, world.Ui.Raycast(new Vector2(10, 10)));

        panel.SetActive(true);
        panel.GetComponent<Panel>()!.Enabled = false;             // a disabled widget does not catch either
        // Disabling the component takes only the popup itself out. Its child is still hit, unlike
        // after SetActive(false) on the widget.
        Assert.Same(inner, world.Ui.Raycast(new Vector2(10, 10)));
        // Inside the popup's 100 square but outside the child's 50 one, so the cast falls through
        // to the lower canvas.
        Assert.Same(button, world.Ui.Raycast(new Vector2(80, 80)));
    }

    [Fact]
    public void ScrollListClipsItsChildren()
    {
        using var world = new World();
        var canvas = world.CreateCanvas();
        // The view covers y 100..200. Its children hang from its upper left corner, so Row reaches
        // from 200 - 20 = 180 down to 120.
        var view = canvas.CreateWidget("View", UiBuild.LowerLeft, new Vector2(0, 100), new Vector2(200, 100));
        view.AddComponent<ScrollList>(s => s.contentHeight = 300);
        var row = view.CreateWidget("Row", UiBuild.UpperLeft, new Vector2(0, -20), new Vector2(200, 60));
        row.AddComponent<Panel>();                                // spans y 120..180 of the canvas...
        var below = view.CreateWidget("Below", UiBuild.UpperLeft, new Vector2(0, -130), new Vector2(200, 60));
        below.AddComponent<Panel>();                              // ...and this one 10..70: outside the view

        Assert.Same(row, world.Ui.Raycast(new Vector2(50, 150)));
        // Below the row but still inside the view, so the scroll list itself is hit.
        Assert.Same(view, world.Ui.Raycast(new Vector2(50, 110)));
        // This point is within the rectangle of Below, yet outside the view that clips it.
        Assert.Null(world.Ui.Raycast(new Vector2(50, 50)));

        view.GetComponent<ScrollList>()!.scrollOffset = 100;      // content moves up by 100
        // Below has moved from 10..70 to 110..170 and now contains y = 150, while Row has gone up
        // to 220..280, out of the view.
        Assert.Same(below, world.Ui.Raycast(new Vector2(50, 150)));
    }
}
