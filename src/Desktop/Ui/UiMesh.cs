using System.Runtime.InteropServices;

namespace Shadeborn.Desktop.Ui;

/// <summary>One corner of an interface triangle: window pixels, texture coordinates, RGBA colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly record struct UiVertex(float X, float Y, float U, float V, uint Rgba);

/// <summary>An integer pixel rectangle of the window, origin upper left; empty when either side is 0.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public static readonly PixelRect Empty = new(0, 0, 0, 0);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public int Area => IsEmpty ? 0 : (X1 - X0) * (Y1 - Y0);

    public PixelRect Union(PixelRect o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    public PixelRect Intersect(PixelRect o)
    {
        var r = new PixelRect(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
        return r.IsEmpty ? Empty : r;
    }

    public bool Overlaps(PixelRect o) => !IsEmpty && !o.IsEmpty && X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    /// <summary>The pixels whose centres a shape spanning these window coordinates can cover.</summary>
    public static PixelRect Covering(float x0, float y0, float x1, float y1) =>
        x1 <= x0 || y1 <= y0 || !float.IsFinite(x0 + y0 + x1 + y1) ? Empty
        : new((int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1));
}

/// <summary>
/// A frame's interface as four-cornered pieces (a triangle repeats its last corner), in draw order, grouped into items (a glyph, a quad, a rounded
/// panel) that each know their texture, clip and the pixels they reach. Built on the CPU every frame
/// and compared with the last one, so only what changed is drawn again.
/// </summary>
internal sealed class UiMesh
{
    public struct Item
    {
        public uint Texture;
        public int First, Count;
        public PixelRect Clip;
        /// <summary>The pixels the item can touch, inside its clip.</summary>
        public PixelRect Bounds;
    }

    private UiVertex[] vertices = new UiVertex[4096];
    private Item[] items = new Item[512];
    private int vertexCount, itemCount;
    private int open = -1;
    private float minX, minY, maxX, maxY;

    /// <summary>Where items are clipped to (the window, or a scrolling list's rect within it).</summary>
    public PixelRect Clip = new(0, 0, int.MaxValue, int.MaxValue);

    public int ItemCount => itemCount;
    public int VertexCount => vertexCount;
    public ReadOnlySpan<Item> Items => items.AsSpan(0, itemCount);
    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, vertexCount);

    public ReadOnlySpan<UiVertex> VerticesOf(in Item item) => vertices.AsSpan(item.First, item.Count);

    public void Clear()
    {
        vertexCount = itemCount = 0;
        open = -1;
        Clip = new PixelRect(0, 0, int.MaxValue, int.MaxValue);
    }

    /// <summary>Starts an item drawn from <paramref name="texture"/>; its triangles follow.</summary>
    public void Begin(uint texture)
    {
        End();
        if (itemCount == items.Length) Array.Resize(ref items, itemCount * 2);
        items[itemCount] = new Item { Texture = texture, First = vertexCount, Clip = Clip };
        open = itemCount++;
        minX = minY = float.MaxValue;
        maxX = maxY = float.MinValue;
    }

    /// <summary>Closes the open item; one without triangles is dropped.</summary>
    public void End()
    {
        if (open < 0) return;
        ref var it = ref items[open];
        it.Count = vertexCount - it.First;
        it.Bounds = it.Count == 0 ? PixelRect.Empty : PixelRect.Covering(minX, minY, maxX, maxY).Intersect(it.Clip);
        if (it.Count == 0) itemCount--;
        open = -1;
    }

    /// <summary>A four-cornered piece, corners in order around it.</summary>
    public void Quad(in UiVertex a, in UiVertex b, in UiVertex c, in UiVertex d)
    {
        if (vertexCount + 4 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount++] = a;
        vertices[vertexCount++] = b;
        vertices[vertexCount++] = c;
        vertices[vertexCount++] = d;
        Grow(a); Grow(b); Grow(c); Grow(d);
    }

    /// <summary>A triangle, as a piece whose last corner is repeated.</summary>
    public void Triangle(in UiVertex a, in UiVertex b, in UiVertex c) => Quad(a, b, c, c);

    /// <summary>An axis-aligned textured rectangle.</summary>
    public void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, uint rgba) =>
        Quad(new UiVertex(x0, y0, u0, v0, rgba), new UiVertex(x0, y1, u0, v1, rgba), new UiVertex(x1, y1, u1, v1, rgba), new UiVertex(x1, y0, u1, v0, rgba));

    private void Grow(in UiVertex v)
    {
        if (v.X < minX) minX = v.X;
        if (v.X > maxX) maxX = v.X;
        if (v.Y < minY) minY = v.Y;
        if (v.Y > maxY) maxY = v.Y;
    }

    /// <summary>Whether item <paramref name="i"/> of this mesh draws exactly what item <paramref name="j"/> of the other does.</summary>
    public bool SameItem(int i, UiMesh other, int j)
    {
        ref readonly var a = ref items[i];
        ref readonly var b = ref other.items[j];
        if (a.Texture != b.Texture || a.Count != b.Count || a.Clip != b.Clip || a.Bounds != b.Bounds) return false;
        return MemoryMarshal.AsBytes(VerticesOf(a)).SequenceEqual(MemoryMarshal.AsBytes(other.VerticesOf(b)));
    }
}
