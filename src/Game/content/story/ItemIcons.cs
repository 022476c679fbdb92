/*
 * Draws three small square icons in code. The first read of a property runs its paint method
 * through a Lazy, and later reads return the same sprite. Each paint method starts on a
 * transparent canvas and layers its shapes, later ones covering earlier ones.
 */
using System.Numerics;
using Shadeborn.Engine.UI;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Story;

/// <summary>Icons of the inventory's items and the HUD's map button, painted once.</summary>
public static class ItemIcons
{
    /// <summary>
    /// The painter runs on the first read of Value, and all callers then share that one sprite
    /// object.
    /// </summary>
    private static readonly Lazy<Sprite> wood = new(PaintWood);
    private static readonly Lazy<Sprite> stone = new(PaintStone);
    private static readonly Lazy<Sprite> map = new(PaintMap);

    public static Sprite Wood => wood.Value;
    public static Sprite Stone => stone.Value;
    public static Sprite Map => map.Value;

    /// <summary>
    /// Only the stone name is tested, so any other name, known or not, gets the wood icon; a third
    /// kind of item needs its own case here.
    /// </summary>
    public static Sprite For(string item) => item == Interactions.Level7Controller.StoneName ? Stone : Wood;

    private static Canvas2D Clear(int size)
    {
        var c = new Canvas2D(size, size);
        // Both gradient stops have alpha 0, which leaves the area around the shapes see-through.
        c.VerticalGradient((0f, new Color(0f, 0f, 0f, 0f)), (1f, new Color(0f, 0f, 0f, 0f)));
        return c;
    }

    private static Sprite PaintWood()
    {
        var c = Clear(96);
        // Two crossed logs with light end grain.
        c.Line(new Vector2(18, 66), new Vector2(76, 32), 20f, Color.FromHex("#7A5634"));
        c.Line(new Vector2(20, 34), new Vector2(78, 64), 20f, Color.FromHex("#8B6238"));
        // Each disc is centred on a log's right end, and its radius of 10 is half the line width
        // of 20, so it spans the whole cut.
        c.Disc(78, 64, 10, Color.FromHex("#E0B97A"));
        c.Disc(78, 64, 5, Color.FromHex("#B98A52"));
        c.Disc(76, 32, 10, Color.FromHex("#D8AE6E"));
        c.Disc(76, 32, 5, Color.FromHex("#A97A44"));
        return c.ToSprite("icon wood");
    }

    private static Sprite PaintStone()
    {
        var c = Clear(96);
        c.Polygon(Color.FromHex("#8E939A"), new(14, 70), new(24, 36), new(48, 22), new(74, 30), new(84, 62), new(62, 80), new(30, 80));
        c.Polygon(Color.FromHex("#B5BAC1"), new(26, 40), new(48, 26), new(70, 34), new(52, 44));
        c.Line(new Vector2(44, 48), new Vector2(58, 66), 2.5f, Color.FromHex("#5E636A"));
        return c.ToSprite("icon stone");
    }

    private static Sprite PaintMap()
    {
        var c = Clear(96);
        c.Polygon(Color.FromHex("#E9DDB8"), new(14, 22), new(36, 14), new(60, 22), new(82, 14), new(82, 74), new(60, 82), new(36, 74), new(14, 82));
        // The folds join corners of the sheet, (36, 14) to (36, 74) and (60, 22) to (60, 82), so
        // they must move with the polygon.
        c.Line(new Vector2(36, 14), new Vector2(36, 74), 2f, Color.FromHex("#B8A77C"));
        c.Line(new Vector2(60, 22), new Vector2(60, 82), 2f, Color.FromHex("#B8A77C"));
        c.Disc(50, 46, 12, Color.FromHex("#6FB06A"));
        c.Line(new Vector2(26, 58), new Vector2(44, 40), 3f, Color.FromHex("#C0392B"));
        c.Line(new Vector2(26, 40), new Vector2(44, 58), 3f, Color.FromHex("#C0392B"));
        return c.ToSprite("icon map");
    }
}
