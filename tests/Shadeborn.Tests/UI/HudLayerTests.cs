using Shadeborn.Desktop.Ui;
using Xunit;

namespace Shadeborn.Tests.UI;

/// <summary>What the HUD layer redraws, keeps live and lays over, from meshes built by hand.</summary>
public class HudLayerTests
{
    private static readonly PixelRect Window = new(0, 0, 1280, 720);

    /// <summary>Square items of side 40 at the given x positions, in draw order, all on one row.</summary>
    private static UiMesh Mesh(params float[] xs)
    {
        var m = new UiMesh();
        foreach (float x in xs)
        {
            m.Begin(1);
            m.Quad(x, 100, x + 40, 140, 0, 0, 1, 1, 0xFFFFFFFF);
            m.End();
        }
        return m;
    }

    private static PixelRect Square(float x) => PixelRect.Covering(x, 100, x + 40, 140);

    private static bool Covers(DirtyRegions d, PixelRect r)
    {
        foreach (var x in d.Rects)
            if (x.Intersect(r) == r) return true;
        return false;
    }

    private static bool Touches(DirtyRegions d, PixelRect r)
    {
        foreach (var x in d.Rects)
            if (x.Overlaps(r)) return true;
        return false;
    }

    [Fact]
    public void A_still_frame_redraws_nothing_and_a_change_redraws_only_where_it_was_and_is()
    {
        var live = new LiveItems();
        live.Reset(Mesh(0, 300, 600), Window);
        Assert.Equal([Window], live.Dirty.Rects.ToArray());

        live.Update(Mesh(0, 300, 600), Mesh(0, 300, 600));
        Assert.True(live.Dirty.IsEmpty);

        // The middle item moves once: its old and new squares, nothing of its neighbours.
        live.Update(Mesh(0, 300, 600), Mesh(0, 310, 600));
        Assert.True(Covers(live.Dirty, Square(300)) && Covers(live.Dirty, Square(310)));
        Assert.False(Touches(live.Dirty, Square(0)) || Touches(live.Dirty, Square(600)));
        Assert.Equal(0, live.LiveCount);
    }

    [Fact]
    public void An_item_changing_every_frame_goes_live_and_comes_back_when_it_rests()
    {
        var live = new LiveItems();
        float x = 300;
        var before = Mesh(0, x, 600);
        live.Reset(before, Window);
        // First change: redrawn in the layer. Second in a row: live, its old place cleared once.
        for (int frame = 0; frame < 5; frame++)
        {
            var now = Mesh(0, x + 5, 600);
            live.Update(before, now);
            if (frame == 0) { Assert.Equal(0, live.LiveCount); Assert.True(Covers(live.Dirty, Square(x + 5))); }
            else if (frame == 1) { Assert.True(live.Live[1]); Assert.Equal([Square(x)], live.Dirty.Rects.ToArray()); }
            else Assert.True(live.Dirty.IsEmpty, $"frame {frame} redrew the layer for a live item");
            before = now;
            x += 5;
        }
        // At rest it stays live a while, then is drawn into the layer where it now is.
        for (int frame = 0; frame <= LiveItems.KeepLiveFrames; frame++)
        {
            var now = Mesh(0, x, 600);
            live.Update(before, now);
            before = now;
            if (live.LiveCount == 0) break;
            Assert.True(live.Dirty.IsEmpty);
        }
        Assert.Equal(0, live.LiveCount);
        Assert.True(Covers(live.Dirty, Square(x)));
    }

    [Fact]
    public void An_item_under_a_later_one_never_goes_live()
    {
        var live = new LiveItems();
        // Item 0 moves under item 1, which is drawn on top of it.
        var before = Mesh(300, 320);
        live.Reset(before, Window);
        for (int i = 1; i <= 4; i++)
        {
            var now = Mesh(300 + i, 320);
            live.Update(before, now);
            Assert.False(live.Live[0]);
            Assert.True(Covers(live.Dirty, Square(300 + i)));
            before = now;
        }
    }

    [Fact]
    public void A_live_item_that_a_later_one_comes_to_cover_returns_to_the_layer()
    {
        var live = new LiveItems();
        var before = Mesh(100, 600);
        live.Reset(before, Window);
        float x = 100;
        for (int i = 0; i < 3; i++) { var now = Mesh(x += 10, 600); live.Update(before, now); before = now; }
        Assert.True(live.Live[0]);
        // Item 1 slides over item 0.
        var covered = Mesh(x, x + 20);
        live.Update(before, covered);
        Assert.False(live.Live[0]);
        Assert.True(Covers(live.Dirty, Square(x)));
    }

    [Fact]
    public void A_widget_shown_or_hidden_redraws_what_shifted_and_ends_every_live_item()
    {
        var live = new LiveItems();
        var before = Mesh(0, 300, 600);
        live.Reset(before, Window);
        float x = 600;
        for (int i = 0; i < 3; i++) { var now = Mesh(0, 300, x += 10); live.Update(before, now); before = now; }
        Assert.True(live.Live[2]);

        // The middle item hides: its square and the live item's are redrawn, the first is kept.
        var hidden = Mesh(0, x);
        live.Update(before, hidden);
        Assert.Equal(0, live.LiveCount);
        Assert.True(Covers(live.Dirty, Square(300)) && Covers(live.Dirty, Square(x)));
        Assert.False(Touches(live.Dirty, Square(0)));

        // Shown again in a new place.
        live.Update(hidden, Mesh(0, 400, x));
        Assert.True(Covers(live.Dirty, Square(400)));
        Assert.False(Touches(live.Dirty, Square(0)) || Touches(live.Dirty, Square(x)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(DirtyRegions.MaxRects)]
    [InlineData(DirtyRegions.MaxRects * 3)]
    public void Dirty_rectangles_cover_all_that_was_added_and_stay_few(int n)
    {
        var d = new DirtyRegions();
        var added = new List<PixelRect>();
        for (int i = 0; i < n; i++)
        {
            var r = new PixelRect(i * 97 % 1200, i * 61 % 650, i * 97 % 1200 + 30 + i, i * 61 % 650 + 20);
            added.Add(r);
            d.Add(r);
        }
        Assert.InRange(d.Rects.Length, 1, DirtyRegions.MaxRects);
        foreach (var r in added) Assert.True(Covers(d, r), $"{r} fell out");
        // Kept rectangles never overlap: no pixel is cleared and drawn twice.
        for (int i = 0; i < d.Rects.Length; i++)
            for (int j = i + 1; j < d.Rects.Length; j++) Assert.False(d.Rects[i].Overlaps(d.Rects[j]));
    }

    [Fact]
    public void Cover_tiles_hold_every_item_left_in_the_layer_and_little_else()
    {
        var m = new UiMesh();
        m.Begin(1); m.Quad(5, 5, 300, 40, 0, 0, 1, 1, 0xFFFFFFFF); m.End();
        m.Begin(1); m.Quad(1000, 600, 1279.5f, 719.5f, 0, 0, 1, 1, 0xFFFFFFFF); m.End();
        m.Begin(1); m.Quad(600, 300, 700, 400, 0, 0, 1, 1, 0xFFFFFFFF); m.End();
        var cover = new CoverTiles();
        cover.Build(m, [false, false, true], 1280, 720);
        bool Inside(int x, int y) => cover.Rects.Any(r => x >= r.X0 && x < r.X1 && y >= r.Y0 && y < r.Y1);
        for (int i = 0; i < 2; i++)
        {
            var b = m.Items[i].Bounds;
            for (int y = b.Y0; y < b.Y1; y++)
                for (int x = b.X0; x < b.X1; x++) Assert.True(Inside(x, y), $"({x}, {y}) of item {i} is not laid over");
        }
        // The live item is drawn by itself, and the empty middle of the window is not laid over.
        Assert.False(Inside(650, 350));
        Assert.True(cover.Area < (300 + 2 * CoverTiles.Tile) * (40 + CoverTiles.Tile) + (280 + CoverTiles.Tile) * (120 + CoverTiles.Tile));
        // Rows of the same runs are joined: two rectangles, one per item.
        Assert.Equal(2, cover.Rects.Count);
    }

    [Fact]
    public void Items_record_the_pixels_they_reach_inside_their_clip_and_empty_items_vanish()
    {
        var m = new UiMesh();
        m.Begin(1); m.Quad(10.5f, 10.5f, 20.2f, 30f, 0, 0, 1, 1, 1); m.End();
        m.Clip = new PixelRect(0, 0, 15, 100);
        m.Begin(1); m.Quad(10f, 10f, 40f, 20f, 0, 0, 1, 1, 1); m.End();
        m.Begin(2); m.End();
        Assert.Equal(2, m.ItemCount);
        Assert.Equal(new PixelRect(10, 10, 21, 30), m.Items[0].Bounds);
        Assert.Equal(new PixelRect(10, 10, 15, 20), m.Items[1].Bounds);
        // Same triangles under another clip are another item.
        var n = new UiMesh();
        n.Begin(1); n.Quad(10.5f, 10.5f, 20.2f, 30f, 0, 0, 1, 1, 1); n.End();
        n.Begin(1); n.Quad(10f, 10f, 40f, 20f, 0, 0, 1, 1, 1); n.End();
        Assert.True(m.SameItem(0, n, 0));
        Assert.False(m.SameItem(1, n, 1));
    }
}
