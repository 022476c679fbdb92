using System.Numerics;

namespace Shadeborn.Engine.Rendering;

/// <summary>
/// Flat-shaded triangles with shared corners. A flat face takes its light from one corner (the GL
/// side draws it with the values of the corner it is given last: the engine's second), so that corner
/// carries the face's normal and belongs to the face alone; the other two may be any vertex at the
/// same place with the same colour and part. A mesh of separate faces keeps about one vertex a
/// triangle instead of three, and the vertex stage does a third of the work.
/// </summary>
public sealed class FlatCorners
{
    private readonly List<Vector3> positions, normals;
    private readonly List<Color>? colors;
    private readonly List<int>? parts;
    private readonly List<int> indices;
    private readonly Dictionary<(Vector3, Color, int), int> shared;
    private readonly bool faceColors;

    /// <param name="faceColors">Every face has one colour: corners are shared whatever their colours, and the
    /// face takes its colour from its lit corner (<see cref="Mesh.FaceColors"/>).</param>
    public FlatCorners(int triangles, bool colored, bool withParts, bool faceColors = false)
    {
        this.faceColors = faceColors;
        positions = new List<Vector3>(triangles + 16);
        normals = new List<Vector3>(triangles + 16);
        colors = colored ? new List<Color>(triangles + 16) : null;
        parts = withParts ? new List<int>(triangles + 16) : null;
        indices = new List<int>(triangles * 3);
        shared = new Dictionary<(Vector3, Color, int), int>(triangles + 16);
    }

    public int TriangleCount => indices.Count / 3;

    /// <summary>Adds a face (engine winding) lit by <paramref name="normal"/>.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color ca, Color cb, Color cc, int part = 0)
    {
        indices.Add(Corner(a, ca, part));
        indices.Add(positions.Count);
        Vertex(b, cb, part, normal);
        indices.Add(Corner(c, cc, part));
    }

    /// <summary>Whether every face of a mesh has one normal at all three corners (a flat-shaded mesh).</summary>
    public static bool IsFlat(Mesh mesh)
    {
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
            if (Vector3.DistanceSquared(n[idx[t]], n[idx[t + 1]]) > 1e-8f || Vector3.DistanceSquared(n[idx[t]], n[idx[t + 2]]) > 1e-8f) return false;
        return true;
    }

    /// <summary>Whether every face of a mesh has one colour at all three corners (or the mesh has no colours).</summary>
    public static bool HasFaceColors(Mesh mesh)
    {
        var c = mesh.Colors;
        if (c == null) return true;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
            if (c[idx[t]] != c[idx[t + 1]] || c[idx[t]] != c[idx[t + 2]]) return false;
        return true;
    }

    /// <summary>Adds every face of a flat-shaded <paramref name="mesh"/>, lit by its normal.</summary>
    public void AddMesh(Mesh mesh, int part = 0)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var col = mesh.Colors;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            Add(p[a], p[b], p[c], n[b], col?[a] ?? Color.White, col?[b] ?? Color.White, col?[c] ?? Color.White, part);
        }
    }

    /// <summary>The faces as a mesh.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.Set(positions.ToArray(), normals.ToArray(), indices.ToArray(), colors?.ToArray());
        if (parts != null) mesh.SetParts(parts.ToArray());
        mesh.SharedCorners = true;
        mesh.FaceColors = faceColors;
        return mesh;
    }

    private int Corner(Vector3 p, Color c, int part)
    {
        if (shared.TryGetValue((p, faceColors ? default : c, part), out int at)) return at;
        at = positions.Count;
        Vertex(p, c, part, Vector3.UnitY);
        return at;
    }

    private void Vertex(Vector3 p, Color c, int part, Vector3 normal)
    {
        shared.TryAdd((p, faceColors ? default : c, part), positions.Count);
        positions.Add(p);
        normals.Add(normal);
        colors?.Add(c);
        parts?.Add(part);
    }
}
