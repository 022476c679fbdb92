using Raylib_cs;
using Shadeborn.Engine.UI;

namespace Shadeborn.Desktop.Ui;

/// <summary>
/// Where each sprite is on the GPU: on the interface atlas, or on a texture of its own when it is too
/// large to share a page (story pictures). Copied on first use and again only when a sprite's version
/// changes.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    /// <summary>Sprites with a side longer than this get a texture of their own.</summary>
    public const int LargestPacked = 512;

    private readonly UiAtlas atlas;
    private readonly Dictionary<Sprite, (UiTexture texture, SpriteHull hull, int version)> cache = new(ReferenceEqualityComparer.Instance);

    public SpriteTextures(UiAtlas atlas) => this.atlas = atlas;

    /// <summary>Counts the pictures copied to the GL, on the atlas or on textures of their own.</summary>
    public int Version { get; private set; }

    public UiTexture Get(Sprite sprite) => Get(sprite, out _);

    /// <summary>Where the sprite is, and the parts of it worth drawing.</summary>
    public UiTexture Get(Sprite sprite, out SpriteHull hull)
    {
        if (cache.TryGetValue(sprite, out var entry))
        {
            hull = entry.hull;
            if (entry.version == sprite.Version) return entry.texture;
            if (IsPacked(sprite)) atlas.Replace(entry.texture, sprite.Pixels, AtlasBorder.Extend);
            else
            {
                var own = entry.texture.Texture;
                Raylib.UpdateTexture(own, sprite.Pixels);
                Raylib.GenTextureMipmaps(ref own);
            }
            hull = SpriteHull.Of(sprite.Pixels, sprite.Width, sprite.Height);
            cache[sprite] = (entry.texture, hull, sprite.Version);
            Version++;
            return entry.texture;
        }
        var tex = IsPacked(sprite) ? atlas.Add(sprite.Pixels, sprite.Width, sprite.Height, AtlasBorder.Extend) : UploadAlone(sprite);
        hull = SpriteHull.Of(sprite.Pixels, sprite.Width, sprite.Height);
        cache[sprite] = (tex, hull, sprite.Version);
        Version++;
        return tex;
    }

    private static bool IsPacked(Sprite s) => s.Width <= LargestPacked && s.Height <= LargestPacked;

    private static UiTexture UploadAlone(Sprite sprite)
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
            return new UiTexture(tex, new Rectangle(0, 0, sprite.Width, sprite.Height));
        }
    }

    public int Count => cache.Count;

    public void Dispose()
    {
        foreach (var (sprite, e) in cache)
            if (!IsPacked(sprite)) Raylib.UnloadTexture(e.texture.Texture);
        cache.Clear();
    }
}
