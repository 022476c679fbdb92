namespace Shadeborn.Engine.Rendering;

/// <summary>A CPU-side RGBA8 image used as a material texture; rows run bottom-up like render textures.</summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "Texture")
    {
        if (width < 1 || height < 1 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be 1..8192 on each side.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }
    /// <summary>Nearest-pixel sampling (pixel-art icons) instead of bilinear.</summary>
    public bool PointFilter { get; set; }
    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads on change.</summary>
    public int Version { get; private set; }

    public Color this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public void Fill(Color c) { Array.Fill(Pixels, c); MarkChanged(); }

    public void MarkChanged() => Version++;
}
