namespace Shadeborn.Engine.Rendering;

/// <summary>
/// A texture a camera draws into, readable on the CPU. <see cref="ReadPixels"/> fills one reused
/// buffer of <see cref="Width"/> × <see cref="Height"/> RGBA8 pixels, rows bottom-up (row 0 is the
/// bottom of the picture); callers that want top-down rows flip them.
/// </summary>
public sealed class RenderTexture
{
    public const int MaxSize = 4096;

    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size {width}x{height} must be 1..{MaxSize} on each side.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The buffer <see cref="ReadPixels"/> fills, bottom-up; the same array every call.</summary>
    public Color[] Pixels { get; }

    /// <summary>The camera drawing into this texture (the last one given it as target).</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>Reads the picture the camera drew last into <see cref="Pixels"/> and returns that buffer.</summary>
    public Color[] ReadPixels()
    {
        var cam = Camera ?? throw new InvalidOperationException($"Render texture {Name} is not the target of any camera.");
        if (cam.IsRemoved) throw new InvalidOperationException($"Render texture {Name}: its camera was removed.");
        cam.World.Render.Reader.Read(cam, this);
        return Pixels;
    }

    /// <summary>Pixel (x, y) of the last read, y counted from the bottom.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        return Pixels[y * Width + x];
    }

    public override string ToString() => $"RenderTexture {Name} {Width}x{Height}";
}
