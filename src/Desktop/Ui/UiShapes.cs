namespace Shadeborn.Desktop.Ui;

/// <summary>Plain shapes as triangles of one colour, read from a white texel of the interface atlas.</summary>
internal static class UiShapes
{
    /// <summary>Points per corner arc are this many steps plus one.</summary>
    public const int CornerSteps = 10;

    /// <summary>A filled rectangle (window pixels).</summary>
    public static void Rect(UiMesh mesh, float x, float y, float w, float h, float u, float v, uint rgba) =>
        mesh.Quad(x, y, x + w, y + h, u, v, u, v, rgba);

    /// <summary>An outline drawn inside the rectangle, <paramref name="thick"/> wide.</summary>
    public static void RectLines(UiMesh mesh, float x, float y, float w, float h, float thick, float u, float v, uint rgba)
    {
        if (thick > w || thick > h) thick = MathF.Min(w, h) * 0.5f;
        Rect(mesh, x, y, w, thick, u, v, rgba);
        Rect(mesh, x, y + h - thick, w, thick, u, v, rgba);
        Rect(mesh, x, y + thick, thick, h - 2f * thick, u, v, rgba);
        Rect(mesh, x + w - thick, y + thick, thick, h - 2f * thick, u, v, rgba);
    }

    /// <summary>A filled rectangle with corners of <paramref name="radius"/> (at most half the shorter side).</summary>
    public static void RoundedRect(UiMesh mesh, float x, float y, float w, float h, float radius, float u, float v, uint rgba)
    {
        radius = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        if (radius <= 0f) { Rect(mesh, x, y, w, h, u, v, rgba); return; }
        Span<float> px = stackalloc float[4 * (CornerSteps + 1)];
        Span<float> py = stackalloc float[4 * (CornerSteps + 1)];
        Perimeter(x, y, w, h, radius, 0f, px, py);
        var centre = new UiVertex(x + w * 0.5f, y + h * 0.5f, u, v, rgba);
        // A fan from the centre, two edges of the outline per piece: the shape is convex.
        int n = px.Length;
        for (int i = 0; i < n; i += 2)
        {
            int j = (i + 1) % n, k = (i + 2) % n;
            mesh.Quad(centre, new UiVertex(px[i], py[i], u, v, rgba), new UiVertex(px[j], py[j], u, v, rgba), new UiVertex(px[k], py[k], u, v, rgba));
        }
    }

    /// <summary>
    /// A band <paramref name="thick"/> wide laid around the outside of a rounded rectangle: its inner
    /// edge follows the rectangle's corners of <paramref name="radius"/>, its outer edge corners of
    /// radius plus the band.
    /// </summary>
    public static void RoundedBand(UiMesh mesh, float x, float y, float w, float h, float radius, float thick, float u, float v, uint rgba)
    {
        if (thick <= 0f) return;
        radius = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        int n = 4 * (CornerSteps + 1);
        Span<float> ix = stackalloc float[n], iy = stackalloc float[n], ox = stackalloc float[n], oy = stackalloc float[n];
        Perimeter(x, y, w, h, radius, 0f, ix, iy);
        Perimeter(x, y, w, h, radius, thick, ox, oy);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = new UiVertex(ix[i], iy[i], u, v, rgba);
            var b = new UiVertex(ox[i], oy[i], u, v, rgba);
            var c = new UiVertex(ox[j], oy[j], u, v, rgba);
            var d = new UiVertex(ix[j], iy[j], u, v, rgba);
            mesh.Quad(a, b, c, d);
        }
    }

    /// <summary>
    /// Points around a rounded rectangle grown by <paramref name="grow"/>, clockwise on screen from the
    /// upper left corner's left end: each corner an arc about the same centre.
    /// </summary>
    private static void Perimeter(float x, float y, float w, float h, float radius, float grow, Span<float> px, Span<float> py)
    {
        float r = radius + grow;
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 3 ? x + radius : x + w - radius;
            float cy = corner is 0 or 1 ? y + radius : y + h - radius;
            for (int s = 0; s <= CornerSteps; s++, k++)
            {
                px[k] = cx + Cos[k] * r;
                py[k] = cy + Sin[k] * r;
            }
        }
    }

    private static readonly float[] Cos = Unit(MathF.Cos), Sin = Unit(MathF.Sin);

    private static float[] Unit(Func<float, float> f)
    {
        var t = new float[4 * (CornerSteps + 1)];
        for (int corner = 0, k = 0; corner < 4; corner++)
        {
            // Screen Y runs down: 180° is left, 270° up, 0° right, 90° down.
            float start = corner switch { 0 => 180f, 1 => 270f, 2 => 0f, _ => 90f };
            for (int s = 0; s <= CornerSteps; s++, k++) t[k] = f((start + 90f * s / CornerSteps) * (MathF.PI / 180f));
        }
        return t;
    }
}
