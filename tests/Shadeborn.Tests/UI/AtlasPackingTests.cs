/*
 * Tests the two steps of building a UI atlas: ShelfPacker chooses where a rectangle goes, and
 * UiAtlas.Blit copies its pixels there and fills the margin around them. The packer tests look at
 * returned positions alone, while the Blit tests read back single pixels of a small page. In both,
 * a position names the picture's own top left pixel, not the corner of its margin, so the smallest
 * valid coordinate equals the margin.
 */
using Shadeborn.Desktop.Ui;
using Xunit;

namespace Shadeborn.Tests.UI;

public class AtlasPackingTests
{
    private readonly record struct Placed(int X, int Y, int W, int H);

    [Fact]
    public void Packed_rectangles_keep_their_margins_apart_and_inside_the_page()
    {
        const int size = 256, margin = 8;
        var packer = new ShelfPacker(size, margin);
        var placed = new List<Placed>();
        // The fixed seed repeats the same sequence on a given runtime, so a failure can be
        // reproduced.
        var rng = new Random(5);
        // Glyph-like mixes of heights, then wide and tall ones, until the page is full.
        for (int i = 0; i < 400; i++)
        {
            int w = rng.Next(1, 70), h = rng.Next(1, 70);
            // A refusal does not end the loop, since a later, smaller rectangle may still fit into
            // what is left.
            if (!packer.TryPlace(w, h, out int x, out int y)) continue;
            Assert.True(x % ShelfPacker.Align == 0 && y % ShelfPacker.Align == 0, $"{x},{y} is not aligned");
            Assert.True(x >= margin && y >= margin && x + w + margin <= size && y + h + margin <= size, $"{w}x{h} at {x},{y} leaves the page");
            placed.Add(new Placed(x, y, w, h));
        }
        // Guards the pair check below, which would pass without testing anything if hardly any
        // rectangle had been placed.
        Assert.True(placed.Count > 10, $"only {placed.Count} placed");
        for (int a = 0; a < placed.Count; a++)
            for (int b = a + 1; b < placed.Count; b++)
            {
                var p = placed[a];
                var q = placed[b];
                // Each one's margin ring is its own: the rectangles grown by the margin do not overlap.
                bool apart = p.X + p.W + margin <= q.X - margin || q.X + q.W + margin <= p.X - margin
                    || p.Y + p.H + margin <= q.Y - margin || q.Y + q.H + margin <= p.Y - margin;
                Assert.True(apart, $"{p} and {q} overlap within their margins");
            }
    }

    [Fact]
    public void A_full_page_or_an_oversized_rectangle_is_refused()
    {
        var packer = new ShelfPacker(64, 8);
        // The margin counts on both sides: 49 + 2 * 8 = 65 is one more than the page, while 48 +
        // 16 = 64 fills it exactly.
        Assert.False(packer.TryPlace(49, 10, out _, out _));
        Assert.True(packer.TryPlace(48, 48, out int x, out int y));
        Assert.Equal((8, 8), (x, y));
        // The 48 square with its margins has used up the page, so not even one pixel fits.
        Assert.False(packer.TryPlace(1, 1, out _, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.TryPlace(0, 5, out _, out _));
    }

    [Fact]
    public void Short_rectangles_open_a_shelf_of_their_own_instead_of_wasting_a_tall_one()
    {
        var packer = new ShelfPacker(256, 0);
        Assert.True(packer.TryPlace(40, 100, out _, out int tallY));
        Assert.True(packer.TryPlace(40, 12, out _, out int shortY));
        // The 90 high rectangle returns to the 100 high shelf, right of the first one at x = 40.
        // The 12 high one did not take that place, because it got a shelf of its own.
        Assert.True(packer.TryPlace(40, 90, out int x, out int besideY));
        Assert.Equal(tallY, besideY);
        Assert.Equal(40, x);
        Assert.NotEqual(tallY, shortY);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_margin_repeats_the_edge_or_stays_clear_white(bool extend)
    {
        var border = extend ? AtlasBorder.Extend : AtlasBorder.ClearWhite;
        // The 2x2 picture with its margins covers 0 to 2 * m + 1 on each axis, which leaves
        // untouched pixels beyond it on the page to compare with.
        const int page = 32, m = UiAtlas.Margin;
        var pixels = new byte[page * page * 4];
        // 2x2: red, green / blue, grey.
        byte[] picture = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 9, 9, 9, 200];
        UiAtlas.Blit(pixels, page, picture, 2, 2, m, m, border);
        // Copies out the four bytes of one pixel, rows running from the top, so that arrays can be
        // compared by content.
        byte[] At(int x, int y) => pixels.AsSpan((y * page + x) * 4, 4).ToArray();

        Assert.Equal(picture[..4], At(m, m));
        Assert.Equal(picture[12..], At(m + 1, m + 1));
        // Zero alpha but white colour, which tells a cleared margin pixel from an untouched one,
        // whose four bytes are all 0.
        byte[] clear = [255, 255, 255, 0];
        if (border == AtlasBorder.Extend)
        {
            Assert.Equal(picture[..4], At(0, 0));              // corner: the nearest pixel
            Assert.Equal(picture[4..8], At(m + 1, 0));         // above the top right pixel
            Assert.Equal(picture[8..12], At(0, m + 1));        // left of the bottom left pixel
            Assert.Equal(picture[12..], At(2 * m + 1, 2 * m + 1));
        }
        else
        {
            Assert.Equal(clear, At(0, 0));
            Assert.Equal(clear, At(m + 1, m - 1));
            Assert.Equal(clear, At(m + 2, m + 1));
        }
        // Nothing outside the margin is touched.
        Assert.Equal(new byte[4], At(2 * m + 2, m));
        Assert.Equal(new byte[4], At(m, 2 * m + 2));
    }

    [Fact]
    public void A_picture_without_room_for_its_margin_or_with_the_wrong_byte_count_is_refused()
    {
        var pixels = new byte[32 * 32 * 4];
        var picture = new byte[4 * 4 * 4];
        Assert.Throws<ArgumentOutOfRangeException>(() => UiAtlas.Blit(pixels, 32, picture, 4, 4, UiAtlas.Margin - 1, UiAtlas.Margin, AtlasBorder.Extend));
        // One pixel too far right: x + 4 + Margin comes to 33 on a page of 32. The call before it
        // is one pixel short on the left.
        Assert.Throws<ArgumentOutOfRangeException>(() => UiAtlas.Blit(pixels, 32, picture, 4, 4, 32 - UiAtlas.Margin - 3, UiAtlas.Margin, AtlasBorder.Extend));
        // Dropping the first byte leaves 63 where a 4x4 picture needs 64.
        Assert.Throws<ArgumentException>(() => UiAtlas.Blit(pixels, 32, picture.AsSpan(1).ToArray(), 4, 4, UiAtlas.Margin, UiAtlas.Margin, AtlasBorder.Extend));
        // The checks come before the copying, so a refused picture leaves no partial pixels
        // behind.
        Assert.Equal(new byte[pixels.Length], pixels);
    }
}
