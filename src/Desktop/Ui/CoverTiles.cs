namespace Shadeborn.Desktop.Ui;

/// <summary>
/// The window's square tiles that an interface touches, as few rectangles: where the drawn interface
/// layer has to be laid over the scene. Tiles nothing reaches are left out, so the clear part of the
/// layer costs nothing.
/// </summary>
internal sealed class CoverTiles
{
    public const int Tile = 16;

    private bool[] marks = [];
    private int cols, rows;
    private readonly List<PixelRect> rects = new();

    public IReadOnlyList<PixelRect> Rects => rects;

    /// <summary>Covered pixels, tiles cut at the window's edge.</summary>
    public int Area
    {
        get
        {
            int a = 0;
            foreach (var r in rects) a += r.Area;
            return a;
        }
    }

    /// <summary>Recomputes the rectangles for a window of <paramref name="width"/> × <paramref name="height"/>, but for the items <paramref name="leftOut"/> marks.</summary>
    public void Build(UiMesh mesh, ReadOnlySpan<bool> leftOut, int width, int height)
    {
        cols = (width + Tile - 1) / Tile;
        rows = (height + Tile - 1) / Tile;
        if (marks.Length < cols * rows) marks = new bool[cols * rows];
        else Array.Clear(marks, 0, cols * rows);
        var window = new PixelRect(0, 0, width, height);
        var items = mesh.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (i < leftOut.Length && leftOut[i]) continue;
            var b = items[i].Bounds.Intersect(window);
            if (b.IsEmpty) continue;
            int c0 = b.X0 / Tile, c1 = (b.X1 - 1) / Tile, r0 = b.Y0 / Tile, r1 = (b.Y1 - 1) / Tile;
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) marks[r * cols + c] = true;
        }
        rects.Clear();
        // Runs of marked tiles per row; a row whose runs match the rectangles still open extends them.
        int openFrom = 0;
        for (int r = 0; r < rows; r++)
        {
            int rowFrom = rects.Count;
            for (int c = 0; c < cols; c++)
            {
                if (!marks[r * cols + c]) continue;
                int c0 = c;
                while (c + 1 < cols && marks[r * cols + c + 1]) c++;
                rects.Add(new PixelRect(c0 * Tile, r * Tile, Math.Min(width, (c + 1) * Tile), Math.Min(height, (r + 1) * Tile)));
            }
            int added = rects.Count - rowFrom, open = rowFrom - openFrom;
            bool same = r > 0 && added == open && added > 0;
            for (int i = 0; same && i < added; i++)
                same = rects[openFrom + i].X0 == rects[rowFrom + i].X0 && rects[openFrom + i].X1 == rects[rowFrom + i].X1
                    && rects[openFrom + i].Y1 == rects[rowFrom + i].Y0;
            if (same)
            {
                for (int i = 0; i < added; i++) rects[openFrom + i] = rects[openFrom + i] with { Y1 = rects[rowFrom + i].Y1 };
                rects.RemoveRange(rowFrom, added);
            }
            else openFrom = rowFrom;
        }
    }
}
