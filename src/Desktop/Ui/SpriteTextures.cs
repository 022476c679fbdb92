using Raylib_cs;
using Shadeborn.Engine.UI;

namespace Shadeborn.Desktop.Ui;

/// <summary>GPU copies of sprites, uploaded on first use and again only when a sprite's version changes.</summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, (Texture2D texture, int version)> cache = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(Sprite sprite)
    {
        if (cache.TryGetValue(sprite, out var entry))
        {
            if (entry.version == sprite.Version) return entry.texture;
            Raylib.UnloadTexture(entry.texture);
        }
        var tex = Upload(sprite);
        cache[sprite] = (tex, sprite.Version);
        return tex;
    }

    private static Texture2D Upload(Sprite sprite)
    {
        fixed (byte* data = sprite.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    public int Count => cache.Count;

    public void Dispose()
    {
        foreach (var e in cache.Values) Raylib.UnloadTexture(e.texture);
        cache.Clear();
    }
}
