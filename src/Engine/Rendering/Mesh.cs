using System.Numerics;

namespace Shadeborn.Engine.Rendering;

/// <summary>
/// Triangle geometry in the engine's left-handed space. A triangle (a, b, c) faces the side of
/// cross(b - a, c - a), which is the side it is seen from when drawn clockwise. The backend
/// uploads a mesh once and again only after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Color[]? colors;
    private Vector2[]? uvs;
    private int[] indices = Array.Empty<int>();
    private int[]? parts;
    private PartSpan[]? partSpans;

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }

    public Vector3[] Positions => positions;
    public Vector3[] Normals => normals;
    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? Colors => colors;
    /// <summary>Optional texture coordinates.</summary>
    public Vector2[]? Uvs => uvs;
    public int[] Indices => indices;
    /// <summary>Optional per-vertex part numbers of a merged mesh, indexing its renderer's <see cref="PartBatch"/>.</summary>
    public int[]? Parts => parts;

    /// <summary>
    /// Per part of a merged mesh, where its faces lie in the indices and its vertices span, so a backend can
    /// draw some parts only; null without parts, or when a part's faces are not one run of indices.
    /// </summary>
    public PartSpan[]? PartSpans => partSpans;

    /// <summary>
    /// Faces share corners and each is lit from its second corner alone, which carries the face's normal
    /// (see <see cref="FlatCorners"/>); the other corners' normals mean nothing.
    /// </summary>
    public bool SharedCorners { get; internal set; }

    /// <summary>With <see cref="SharedCorners"/>: each face's colour is its lit corner's too (faces of one colour
    /// share corners whatever their colours); otherwise colours blend between the corners.</summary>
    public bool FaceColors { get; internal set; }

    public int VertexCount => positions.Length;
    public int TriangleCount => indices.Length / 3;
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped on every change; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the geometry after checking that every array agrees with the positions.</summary>
    public void Set(Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length)
            throw new ArgumentException($"Mesh {Name}: {normals.Length} normals for {positions.Length} positions.");
        if (colors != null && colors.Length != positions.Length)
            throw new ArgumentException($"Mesh {Name}: {colors.Length} colours for {positions.Length} positions.");
        if (uvs != null && uvs.Length != positions.Length)
            throw new ArgumentException($"Mesh {Name}: {uvs.Length} texture coordinates for {positions.Length} positions.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh {Name}: {indices.Length} indices is not a whole number of triangles.");
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)positions.Length)
                throw new ArgumentException($"Mesh {Name}: index {indices[i]} at {i} is outside the {positions.Length} vertices.");
        this.positions = positions;
        this.normals = normals;
        this.indices = indices;
        this.colors = colors;
        this.uvs = uvs;
        parts = null;
        partSpans = null;
        SharedCorners = FaceColors = false;
        MarkChanged();
    }

    /// <summary>Names each vertex's part (0 to <see cref="PartBatch.MaxParts"/> - 1); null clears them.</summary>
    public void SetParts(int[]? parts)
    {
        if (parts != null)
        {
            if (parts.Length != positions.Length)
                throw new ArgumentException($"Mesh {Name}: {parts.Length} part numbers for {positions.Length} positions.");
            for (int i = 0; i < parts.Length; i++)
                if ((uint)parts[i] >= PartBatch.MaxParts)
                    throw new ArgumentException($"Mesh {Name}: part {parts[i]} at {i} is outside 0..{PartBatch.MaxParts - 1}.");
        }
        this.parts = parts;
        partSpans = parts == null ? null : PartSpan.Find(indices, parts);
        Version++;
    }

    /// <summary>Call after editing the arrays in place: recomputes the bounds and asks for a re-upload.</summary>
    public void MarkChanged()
    {
        Bounds = Bounds.FromPoints(positions);
        if (parts != null) partSpans = PartSpan.Find(indices, parts);
        Version++;
    }

    /// <summary>Replaces the normals with area-weighted face normals averaged at shared vertices.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[positions.Length];
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var fn = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        MarkChanged();
    }

    public override string ToString() => $"Mesh {Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
