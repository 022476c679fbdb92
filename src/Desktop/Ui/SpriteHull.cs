using Shadeborn.Engine.UI;

namespace Shadeborn.Desktop.Ui;

/// <summary>
/// The parts of a sprite worth drawing: rectangles, in the sprite's 0..1 texture space (rows top
/// down), that cover every pixel a filtered read can see as not fully clear. Drawing a sprite as
/// these instead of one quad skips the clear corners of discs, the hollow of rings and the empty
/// space around icons, which the GL would otherwise blend for nothing.
/// </summary>
internal sealed class SpriteHull
{
    /// <summary>Cells per side at most; a cell is never smaller than 4 texels.</summary>
    public const int MaxCells = 32;
    /// <summary>Texels around a cell checked for colour: what smaller mip levels and bilinear reads pull in.</summary>
    public const int Reach = UiAtlas.Margin;

    private readonly Rect[] rects;

    public readonly record struct Rect(float U0, float V0, float U1, float V1);

    private SpriteHull(Rect[] rects) => this.rects = rects;

    public ReadOnlySpan<Rect> Rects => rects;

    /// <summary>The hull of RGBA pixels (top row first).</summary>
    public static SpriteHull Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes do not hold {width}x{height} RGBA pixels.");
        // Count of coloured texels in the rectangle from the origin to each corner.
        var sum = new int[(width + 1) * (height + 1)];
        for (int y = 0; y < height; y++)
        {
            int row = 0;
            for (int x = 0; x < width; x++)
            {
                if (rgba[(y * width + x) * 4 + 3] != 0) row++;
                sum[(y + 1) * (width + 1) + x + 1] = sum[y * (width + 1) + x + 1] + row;
            }
        }
        int Count(int x0, int y0, int x1, int y1)
        {
            x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(width, x1); y1 = Math.Min(height, y1);
            if (x1 <= x0 || y1 <= y0) return 0;
            int w = width + 1;
            return sum[y1 * w + x1] - sum[y0 * w + x1] - sum[y1 * w + x0] + sum[y0 * w + x0];
        }

        int cellW = Math.Max(4, (width + MaxCells - 1) / MaxCells), cellH = Math.Max(4, (height + MaxCells - 1) / MaxCells);
        int cols = (width + cellW - 1) / cellW, rows = (height + cellH - 1) / cellH;
        var result = new List<Rect>();
        // Runs of coloured cells per row; a row with the same runs as the one above grows those rectangles.
        var open = new List<(int c0, int c1, int index)>();
        var runs = new List<(int c0, int c1)>();
        for (int r = 0; r < rows; r++)
        {
            runs.Clear();
            int y0 = r * cellH, y1 = Math.Min(height, y0 + cellH);
            for (int c = 0; c < cols; c++)
            {
                int x0 = c * cellW, x1 = Math.Min(width, x0 + cellW);
                if (Count(x0 - Reach, y0 - Reach, x1 + Reach, y1 + Reach) == 0) continue;
                if (runs.Count > 0 && runs[^1].c1 == c) runs[^1] = (runs[^1].c0, c + 1);
                else runs.Add((c, c + 1));
            }
            bool same = runs.Count == open.Count;
            for (int i = 0; same && i < runs.Count; i++) same = runs[i] == (open[i].c0, open[i].c1);
            float v1 = (float)y1 / height;
            if (same)
            {
                foreach (var o in open) result[o.index] = result[o.index] with { V1 = v1 };
                continue;
            }
            open.Clear();
            foreach (var (c0, c1) in runs)
            {
                open.Add((c0, c1, result.Count));
                result.Add(new Rect((float)(c0 * cellW) / width, (float)y0 / height, (float)Math.Min(width, c1 * cellW) / width, v1));
            }
        }
        return new SpriteHull(result.ToArray());
    }
}
