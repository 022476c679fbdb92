using System.Numerics;
using Shadeborn.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// Engine meshes uploaded to the GPU once, keyed by mesh identity and re-uploaded when the mesh's
/// version changes. Triangle order is reversed on upload: the engine's front faces are clockwise,
/// GL's counter-clockwise. Meshes beyond 16-bit indices are uploaded unindexed.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    // Sized for the island's meshes at every level of detail, so a first sight of more of them (a new
    // quality level, a walk to a far shore) does not grow the table in the middle of play.
    private readonly Dictionary<Mesh, (RMesh gpu, int version)> meshes = new(1024, ReferenceEqualityComparer.Instance);

    public int Count => meshes.Count;

    public RMesh Get(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var entry))
        {
            if (entry.version == mesh.Version) return entry.gpu;
            RL.UnloadMesh(entry.gpu);
        }
        var gpu = Upload(mesh);
        meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    private static RMesh Upload(Mesh src)
    {
        var idx = src.Indices;
        bool indexed = src.VertexCount <= ushort.MaxValue;
        int vertexCount = indexed ? src.VertexCount : idx.Length;
        var m = new RMesh(vertexCount, idx.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (src.Colors != null) m.AllocColors();
        // A merged mesh's part numbers ride in the second texture coordinates.
        var parts = src.Parts;
        if (parts != null) m.AllocTexCoords2();
        var uv2 = parts != null ? m.TexCoords2As<Vector2>() : default;
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = src.Colors != null ? m.ColorsAs<Raylib_cs.Color>() : default;
        if (indexed)
        {
            src.Positions.AsSpan().CopyTo(pos);
            src.Normals.AsSpan().CopyTo(nor);
            if (src.Uvs != null) src.Uvs.AsSpan().CopyTo(uv); else uv.Clear();
            if (src.Colors != null) for (int i = 0; i < src.Colors.Length; i++) col[i] = RaylibRenderer.ToRl(src.Colors[i]);
            if (parts != null) for (int i = 0; i < parts.Length; i++) uv2[i] = new Vector2(parts[i], 0f);
            m.AllocIndices();
            var dst = m.IndicesAs<ushort>();
            for (int t = 0; t < idx.Length; t += 3)
            {
                dst[t] = (ushort)idx[t];
                dst[t + 1] = (ushort)idx[t + 2];
                dst[t + 2] = (ushort)idx[t + 1];
            }
        }
        else
        {
            for (int t = 0; t < idx.Length; t += 3)
                for (int k = 0; k < 3; k++)
                {
                    int s = idx[t + (k == 0 ? 0 : 3 - k)];
                    int d = t + k;
                    pos[d] = src.Positions[s];
                    nor[d] = src.Normals[s];
                    uv[d] = src.Uvs != null ? src.Uvs[s] : default;
                    if (src.Colors != null) col[d] = RaylibRenderer.ToRl(src.Colors[s]);
                    if (parts != null) uv2[d] = new Vector2(parts[s], 0f);
                }
        }
        RL.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) RL.UnloadMesh(e.gpu);
        meshes.Clear();
    }
}
