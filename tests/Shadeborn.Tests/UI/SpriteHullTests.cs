/*
 * Checks the rectangles SpriteHull builds around the visible part of a sprite. They must cover
 * every coloured texel with a margin, leave out clear areas and not overlap. Sprites come from
 * SpriteFactory or are made by hand, and Covered and Area question the resulting hull in
 * coordinates from 0 to 1 across the sprite.
 */
using Shadeborn.Desktop.Ui;
using Shadeborn.Engine.UI;
using Xunit;

namespace Shadeborn.Tests.UI;

public class SpriteHullTests
{
    public static TheoryData<string> Shapes => new() { "ring", "circle", "rounded", "arrow", "sword" };

    /// <summary>
    /// Any name without its own arm yields the sword, so a new entry in Shapes needs an arm here to
    /// be tested.
    /// </summary>
    private static Sprite Make(string shape) => shape switch
    {
        "ring" => SpriteFactory.Ring(256, 0.05f),
        "circle" => SpriteFactory.Circle(192),
        "rounded" => SpriteFactory.RoundedRect(236, 76, 38f),
        "arrow" => SpriteFactory.Arrow(ArrowDirection.Up, 128),
        _ => SpriteFactory.Sword(128),
    };

    /// <summary>
    /// Edges count as inside, so a point on the border shared by two rectangles is covered.
    /// </summary>
    private static bool Covered(SpriteHull hull, float u, float v)
    {
        foreach (var r in hull.Rects)
            if (u >= r.U0 && u <= r.U1 && v >= r.V0 && v <= r.V1) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_texel_a_read_can_see_as_coloured_is_covered(string shape)
    {
        var s = Make(shape);
        var hull = SpriteHull.Of(s.Pixels, s.Width, s.Height);
        int reach = SpriteHull.Reach;
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
            {
                // Four bytes per texel with alpha last: in a sprite 128 wide, texel (2, 1) has its
                // alpha at (128 + 2) × 4 + 3 = 523. Fully clear texels need no cover of their own.
                if (s.Pixels[(y * s.Width + x) * 4 + 3] == 0) continue;
                // The texel itself and its neighbourhood out to the reach, clamped to the sprite.
                for (int dy = -reach; dy <= reach; dy += reach)
                    for (int dx = -reach; dx <= reach; dx += reach)
                    {
                        int px = Math.Clamp(x + dx, 0, s.Width - 1), py = Math.Clamp(y + dy, 0, s.Height - 1);
                        // Adding 0.5 tests the texel's centre, away from rectangle edges.
                        Assert.True(Covered(hull, (px + 0.5f) / s.Width, (py + 0.5f) / s.Height), $"{shape}: texel {px},{py} near coloured {x},{y} is left out");
                    }
            }
    }

    [Fact]
    public void Clear_parts_are_left_out_and_pieces_do_not_overlap()
    {
        var ring = SpriteFactory.Ring(256, 0.05f);
        var hull = SpriteHull.Of(ring.Pixels, ring.Width, ring.Height);
        Assert.False(Covered(hull, 0.5f, 0.5f), "the ring's hollow is drawn");
        Assert.True(Area(hull) < 0.6f, $"the ring's hull covers {Area(hull):P0} of its square");

        var disc = SpriteFactory.Circle(192);
        var discHull = SpriteHull.Of(disc.Pixels, disc.Width, disc.Height);
        Assert.False(Covered(discHull, 0.01f, 0.01f), "a disc's clear corner is drawn");

        foreach (var h in new[] { hull, discHull })
        {
            var rects = h.Rects.ToArray();
            for (int a = 0; a < rects.Length; a++)
                for (int b = a + 1; b < rects.Length; b++)
                {
                    var p = rects[a];
                    var q = rects[b];
                    // Two rectangles are apart if one ends before the other begins on either axis.
                    // Touching is allowed: U ranges 0 to 0.5 and 0.5 to 1 pass.
                    bool apart = p.U1 <= q.U0 || q.U1 <= p.U0 || p.V1 <= q.V0 || q.V1 <= p.V0;
                    Assert.True(apart, $"{p} and {q} overlap: their pixels would blend twice");
                }
        }
    }

    [Fact]
    public void An_opaque_sprite_is_one_piece_and_a_clear_one_none()
    {
        var opaque = new Sprite("opaque", 100, 40, Enumerable.Repeat((byte)255, 100 * 40 * 4).ToArray());
        var hull = SpriteHull.Of(opaque.Pixels, 100, 40);
        Assert.Equal(new[] { new SpriteHull.Rect(0f, 0f, 1f, 1f) }, hull.Rects.ToArray());

        var clear = new Sprite("clear", 64, 64);
        Assert.Equal(0, SpriteHull.Of(clear.Pixels, 64, 64).Rects.Length);
        // The buffer holds 64 × 64 texels, so a stated height of 63 does not match its length and
        // must be refused.
        Assert.Throws<ArgumentException>(() => SpriteHull.Of(clear.Pixels, 64, 63));
    }

    /// <summary>
    /// Sums the pieces as a share of the sprite, where 1 is the full square. The sum is the covered
    /// area only while the pieces do not overlap.
    /// </summary>
    private static float Area(SpriteHull hull)
    {
        float a = 0f;
        foreach (var r in hull.Rects) a += (r.U1 - r.U0) * (r.V1 - r.V0);
        return a;
    }
}
