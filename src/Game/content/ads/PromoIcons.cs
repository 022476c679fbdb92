using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Ads;

/// <summary>
/// The cross-promotion pictures the game draws itself: an icon per bundled game (a rounded tile in
/// two colours picked from the name, with an emblem) and the default icon for entries whose own icon
/// does not arrive.
/// </summary>
public static class PromoIcons
{
    public const int Size = 128;

    private static readonly Lazy<Sprite> defaultIcon = new(() => Tile("promo-default", Color.FromHex("#3A4257"), Color.FromHex("#1C2130"), SpriteFactory.Star(Size)));

    public static Sprite Default => defaultIcon.Value;

    /// <summary>The icon of a bundled game, the same for the same name on every run.</summary>
    public static Sprite ForName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        var random = new Rng(unchecked((int)h));
        int kind = Kind(name, h);
        // Fire is warm, water blue, shade violet; anything else gets a hue of its own.
        float hue = kind switch { 0 => 0.05f, 1 => 0.56f, 2 => 0.74f, _ => random.Range(0f, 1f) };
        var top = Hsv(hue, 0.65f, 0.95f);
        var bottom = Hsv((hue + 0.06f) % 1f, 0.8f, 0.45f);
        Sprite emblem = kind switch
        {
            0 => SpriteFactory.Flame(Size),
            1 => SpriteFactory.Drop(Size),
            2 => SpriteFactory.Shield(Size),
            _ => SpriteFactory.Star(Size),
        };
        return Tile("promo-" + name, top, bottom, emblem);
    }

    /// <summary>The emblem that fits the name: 0 fire, 1 water, 2 shade, else one picked by its hash.</summary>
    private static int Kind(string name, uint hash)
    {
        bool Has(params string[] words) => words.Any(w => name.Contains(w, StringComparison.OrdinalIgnoreCase));
        return Has("ember", "fire", "flame", "burn") ? 0 : Has("tide", "sea", "rain", "river") ? 1 : Has("shade", "shadow", "guard") ? 2 : (int)(hash % 4);
    }

    /// <summary>A rounded tile shading from <paramref name="top"/> to <paramref name="bottom"/>, with a white emblem inset.</summary>
    private static Sprite Tile(string name, Color top, Color bottom, Sprite emblem)
    {
        var mask = SpriteFactory.RoundedRect(Size, Size, Size * 0.22f);
        var sprite = new Sprite(name, Size, Size);
        var px = sprite.Pixels;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            int i = (y * Size + x) * 4;
            var c = Color.Lerp(top, bottom, y / (float)(Size - 1));
            // The emblem is drawn at 60 % size in the middle of the tile.
            var e = new Vector2((x - Size * 0.2f) / 0.6f, (y - Size * 0.2f) / 0.6f);
            if (e.X >= 0 && e.Y >= 0 && e.X < Size && e.Y < Size)
            {
                float a = emblem.Pixels[(((int)e.Y) * Size + (int)e.X) * 4 + 3] / 255f;
                c = Color.Lerp(c, Color.White, a * 0.92f);
            }
            px[i] = c.Byte(0);
            px[i + 1] = c.Byte(1);
            px[i + 2] = c.Byte(2);
            px[i + 3] = mask.Pixels[i + 3];
        }
        return sprite;
    }

    private static Color Hsv(float h, float s, float v)
    {
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Color((1f + (r - 1f) * s) * v, (1f + (g - 1f) * s) * v, (1f + (b - 1f) * s) * v);
    }
}
