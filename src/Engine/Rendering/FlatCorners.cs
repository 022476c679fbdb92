using System.Numerics;

namespace Shadeborn.Engine.Rendering;

/// <summary>
/// Flat-shaded triangles with shared corners. A flat face takes its light from one corner (the GL
/// side draws it with the values of the corner it is given last: the engine's second), so that corner
/// carries the face's normal and is lit for that face alone; the other two may be any vertex at the
/// same place with the same colour and part. Each face is turned (its winding kept) so that its lit
/// corner is one no other face is lit from yet, where it has one: a grid of faces then needs about one
/// vertex a triangle, where three separate corners a face needed three, and the vertex stage does that
/// much less work.
/// </summary>
public sealed class FlatCorners
{
    private readonly List<Vector3> keyPositions;
    private readonly List<Color> keyColors;
    private readonly List<int> keyParts;
    private readonly List<int> keyUses;
    private readonly List<Face> faces;
    private readonly Dictionary<(Vector3, Color, int), int> keys;
    private readonly bool colored, withParts, faceColors;

    private readonly record struct Face(int A, int B, int C, Vector3 Normal, Color Color);

    /// <param name="faceColors">Every face has one colour: corners are shared whatever their colours, and the
    /// face takes its colour from its lit corner (<see cref="Mesh.FaceColors"/>).</param>
    public FlatCorners(int triangles, bool colored, bool withParts, bool faceColors = false)
    {
        this.colored = colored;
        this.withParts = withParts;
        this.faceColors = faceColors;
        int corners = triangles + 16;
        keyPositions = new List<Vector3>(corners);
        keyColors = new List<Color>(corners);
        keyParts = new List<int>(corners);
        keyUses = new List<int>(corners);
        faces = new List<Face>(triangles);
        keys = new Dictionary<(Vector3, Color, int), int>(corners);
    }

    public int TriangleCount => faces.Count;

    /// <summary>Adds a face (engine winding) lit by <paramref name="normal"/>.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color ca, Color cb, Color cc, int part = 0) =>
        faces.Add(new Face(Key(a, ca, part), Key(b, cb, part), Key(c, cc, part), normal, cb));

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

    /// <summary>The faces as a mesh, in the order they were added.</summary>
    public Mesh ToMesh(string name)
    {
        int keyCount = keyPositions.Count;
        // A corner's vertex (-1: none yet), and whether a face is lit from it already.
        var vertexOf = new int[keyCount];
        var lit = new bool[keyCount];
        Array.Fill(vertexOf, -1);
        var usesLeft = keyUses.ToArray();
        var positions = new List<Vector3>(Math.Max(keyCount, faces.Count));
        var normals = new List<Vector3>(positions.Capacity);
        var colors = colored ? new List<Color>(positions.Capacity) : null;
        var parts = withParts ? new List<int>(positions.Capacity) : null;
        var indices = new int[faces.Count * 3];
        Span<int> corner = stackalloc int[3];
        for (int f = 0; f < faces.Count; f++)
        {
            var face = faces[f];
            corner[0] = face.A; corner[1] = face.B; corner[2] = face.C;
            // The lit corner: one no face is lit from yet, the one with the fewest faces left to claim it
            // (its last chance first); the second as given when all three are taken.
            int pick = -1;
            for (int k = 0; k < 3; k++)
            {
                int key = corner[(k + 1) % 3];
                if (lit[key]) continue;
                if (pick < 0 || usesLeft[key] < usesLeft[corner[pick]]) pick = (k + 1) % 3;
            }
            for (int k = 0; k < 3; k++) usesLeft[corner[k]]--;
            int litVertex;
            if (pick < 0)
            {
                pick = 1;
                litVertex = NewVertex(corner[1], face.Normal, face.Color);
            }
            else
            {
                int key = corner[pick];
                lit[key] = true;
                if (vertexOf[key] < 0) vertexOf[key] = NewVertex(key, face.Normal, face.Color);
                else
                {
                    normals[vertexOf[key]] = face.Normal;
                    if (faceColors && colors != null) colors[vertexOf[key]] = face.Color;
                }
                litVertex = vertexOf[key];
            }
            // Turned so the lit corner comes second; the winding stays.
            int before = corner[(pick + 2) % 3], after = corner[(pick + 1) % 3];
            indices[f * 3] = Shared(before);
            indices[f * 3 + 1] = litVertex;
            indices[f * 3 + 2] = Shared(after);
        }
        var mesh = new Mesh(name);
        mesh.Set(positions.ToArray(), normals.ToArray(), indices, colors?.ToArray());
        if (parts != null) mesh.SetParts(parts.ToArray());
        mesh.SharedCorners = true;
        mesh.FaceColors = faceColors;
        return mesh;

        int Shared(int key)
        {
            if (vertexOf[key] < 0) vertexOf[key] = NewVertex(key, Vector3.UnitY, keyColors[key]);
            return vertexOf[key];
        }

        int NewVertex(int key, Vector3 normal, Color color)
        {
            positions.Add(keyPositions[key]);
            normals.Add(normal);
            colors?.Add(faceColors ? color : keyColors[key]);
            parts?.Add(keyParts[key]);
            return positions.Count - 1;
        }
    }

    private int Key(Vector3 p, Color c, int part)
    {
        if (keys.TryGetValue((p, faceColors ? default : c, part), out int at))
        {
            keyUses[at]++;
            return at;
        }
        at = keyPositions.Count;
        keys.Add((p, faceColors ? default : c, part), at);
        keyPositions.Add(p);
        keyColors.Add(c);
        keyParts.Add(part);
        keyUses.Add(1);
        return at;
    }
}
