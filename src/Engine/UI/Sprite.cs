using Shadeborn.Engine.Rendering;

namespace Shadeborn.Engine.UI;

/// <summary>
/// A picture for images: RGBA pixels, 4 bytes each, top row first. Backends upload it once and again
/// only when <see cref="Version"/> changes.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Sprite {name}: size {width}x{height} must be positive.");
        pixels ??= new byte[width * height * 4];
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"Sprite {name}: {pixels.Length} bytes do not hold {width}x{height} RGBA pixels.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public float Aspect => (float)Width / Height;

    /// <summary>Bumped by <see cref="MarkChanged"/> after the pixels are edited.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public override string ToString() => $"Sprite {Name} {Width}x{Height}";
}
