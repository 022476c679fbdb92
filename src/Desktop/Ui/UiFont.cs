using System.Numerics;
using Raylib_cs;
using Shadeborn.Engine;

namespace Shadeborn.Desktop.Ui;

/// <summary>
/// The interface font, rasterised once at the largest size it is drawn at onto the interface's atlas
/// and scaled down with its mipmaps, so text stays sharp and smooth at every size and draws in the
/// same batch as the rest of the interface. Measures and draws text a glyph at a time.
/// </summary>
internal sealed unsafe class UiFont
{
    /// <summary>The size glyphs are rasterised at: the largest the interface draws.</summary>
    public const int LoadSize = 96;
    /// <summary>Clear texels drawn around each glyph, so its soft edge is not cut at small sizes.</summary>
    private const int GlyphPadding = 4;

    private readonly Glyph[] glyphs;
    private readonly int[] asciiGlyph = new int[256];
    private readonly Dictionary<int, int> otherGlyph = new();
    private readonly int fallback;
    private readonly float baseSize;

    private readonly record struct Glyph(UiTexture Texture, float OffsetX, float OffsetY, float Advance);

    public UiFont(string path, UiAtlas atlas)
    {
        var cps = Codepoints();
        glyphs = File.Exists(path) ? Rasterise(path, cps, atlas) : [];
        if (glyphs.Length == 0)
        {
            Log.Write($"UI font {path} could not be loaded; using the built-in font");
            // Raylib's own font, on its own texture.
            var builtIn = Raylib.GetFontDefault();
            baseSize = builtIn.BaseSize;
            glyphs = new Glyph[cps.Length];
            for (int i = 0; i < cps.Length; i++)
            {
                int g = Raylib.GetGlyphIndex(builtIn, cps[i]);
                var rec = builtIn.Recs[g];
                var info = builtIn.Glyphs[g];
                glyphs[i] = new Glyph(new UiTexture(builtIn.Texture, rec), info.OffsetX, info.OffsetY, info.AdvanceX != 0 ? info.AdvanceX : rec.Width);
            }
        }
        else baseSize = LoadSize;
        for (int i = 0; i < cps.Length; i++)
        {
            if (cps[i] < 256) asciiGlyph[cps[i]] = i;
            else otherGlyph[cps[i]] = i;
        }
        fallback = Array.IndexOf(cps, '?');
        for (int c = 0; c < 256; c++)
            if (Array.IndexOf(cps, c) < 0) asciiGlyph[c] = fallback;
    }

    private static Glyph[] Rasterise(string path, int[] cps, UiAtlas atlas)
    {
        var file = File.ReadAllBytes(path);
        GlyphInfo* info;
        fixed (byte* data = file)
        fixed (int* codepoints = cps)
            info = Raylib.LoadFontData(data, file.Length, LoadSize, codepoints, cps.Length, FontType.Default);
        if (info == null) return [];
        try
        {
            var result = new Glyph[cps.Length];
            // Tallest first: the rows of the atlas fill with little waste.
            var order = Enumerable.Range(0, cps.Length).OrderByDescending(i => info[i].Image.Height).ToArray();
            byte[] rgba = [];
            foreach (int i in order)
            {
                var g = info[i];
                var image = g.Image;
                int w = Math.Max(1, image.Width), h = Math.Max(1, image.Height);
                if (rgba.Length < w * h * 4) rgba = new byte[w * h * 4];
                var span = rgba.AsSpan(0, w * h * 4);
                byte* coverage = (byte*)image.Data;
                for (int p = 0; p < w * h; p++)
                {
                    span[p * 4] = span[p * 4 + 1] = span[p * 4 + 2] = 255;
                    span[p * 4 + 3] = coverage != null && image.Width > 0 && image.Height > 0 ? coverage[p] : (byte)0;
                }
                var at = atlas.Add(span, w, h, AtlasBorder.ClearWhite);
                var padded = at with { Source = new Rectangle(at.Source.X - GlyphPadding, at.Source.Y - GlyphPadding, w + 2 * GlyphPadding, h + 2 * GlyphPadding) };
                result[i] = new Glyph(padded, g.OffsetX - GlyphPadding, g.OffsetY - GlyphPadding, g.AdvanceX != 0 ? g.AdvanceX : w);
            }
            return result;
        }
        finally
        {
            Raylib.UnloadFontData(info, cps.Length);
        }
    }

    /// <summary>The texture the glyphs are drawn from.</summary>
    public uint TextureId => glyphs[fallback].Texture.Texture.Id;

    public float LineHeight(float size) => size * 1.17f;

    private int GlyphOf(int codepoint) =>
        codepoint < 256 ? asciiGlyph[codepoint] : otherGlyph.TryGetValue(codepoint, out int g) ? g : fallback;

    /// <summary>Advance of one character at a letter size in pixels.</summary>
    public float Advance(int codepoint, float size) => glyphs[GlyphOf(codepoint)].Advance * size / baseSize;

    public float Measure(string s, int start, int end, float size)
    {
        float w = 0f;
        for (int i = start; i < end; i++) w += Advance(s[i], size);
        return w;
    }

    /// <summary>Adds s[start..end) with its top-left corner at <paramref name="pos"/> (window pixels) to the mesh's open item.</summary>
    public void Draw(UiMesh mesh, string s, int start, int end, Vector2 pos, float size, uint rgba)
    {
        float k = size / baseSize;
        for (int i = start; i < end; i++)
        {
            int cp = char.IsSurrogate(s[i]) ? '?' : s[i];
            var g = glyphs[GlyphOf(cp)];
            if (cp != ' ' && cp != '\t')
            {
                var src = g.Texture.Source;
                float tw = g.Texture.Texture.Width, th = g.Texture.Texture.Height;
                float x = pos.X + g.OffsetX * k, y = pos.Y + g.OffsetY * k;
                mesh.Quad(x, y, x + src.Width * k, y + src.Height * k,
                    src.X / tw, src.Y / th, (src.X + src.Width) / tw, (src.Y + src.Height) / th, rgba);
            }
            pos.X += g.Advance * k;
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
}
