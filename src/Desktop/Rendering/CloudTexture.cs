using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// The sky's cloud cover baked once into a tiling texture: four octaves of value noise on periodic
/// lattices, so the sky shader reads one texel where it would otherwise hash sixteen corners a pixel.
/// </summary>
internal static class CloudTexture
{
    public const int Size = 256;
    /// <summary>Lattice cells across the texture at the first octave; the shader's cloud scale is matched to it.</summary>
    public const int BaseCells = 8;

    public static unsafe Texture2D Create()
    {
        var image = RL.GenImageColor(Size, Size, new Color(0, 0, 0, 255));
        var pixels = (Color*)image.Data;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float v = 0f, a = 0.5f;
                int cells = BaseCells;
                for (int o = 0; o < 4; o++)
                {
                    v += a * Noise(x * cells / (float)Size, y * cells / (float)Size, cells, o);
                    cells *= 2;
                    a *= 0.5f;
                }
                byte b = (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
                pixels[y * Size + x] = new Color(b, b, b, (byte)255);
            }
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureWrap(texture, TextureWrap.Repeat);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static float Noise(float x, float y, int period, int octave)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float ux = fx * fx * (3f - 2f * fx), uy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy, period, octave), b = Hash(ix + 1, iy, period, octave);
        float c = Hash(ix, iy + 1, period, octave), d = Hash(ix + 1, iy + 1, period, octave);
        return a + (b - a) * ux + (c - a) * uy + (a - b - c + d) * ux * uy;
    }

    private static float Hash(int x, int y, int period, int octave)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)octave * 0xCB1AB31Fu;
            h ^= h >> 13; h *= 0x5BD1E995u; h ^= h >> 15;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }
}
