using Raylib_cs;

namespace Shadeborn.Desktop.Ui;

/// <summary>A picture's place in a texture: which texture, and the rectangle in its pixels.</summary>
internal readonly record struct UiTexture(Texture2D Texture, Rectangle Source);

/// <summary>What fills the margin around a picture on an atlas page.</summary>
internal enum AtlasBorder
{
    /// <summary>The picture's edge pixels, repeated: reads past the edge see what a clamped texture shows.</summary>
    Extend,
    /// <summary>Clear white: coverage masks (glyphs) fade to nothing without darkening.</summary>
    ClearWhite,
}

/// <summary>
/// The interface's shared textures: glyphs, sprites and a white block for plain shapes packed onto
/// as few pages as they fit, so the interface draws from one texture in long batches. Pages live in
/// memory and go to the GL, with fresh mip levels, before the next batch is drawn after a change.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    public const int PageSize = 2048;
    /// <summary>Room around each picture: smaller mip levels of one picture do not reach the next.</summary>
    public const int Margin = 8;
    private const int WhiteSize = 16;

    private readonly List<Page> pages = new();

    public UiAtlas()
    {
        var white = new byte[WhiteSize * WhiteSize * 4];
        Array.Fill(white, (byte)255);
        var block = Add(white, WhiteSize, WhiteSize, AtlasBorder.Extend);
        // The middle of the block: bilinear reads at its edge stay white.
        White = block with { Source = new Rectangle(block.Source.X + 4, block.Source.Y + 4, WhiteSize - 8, WhiteSize - 8) };
    }

    /// <summary>Fully white texels for untextured shapes.</summary>
    public UiTexture White { get; }

    public int PageCount => pages.Count;

    /// <summary>Counts the pictures written onto the pages: what was drawn from them before a change may be stale.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Copies RGBA pixels (top row first) onto a page with room, opening a new page when none has.
    /// </summary>
    public UiTexture Add(ReadOnlySpan<byte> rgba, int width, int height, AtlasBorder border)
    {
        if (width > PageSize - 2 * Margin || height > PageSize - 2 * Margin)
            throw new ArgumentException($"A {width}x{height} picture does not fit on a {PageSize} page.");
        int x = 0, y = 0;
        Page? page = null;
        foreach (var p in pages)
            if (p.Packer.TryPlace(width, height, out x, out y)) { page = p; break; }
        if (page == null)
        {
            page = new Page();
            pages.Add(page);
            if (!page.Packer.TryPlace(width, height, out x, out y)) throw new InvalidOperationException("An empty page refused a picture that fits.");
        }
        page.Blit(rgba, width, height, x, y, border);
        Version++;
        return new UiTexture(page.Texture, new Rectangle(x, y, width, height));
    }

    /// <summary>Writes new pixels over a picture already placed (same size).</summary>
    public void Replace(UiTexture at, ReadOnlySpan<byte> rgba, AtlasBorder border)
    {
        var page = pages.Find(p => p.Texture.Id == at.Texture.Id) ?? throw new ArgumentException("That picture is not on a page of this atlas.");
        page.Blit(rgba, (int)at.Source.Width, (int)at.Source.Height, (int)at.Source.X, (int)at.Source.Y, border);
        Version++;
    }

    /// <summary>Sends changed pages to the GL. Call before anything drawn from them is flushed.</summary>
    public void Upload()
    {
        foreach (var p in pages) p.Upload();
    }

    public void Dispose()
    {
        foreach (var p in pages) p.Dispose();
        pages.Clear();
    }

    /// <summary>
    /// Copies a picture onto a page's pixels at (x, y) and fills the <see cref="Margin"/> around it
    /// as <paramref name="border"/> says.
    /// </summary>
    internal static void Blit(Span<byte> page, int pageSize, ReadOnlySpan<byte> rgba, int width, int height, int x, int y, AtlasBorder border)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes do not hold {width}x{height} RGBA pixels.");
        int m = Margin;
        if (x < m || y < m || x + width + m > pageSize || y + height + m > pageSize)
            throw new ArgumentOutOfRangeException(nameof(x), $"A {width}x{height} picture at {x},{y} leaves no margin on a {pageSize} page.");
        int stride = pageSize * 4;
        ReadOnlySpan<byte> clear = [255, 255, 255, 0];
        for (int row = -m; row < height + m; row++)
        {
            var line = page.Slice((y + row) * stride + (x - m) * 4, (width + 2 * m) * 4);
            bool inside = row >= 0 && row < height;
            if (border == AtlasBorder.ClearWhite && !inside)
            {
                for (int i = 0; i < line.Length; i += 4) clear.CopyTo(line.Slice(i, 4));
                continue;
            }
            var src = rgba.Slice(Math.Clamp(row, 0, height - 1) * width * 4, width * 4);
            src.CopyTo(line.Slice(m * 4));
            var left = border == AtlasBorder.Extend ? src.Slice(0, 4) : clear;
            var right = border == AtlasBorder.Extend ? src.Slice((width - 1) * 4, 4) : clear;
            for (int k = 0; k < m; k++)
            {
                left.CopyTo(line.Slice(k * 4, 4));
                right.CopyTo(line.Slice((m + width + k) * 4, 4));
            }
        }
    }

    private sealed class Page : IDisposable
    {
        public readonly ShelfPacker Packer = new(PageSize, Margin);
        private readonly byte[] pixels = new byte[PageSize * PageSize * 4];
        private bool dirty;
        public Texture2D Texture;

        public Page()
        {
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
            dirty = true;
        }

        public void Blit(ReadOnlySpan<byte> rgba, int width, int height, int x, int y, AtlasBorder border)
        {
            UiAtlas.Blit(pixels, PageSize, rgba, width, height, x, y, border);
            dirty = true;
        }

        public void Upload()
        {
            if (!dirty) return;
            dirty = false;
            fixed (byte* data = pixels) Raylib.UpdateTexture(Texture, data);
            Raylib.GenTextureMipmaps(ref Texture);
            Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
        }

        public void Dispose() => Raylib.UnloadTexture(Texture);
    }
}
