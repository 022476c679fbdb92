using System.Numerics;

namespace Shadeborn.Engine.Rendering;

/// <summary>Accumulates vertices and triangles while a mesh is generated.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();
    private bool anyColor;

    public int VertexCount => positions.Count;

    public int AddVertex(Vector3 p, Vector3 n) => AddVertex(p, n, Color.White);

    public int AddVertex(Vector3 p, Vector3 n, Color c)
    {
        if (c != Color.White) anyColor = true;
        positions.Add(p);
        normals.Add(n);
        colors.Add(c);
        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) { indices.Add(a); indices.Add(b); indices.Add(c); }

    /// <summary>A flat-shaded triangle with its own three vertices; (a, b, c) faces cross(b - a, c - a).</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad a-b-c-d in drawing order (clockwise seen from its front).</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        AddFlatTriangle(a, b, c, color);
        AddFlatTriangle(a, c, d, color);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name);
        m.Set(positions.ToArray(), normals.ToArray(), indices.ToArray(), anyColor ? colors.ToArray() : null);
        return m;
    }
}
