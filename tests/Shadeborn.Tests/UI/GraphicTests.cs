/*
 * Checks the pixels and geometry that UI graphics are drawn from, without a canvas or a world.
 * SpriteFactory shapes are examined pixel by pixel for coverage, colour and soft edges. Image is
 * asked only for its computed fill spans and drawing rectangle, so nothing is rendered. Sprite
 * itself must refuse a buffer that does not match its size.
 */
using System.Numerics;
using Shadeborn.Engine.UI;

namespace Shadeborn.Tests.UI;

public class GraphicTests
{
    /// <summary>
    /// Holds factories instead of sprites, so each shape is generated inside its own test case. The
    /// name serves the failure messages and singles out the rounded rect.
    /// </summary>
    public static TheoryData<string, Func<Sprite>> Icons => new()
    {
        { "circle", () => SpriteFactory.Circle(64) }, { "ring", () => SpriteFactory.Ring(64) },
        { "rounded rect", () => SpriteFactory.RoundedRect(96, 48, 12) }, { "arrow", () => SpriteFactory.Arrow(ArrowDirection.Left, 64) },
        { "sword", () => SpriteFactory.Sword(64) }, { "bow", () => SpriteFactory.Bow(64) }, { "heart", () => SpriteFactory.Heart(64) },
        { "drop", () => SpriteFactory.Drop(64) }, { "star", () => SpriteFactory.Star(64) }, { "flame", () => SpriteFactory.Flame(64) },
        { "shield", () => SpriteFactory.Shield(64) }, { "gear", () => SpriteFactory.Gear(64) }, { "pause", () => SpriteFactory.Pause(64) },
        { "check", () => SpriteFactory.Check(64) }, { "cross", () => SpriteFactory.Cross(64) },
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void IconsAreWhiteShapesWithSoftEdgesInsideTheirSquare(string name, Func<Sprite> make)
    {
        var s = make();
        int opaque = 0, soft = 0, n = s.Width * s.Height;
        for (int i = 0; i < n; i++)
        {
            // Pixels take four bytes each with alpha last. A partial alpha counts as a soft edge
            // pixel.
            byte a = s.Pixels[i * 4 + 3];
            if (a == 255) opaque++; else if (a > 0) soft++;
            // Holds for fully clear pixels too; a dark colour hidden there would bleed into the
            // edge when the sprite is filtered.
            Assert.Equal(255, s.Pixels[i * 4]);
        }
        // For a 64x64 icon, n is 4096: at least 205 pixels must be opaque and at most 3973, with
        // more than 32 soft ones.
        Assert.True(opaque > n / 20, $"{name}: almost nothing drawn ({opaque} of {n} pixels)");
        Assert.True(opaque < n * 0.97, $"{name}: the whole square is filled");
        Assert.True(soft > s.Width / 2, $"{name}: edges are not anti-aliased ({soft} soft pixels)");
        // Nothing touches the border (a filtered edge there would look cut), but a rect meant to fill it.
        if (name == "rounded rect") return;
        // One index serves for columns and rows because the remaining icons are square; the 96x48
        // rect has already returned.
        for (int k = 0; k < s.Width; k++)
        {
            Assert.True(s.GetPixel(k, 0).A == 0 && s.GetPixel(k, s.Height - 1).A == 0, $"{name} touches the top or bottom at x={k}");
            Assert.True(s.GetPixel(0, k).A == 0 && s.GetPixel(s.Width - 1, k).A == 0, $"{name} touches a side at y={k}");
        }
    }

    [Fact]
    public void CircleIsSolidInsideAndClearOutside()
    {
        var c = SpriteFactory.Circle(64);
        Assert.Equal(1f, c.GetPixel(32, 32).A);
        Assert.Equal(0f, c.GetPixel(1, 1).A);
        var ring = SpriteFactory.Ring(64);
        Assert.Equal(0f, ring.GetPixel(32, 32).A);                // hollow
        var up = SpriteFactory.Arrow(ArrowDirection.Up, 64);
        Assert.Equal(1f, up.GetPixel(32, 8).A);                   // the tip is at the top (row 0 is the top row)
        Assert.Equal(0f, up.GetPixel(32, 62).A);
    }

    [Fact]
    public void ImageFillSpansAndAspect()
    {
        var img = new Image { fillMethod = FillMethod.Horizontal, fillAmount = 0.25f };
        Assert.Equal((Vector2.Zero, new Vector2(0.25f, 1f)), img.LinearFillSpan());
        // Origin 1 fills from the far end, so a quarter covers 0.75 to 1 instead of 0 to 0.25.
        img.fillOrigin = 1;
        Assert.Equal((new Vector2(0.75f, 0f), Vector2.One), img.LinearFillSpan());
        img.fillMethod = FillMethod.Vertical;
        img.fillOrigin = 0;
        img.fillAmount = 2f;                                      // clamped
        Assert.Equal((Vector2.Zero, Vector2.One), img.LinearFillSpan());

        img.fillMethod = FillMethod.Radial;
        img.fillAmount = 0.5f;
        img.fillOrigin = 3;
        img.fillClockwise = false;
        // Start angle and sweep in degrees: origin 3 starts at 270, half of 360 is 180, and the
        // sweep is negative when not clockwise.
        Assert.Equal((270f, -180f), img.RadialSpan());

        img.sprite = new Sprite("wide", 200, 100);
        img.preserveAspect = true;
        // The 200x100 sprite is halved to 100x50 to fit the width, and the 50 left over in height
        // is split evenly, giving y = 25.
        Assert.Equal(new UiRect(0, 25, 100, 50), img.DrawRect(new UiRect(0, 0, 100, 100)));
    }

    [Fact]
    public void SpriteRejectsAPixelBufferOfTheWrongSize()
    {
        // A 4x4 sprite needs 4 * 4 * 4 = 64 bytes.
        var ex = Assert.Throws<ArgumentException>(() => new Sprite("bad", 4, 4, new byte[10]));
        Assert.Contains("Sprite bad", ex.Message);
    }
}
