namespace Shadeborn.Desktop.Ui;

/// <summary>
/// Places rectangles on a square page in rows. Each rectangle gets a margin of <see cref="Margin"/>
/// pixels on every side that nothing else overlaps (room for filtering and smaller mip levels), and
/// starts on a multiple of <see cref="Align"/> so mip texels line up with it.
/// </summary>
internal sealed class ShelfPacker
{
    public const int Align = 4;

    private readonly List<(int y, int height, int x)> shelves = new();
    private int nextShelfY;

    public ShelfPacker(int size, int margin)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), $"A page of {size} pixels is empty.");
        if (margin < 0) throw new ArgumentOutOfRangeException(nameof(margin), $"A margin of {margin} pixels is negative.");
        Size = size;
        Margin = margin;
    }

    public int Size { get; }
    public int Margin { get; }

    /// <summary>Finds room for a width × height rectangle; false when the page has none left.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A {width}x{height} rectangle has no area.");
        int cellW = Round(width + 2 * Margin), cellH = Round(height + 2 * Margin);
        x = y = 0;
        if (cellW > Size || cellH > Size) return false;
        // The lowest shelf that holds it without wasting more than a third of its height.
        int best = -1;
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (s.height < cellH || s.height * 2 > cellH * 3 || s.x + cellW > Size) continue;
            if (best < 0 || s.height < shelves[best].height) best = i;
        }
        if (best < 0)
        {
            if (nextShelfY + cellH > Size) return false;
            shelves.Add((nextShelfY, cellH, 0));
            nextShelfY += cellH;
            best = shelves.Count - 1;
        }
        var shelf = shelves[best];
        x = shelf.x + Margin;
        y = shelf.y + Margin;
        shelves[best] = shelf with { x = shelf.x + cellW };
        return true;
    }

    private static int Round(int n) => (n + Align - 1) / Align * Align;
}
