using System.Numerics;

namespace Shadeborn.Engine.Rendering;

/// <summary>
/// Merges scenery that never moves into fewer, larger meshes: renderers sharing a material, shadow
/// flags and layer, cell by cell of the ground, become one world-space mesh drawn by a new renderer.
/// The originals are hidden (not removed), so their colliders and everything else about them stay.
/// Each draw costs far more than a small mesh's vertices on a software rasteriser.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Vertices one merged mesh may hold (16-bit indices on the GPU).</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>
    /// Merges <paramref name="renderers"/> (active, visible, with a shared material) under
    /// <paramref name="parent"/>, in ground cells of <paramref name="cellSize"/> metres; returns the
    /// renderers made.
    /// </summary>
    public static List<MeshRenderer> Combine(World world, SceneObject parent, IReadOnlyList<MeshRenderer> renderers, float cellSize)
    {
        var made = new List<MeshRenderer>();
        var groups = Group(renderers, cellSize, r => r.Mesh != null && r.SharedMaterial != null && !r.HasOwnMaterial && r.Visible, r => r.SharedMaterial!);
        foreach (var list in groups)
        {
            if (list.Count < 2) continue;
            int from = 0;
            while (from < list.Count)
            {
                int to = from, vertices = 0;
                while (to < list.Count && vertices + list[to].Mesh!.VertexCount <= MaxVertices) vertices += list[to++].Mesh!.VertexCount;
                if (to == from) { from++; continue; }
                if (to - from >= 2) made.Add(Merge(world, parent, list, from, to, vertices, made.Count));
                from = to;
            }
        }
        return made;
    }

    /// <summary>
    /// Draws <paramref name="renderers"/> that may still move, hide or change colour (trees that fade or fall)
    /// as part batches (<see cref="PartBatch"/>): grouped by shader, shadow flags, layer and ground cell,
    /// up to <see cref="PartBatch.MaxParts"/> parts a batch, each batch on a new object under
    /// <paramref name="parent"/>. The renderers stay as they are; returns the batch renderers made.
    /// </summary>
    public static List<MeshRenderer> CombineParts(World world, SceneObject parent, IReadOnlyList<MeshRenderer> renderers, float cellSize)
    {
        var made = new List<MeshRenderer>();
        foreach (var left in Group(renderers, cellSize, PartBatch.CanJoin, r => r.DrawnMaterial!.Shader))
        {
            while (left.Count >= 2)
            {
                var host = world.CreateChild(parent, $"Parts {made.Count}");
                host.Layer = left[0].SceneObject.Layer;
                var batch = PartBatch.Build(host, left, host.Name);
                if (batch == null) { world.Remove(host); break; }
                made.Add(batch);
                left.RemoveAll(r => r.BatchedIn != null);
            }
        }
        return made;
    }

    /// <summary>
    /// The switched-on renderers that <paramref name="accept"/> takes, grouped by kind (material or
    /// shader), shadow flags, layer and ground cell, in the order the groups first appear.
    /// </summary>
    private static List<List<MeshRenderer>> Group<TKind>(IReadOnlyList<MeshRenderer> renderers, float cellSize,
        Func<MeshRenderer, bool> accept, Func<MeshRenderer, TKind> kindOf) where TKind : notnull
    {
        ArgumentNullException.ThrowIfNull(renderers);
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Batch cells need a positive size.");
        var groups = new Dictionary<(TKind, bool, bool, int, int, int), List<MeshRenderer>>();
        var order = new List<List<MeshRenderer>>();
        foreach (var r in renderers)
        {
            if (!accept(r) || !SwitchedOn(r.SceneObject)) continue;
            var c = r.WorldBounds.Center;
            var key = (kindOf(r), r.CastShadows, r.ReceiveShadows, r.SceneObject.Layer, (int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize));
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new List<MeshRenderer>(); order.Add(list); }
            list.Add(r);
        }
        return order;
    }

    /// <summary>The object and its parents are switched on (a scene still loading may not be active yet).</summary>
    private static bool SwitchedOn(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) return false;
        return true;
    }

    private static MeshRenderer Merge(World world, SceneObject parent, List<MeshRenderer> list, int from, int to, int vertices, int number)
    {
        int indices = 0;
        bool colored = false;
        for (int i = from; i < to; i++) { indices += list[i].Mesh!.Indices.Length; colored |= list[i].Mesh!.Colors != null; }
        var pos = new Vector3[vertices];
        var nor = new Vector3[vertices];
        var col = colored ? new Color[vertices] : null;
        var idx = new int[indices];
        int v = 0, k = 0;
        for (int i = from; i < to; i++)
        {
            var r = list[i];
            var mesh = r.Mesh!;
            var m = r.Transform.WorldMatrix;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // A mirroring transform turns faces inside out: keep them facing out.
            bool mirrored = m.GetDeterminant() < 0f;
            for (int j = 0; j < mesh.VertexCount; j++)
            {
                pos[v + j] = Vector3.Transform(mesh.Positions[j], m);
                nor[v + j] = Mathx.NormalizedOrZero(Vector3.TransformNormal(mesh.Normals[j], normalMatrix));
                if (col != null) col[v + j] = mesh.Colors?[j] ?? Color.White;
            }
            var src = mesh.Indices;
            for (int t = 0; t + 2 < src.Length; t += 3)
            {
                idx[k++] = v + src[t];
                idx[k++] = v + src[mirrored ? t + 2 : t + 1];
                idx[k++] = v + src[mirrored ? t + 1 : t + 2];
            }
            v += mesh.VertexCount;
            r.Visible = false;
        }
        var first = list[from];
        var mesh2 = new Mesh($"Batch {first.SharedMaterial!.Name} {number}");
        mesh2.Set(pos, nor, idx, col);
        // Flat-shaded scenery (rocks, ruin stones) shares its faces' corners: a third of the vertices to shade.
        if (FlatCorners.IsFlat(mesh2))
        {
            var corners = new FlatCorners(idx.Length / 3, colored, withParts: false, FlatCorners.HasFaceColors(mesh2));
            corners.AddMesh(mesh2);
            mesh2 = corners.ToMesh(mesh2.Name);
        }
        var o = world.CreateChild(parent, mesh2.Name);
        o.Layer = first.SceneObject.Layer;
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh2;
            r.SharedMaterial = first.SharedMaterial;
            r.CastShadows = first.CastShadows;
            r.ReceiveShadows = first.ReceiveShadows;
        });
    }
}
