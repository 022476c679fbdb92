namespace Shadeborn.Desktop.Ui;

/// <summary>
/// Window pixels to draw again, gathered into a few rectangles: touching ones are joined, and past
/// <see cref="MaxRects"/> a new one joins the rectangle it grows least.
/// </summary>
internal sealed class DirtyRegions
{
    /// <summary>Rectangles kept apart at most; more are merged into the nearest.</summary>
    public const int MaxRects = 4;

    private readonly PixelRect[] rects = new PixelRect[MaxRects];
    private int count;

    public ReadOnlySpan<PixelRect> Rects => rects.AsSpan(0, count);
    public bool IsEmpty => count == 0;

    /// <summary>Pixels to redraw, counting overlaps once per rectangle.</summary>
    public int Area
    {
        get
        {
            int a = 0;
            for (int i = 0; i < count; i++) a += rects[i].Area;
            return a;
        }
    }

    public void Clear() => count = 0;

    /// <summary>All of <paramref name="all"/> is to be drawn again.</summary>
    public void SetAll(PixelRect all)
    {
        count = 0;
        Add(all);
    }

    /// <summary>Adds the pixels of <paramref name="r"/>, merging it with the rectangles it touches.</summary>
    public void Add(PixelRect r)
    {
        if (r.IsEmpty) return;
        // Touching or overlapping rectangles become one, and the result may now reach others.
        for (int i = 0; i < count; i++)
        {
            if (!Touches(rects[i], r)) continue;
            r = r.Union(rects[i]);
            rects[i] = rects[--count];
            i = -1;
        }
        if (count < MaxRects) { rects[count++] = r; return; }
        // Full: join the rectangle whose union with this one adds the fewest pixels.
        int best = 0;
        long bestGrowth = long.MaxValue;
        for (int i = 0; i < count; i++)
        {
            long growth = (long)rects[i].Union(r).Area - rects[i].Area;
            if (growth < bestGrowth) { bestGrowth = growth; best = i; }
        }
        var joined = rects[best].Union(r);
        rects[best] = rects[--count];
        Add(joined);
    }

    private static bool Touches(PixelRect a, PixelRect b) => a.X0 <= b.X1 && b.X0 <= a.X1 && a.Y0 <= b.Y1 && b.Y0 <= a.Y1;
}
