/*
 * Checks where widgets end up: rectangles from anchors, pivot and size, the scaling of the canvas
 * to the window, and the stacking of rows in a scroll list. Each test builds its own world, sets
 * properties and compares Rect with numbers worked out by hand. Coordinates are canvas units with
 * y running upwards from the lower-left corner.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta; the pivot point then sits at
    /// its anchor plus anchoredPosition. In the fourth row the anchors span the parent, so the size
    /// is 1000 - 20 by 500 - 40, and centring it on (600, 300) puts the corner at (110, 70). In the
    /// last row the top edge is 550 - 5 = 545, and 80 less gives 465.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect inside a 1000x500 parent at (100, 50)
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), new UiRect(500, 250, 200, 100) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 50), new UiRect(110, 70, 50, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(50, 50), new UiRect(1040, 490, 50, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -40), new UiRect(110, 70, 980, 460) },
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0, -5), new(0, 80), new UiRect(100, 465, 1000, 80) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void RectFollowsAnchorsPivotPositionAndSize(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        using var world = new World();
        var canvas = world.CreateCanvas();
        var parent = canvas.CreateWidget("Parent", UiBuild.LowerLeft, new Vector2(100, 50), new Vector2(1000, 500));
        var child = world.CreateObject("Child", parent.Transform);
        var rt = child.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = aMin; r.anchorMax = aMax; r.pivot = pivot; r.anchoredPosition = pos; r.sizeDelta = size;
        });
        Assert.Equal(expected, rt.Rect);
    }

    /// <summary>
    /// The child's Rect is read before its ancestors change, so a cached value that is not renewed
    /// would fail the next assertion.
    /// </summary>
    [Fact]
    public void CachedRectsFollowChangesOfTheParentScaleAndCanvas()
    {
        using var world = new World();
        var canvas = world.CreateCanvas();
        var parent = canvas.CreateWidget("Parent", UiBuild.LowerLeft, new Vector2(100, 100), new Vector2(400, 400));
        var child = parent.CreateStretched("Child", 10, 10, 10, 10).GetComponent<RectTransform>()!;
        var corner = canvas.CreateWidget("Corner", UiBuild.UpperRight, Vector2.Zero, new Vector2(100, 100)).GetComponent<RectTransform>()!;
        Assert.Equal(new UiRect(110, 110, 380, 380), child.Rect);

        parent.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(200, 100);
        Assert.Equal(new UiRect(210, 110, 380, 380), child.Rect);

        // Scale 0.5 about the parent's lower-left pivot: the child's margins shrink with it.
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // The corner is 200 + 10 × 0.5 = 205 and 100 + 10 × 0.5 = 105; the size is 380 × 0.5 =
        // 190.
        Assert.Equal(new UiRect(205, 105, 190, 190), child.Rect);

        // A wider window widens the canvas; upper-right widgets keep to the corner.
        world.Ui.SetScreenSize(2560, 1080);
        Assert.Equal(new UiRect(2460, 980, 100, 100), corner.Rect);
    }

    /// <summary>
    /// The expected scale is the smaller of w / 1920 and h / 1080, and the canvas is the window
    /// divided by it. For 1024 × 768 that is 0.5333 rather than 0.7111, so the canvas is 1920 wide
    /// and 768 / 0.5333 = 1440 high.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 0.6666667f, 1920f, 1080f)]
    [InlineData(2560, 1080, 1f, 2560f, 1080f)]
    [InlineData(1024, 768, 0.5333334f, 1920f, 1440f)]
    public void CanvasKeepsTheWholeReferenceLayoutOnAnyWindow(int w, int h, float scale, float cw, float ch)
    {
        using var world = new World();
        world.Ui.SetScreenSize(w, h);
        Assert.Equal(scale, world.Ui.Scale, 4);
        Assert.Equal(cw, world.Ui.Size.X, 1);
        Assert.Equal(ch, world.Ui.Size.Y, 1);
        // The window's lower-left and upper-right corners are the canvas's.
        Assert.Equal(new Vector2(0, 0), world.Ui.WindowToCanvas(0, h, h));
        // Window y counts down from the top, so y = 0 here is the upper edge, while the lower-left
        // corner above was passed as y = h.
        Assert.Equal(cw, world.Ui.WindowToCanvas(w, 0, h).X, 1);
    }

    [Fact]
    public void VerticalLayoutStacksActiveChildrenAndSizesTheScrollContent()
    {
        using var world = new World();
        var canvas = world.CreateCanvas();
        var list = canvas.CreateWidget("List", UiBuild.LowerLeft, new Vector2(0, 0), new Vector2(300, 200));
        var scroll = list.AddComponent<ScrollList>();
        list.AddComponent<VerticalLayout>(l => { l.spacing = 10; l.paddingTop = 5; l.paddingBottom = 5; });
        var rows = Enumerable.Range(0, 4).Select(i => list.CreateWidget("Row" + i, UiBuild.Center, Vector2.Zero, new Vector2(50, 60))).ToArray();
        // A switched-off row must take up neither height nor spacing, so the sums below count
        // three rows and two gaps.
        rows[1].SetActive(false);
        world.Ui.UpdateLayout();

        Assert.Equal(5 + 60 * 3 + 10 * 2 + 5, scroll.contentHeight);
        // The top row hangs from the list's upper edge, at y = 200 - 5 - 60 = 135, and is widened
        // from 50 to the list's 300.
        Assert.Equal(new UiRect(0, 200 - 5 - 60, 300, 60), rows[0].GetComponent<RectTransform>()!.Rect);
        Assert.Equal(new UiRect(0, 200 - 5 - 60 - 10 - 60, 300, 60), rows[2].GetComponent<RectTransform>()!.Rect);

        scroll.scrollOffset = 1000;                               // clamped to content 210 - viewport 200
        Assert.Equal(10, scroll.scrollOffset);
        // Scrolling by 10 lifts the row from 135 to 145, with no further UpdateLayout call.
        Assert.Equal(200 - 5 - 60 + 10, rows[0].GetComponent<RectTransform>()!.Rect.Y);
    }
}
