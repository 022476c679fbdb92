using System.Numerics;
using Raylib_cs;
using Shadeborn.Engine;

namespace Shadeborn.Desktop.Ui;

/// <summary>
/// The interface font, loaded once at the largest size it is drawn at and scaled down with mipmaps,
/// so text stays sharp and smooth at every size. Measures and draws text a glyph at a time.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    /// <summary>The size the atlas is rasterised at: the largest the interface draws.</summary>
    public const int LoadSize = 96;

    private Font font;
    private readonly bool owned;
    private readonly int[] asciiGlyph = new int[256];

    public UiFont(string path)
    {
        if (File.Exists(path))
        {
            var cps = Codepoints();
            font = Raylib.LoadFontEx(path, LoadSize, cps, cps.Length);
            owned = font.GlyphCount > 0;
        }
        if (!owned)
        {
            Log.Write($"UI font {path} could not be loaded; using the built-in font");
            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        for (int c = 0; c < 256; c++) asciiGlyph[c] = Raylib.GetGlyphIndex(font, c);
    }

    public float LineHeight(float size) => size * 1.17f;

    /// <summary>Advance of one character at a letter size in pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        int g = codepoint < 256 ? asciiGlyph[codepoint] : Raylib.GetGlyphIndex(font, codepoint);
        float adv = font.Glyphs[g].AdvanceX;
        if (adv == 0f) adv = font.Recs[g].Width;
        return adv * size / font.BaseSize;
    }

    public float Measure(string s, int start, int end, float size)
    {
        float w = 0f;
        for (int i = start; i < end; i++) w += Advance(s[i], size);
        return w;
    }

    /// <summary>Draws s[start..end) with its top-left corner at <paramref name="pos"/> (window pixels).</summary>
    public void Draw(string s, int start, int end, Vector2 pos, float size, Color color)
    {
        for (int i = start; i < end; i++)
        {
            int cp = s[i];
            if (char.IsSurrogate(s[i])) cp = '?';
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(font, cp, pos, size, color);
            pos.X += Advance(cp, size);
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2713, 0x2715, 0x221E });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
    }
}
