/*
 * Computes each pixel of a 480 by 160 picture in one pass, with no image file or randomness, so
 * the same colours give the same pixels. Layers go on back to front: sky, glow, sun disc, far
 * hills, near hills. AdCreative.Art calls it once per creative and keeps the sprite.
 */
using Shadeborn.Engine.UI;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Engine.Ads;

/// <summary>Paints an advert's picture: a sky between two colours, a low sun, and two rows of hills.</summary>
internal static class AdArt
{
    public const int Width = 480, Height = 160;

    public static Sprite Draw(string name, Color top, Color bottom, Color sun)
    {
        var sprite = new Sprite("ad-" + name, Width, Height);
        var px = sprite.Pixels;
        float sunX = Width * 0.68f, sunY = Height * 0.52f, sunR = Height * 0.17f;
        for (int y = 0; y < Height; y++)
        {
            float t = y / (float)(Height - 1);
            var sky = Color.Lerp(top, bottom, t);
            for (int x = 0; x < Width; x++)
            {
                var c = sky;
                float dx = x - sunX, dy = y - sunY;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // The glow is a quarter sun colour at the centre and fades to nothing at 2.2
                // radii, about 60 pixels.
                if (d < sunR * 2.2f) c = Color.Lerp(c, sun, 0.25f * (1f - d / (sunR * 2.2f)));
                // Clamping the distance to the rim softens the disc's last pixel.
                if (d < sunR) c = Color.Lerp(c, sun, Math.Clamp(sunR - d, 0f, 1f));
                float far = Height * (0.70f + 0.06f * MathF.Sin(x * 0.021f + 1.3f));
                float near = Height * (0.82f + 0.05f * MathF.Sin(x * 0.034f + 4.1f));
                if (y > far) c = Color.Lerp(c, top, 0.55f);
                // Replaces the colour outright, hiding all layers behind; the near crest stays
                // below the far one (at least 0.77 of the height against at most 0.76).
                if (y > near) c = Color.Lerp(top, Color.Black, 0.45f);
                int i = (y * Width + x) * 4;
                px[i] = ToByte(c.R);
                px[i + 1] = ToByte(c.G);
                px[i + 2] = ToByte(c.B);
                px[i + 3] = 255;
            }
        }
        return sprite;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
