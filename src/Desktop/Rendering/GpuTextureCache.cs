/*
 * Converts a texture's pixels to RGBA bytes and uploads them through raylib on first request, then
 * again whenever its version differs from the stored one; otherwise the kept GPU copy is returned.
 */
using Shadeborn.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

namespace Shadeborn.Desktop.Rendering;

/// <summary>Material textures uploaded once per version.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two textures with equal contents hold separate GPU copies.
    /// </summary>
    private readonly Dictionary<Texture, (RTexture gpu, int version)> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Grows but never shrinks: after a 64×64 upload (16384 bytes), a 32×32 one rewrites just the
    /// first 4096.
    /// </summary>
    private byte[] packed = Array.Empty<byte>();

    public RTexture Get(Texture texture)
    {
        if (textures.TryGetValue(texture, out var entry))
        {
            if (entry.version == texture.Version) return entry.gpu;
            // Handles returned earlier for this texture die here, so callers must ask again rather
            // than keep them.
            RL.UnloadTexture(entry.gpu);
        }
        RTexture gpu;
        var pixels = texture.Pixels;
        if (packed.Length < pixels.Length * 4) packed = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            packed[4 * i] = Color.ToByte(c.R);
            packed[4 * i + 1] = Color.ToByte(c.G);
            packed[4 * i + 2] = Color.ToByte(c.B);
            packed[4 * i + 3] = Color.ToByte(c.A);
        }
        // Pinned because raylib reads the pixels through a raw pointer during the upload.
        fixed (byte* p = packed)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(gpu, texture.PointFilter ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in textures.Values) RL.UnloadTexture(e.gpu);
        textures.Clear();
    }
}
