/*
 * Supplies achievement pictures by name, either shared sprites or small drawings painted on a
 * Canvas2D. Get looks in the cache first, and on a miss picks or paints the sprite and stores it
 * for later calls. The cache is static, so its sprites are kept for the life of the process.
 */
using System.Numerics;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Story;

/// <summary>The achievements' pictures by name, painted once; an unknown name gets the star.</summary>
public static class AchievementIcons
{
    /// <summary>
    /// Drawing coordinates below are pixels on this 96 by 96 canvas and do not scale with it, so a
    /// new size means redrawing them.
    /// </summary>
    private const int Size = 96;
    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    public static Sprite Get(string name)
    {
        // The lock is held while painting too, so two threads asking for the same new name cannot
        // both paint it.
        lock (cache)
        {
            if (cache.TryGetValue(name, out var s)) return s;
            // Y grows downwards and later shapes cover earlier ones: the compass's 30-pixel disc
            // over its 38-pixel one leaves an 8-pixel rim.
            s = name switch
            {
                "sword" => Sprites.Sword,
                "star" => Sprites.Star,
                "boar" => Paint(name, c => { c.Disc(48, 54, 26, Color.FromHex("#7B5A3C")); c.Disc(24, 50, 12, Color.FromHex("#6A4A30")); c.Line(new(16, 58), new(8, 46), 4f, Color.FromHex("#F2EAD8")); }),
                "wolf" => Paint(name, c => { c.Polygon(Color.FromHex("#8A8F98"), new(20, 80), new(30, 22), new(48, 40), new(66, 22), new(76, 80), new(48, 90)); c.Disc(38, 58, 4, Color.FromHex("#F2C14E")); c.Disc(58, 58, 4, Color.FromHex("#F2C14E")); }),
                "skull" => Paint(name, c => { c.Disc(48, 42, 28, Color.FromHex("#E8E2D0")); c.Rect(34, 60, 62, 82, Color.FromHex("#E8E2D0")); c.Disc(37, 44, 8, Color.FromHex("#1A1A1A")); c.Disc(59, 44, 8, Color.FromHex("#1A1A1A")); }),
                "wave" => Paint(name, c => { for (int i = 0; i < 3; i++) c.Line(new(10, 36 + i * 18), new(86, 36 + i * 18), 6f, Color.FromHex("#6FC8FF")); c.Disc(70, 24, 10, Color.FromHex("#F2E6B0")); }),
                "crystal" => Paint(name, c => c.Polygon(Color.FromHex("#8FE8FF"), new(48, 8), new(74, 40), new(48, 90), new(22, 40))),
                "compass" => Paint(name, c => { c.Disc(48, 48, 38, Color.FromHex("#D9C48C")); c.Disc(48, 48, 30, Color.FromHex("#233042")); c.Polygon(Color.FromHex("#E0523F"), new(48, 18), new(56, 48), new(40, 48)); c.Polygon(Color.FromHex("#F2EAD8"), new(48, 78), new(56, 48), new(40, 48)); }),
                "book" => Paint(name, c => { c.Rect(16, 22, 48, 78, Color.FromHex("#6A3FA0")); c.Rect(48, 22, 80, 78, Color.FromHex("#7E52B8")); c.Line(new(48, 22), new(48, 78), 3f, Color.FromHex("#F2C14E")); }),
                "flame" => Paint(name, c => { c.Polygon(Color.FromHex("#FF7A2A"), new(48, 8), new(74, 52), new(66, 84), new(30, 84), new(22, 52)); c.Polygon(Color.FromHex("#FFD36A"), new(48, 40), new(60, 64), new(54, 82), new(42, 82), new(36, 64)); }),
                _ => Sprites.Star,
            };
            // Unknown names are stored as well, each with the star.
            cache[name] = s;
            return s;
        }
    }

    private static Sprite Paint(string name, Action<Canvas2D> paint)
    {
        // A new canvas is fully transparent, so whatever the drawing leaves unpainted stays
        // see-through.
        var c = new Canvas2D(Size, Size);
        paint(c);
        return c.ToSprite("achievement " + name);
    }
}
