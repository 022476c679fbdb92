namespace Shadeborn.Desktop.Rendering;

/// <summary>A rectangle of texels [X0, X1) × [Y0, Y1) of a square map.</summary>
internal readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>
    /// The texels of a <paramref name="size"/>² map that a span of clip-space x and y in [-1, 1] touches,
    /// widened by <paramref name="margin"/> texels each way and held inside the map.
    /// </summary>
    public static TexelRect Covering(float x0, float y0, float x1, float y1, int size, int margin)
    {
        // Bounds that do not project (not a number) could be anywhere: the whole map.
        if (float.IsNaN(x0 + y0 + x1 + y1)) return new TexelRect(0, 0, size, size);
        if (x1 < x0 || y1 < y0) return default;
        static int Texel(float clip, int size, int shift) =>
            (int)Math.Clamp(MathF.Floor((clip * 0.5f + 0.5f) * size) + shift, 0f, size);
        var r = new TexelRect(Texel(x0, size, -margin), Texel(y0, size, -margin), Texel(x1, size, margin + 1), Texel(y1, size, margin + 1));
        return r.IsEmpty ? default : r;
    }
}
