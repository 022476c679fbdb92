using System.Numerics;

namespace Shadeborn.Engine.Rendering;

/// <summary>
/// Several renderers drawn as one: their meshes merged into one mesh whose every vertex names its part
/// (<see cref="Mesh.Parts"/>), and per part a matrix, a colour and a surface refreshed from the part's
/// own renderer before each draw. The parts keep their objects, transforms, materials and visibility, so
/// a rig still poses them, a hit flash still tints them, and hiding or removing one drops it from the
/// draw (its matrix collapses to zero). The backend draws the merged mesh once at the host's transform
/// instead of one draw per part; on a software rasteriser a draw costs far more than a small part's vertices.
/// A copy of a
/// template gets its own batch over the copied parts.
/// </summary>
[DesignerRecord]
public sealed class PartBatch
{
    /// <summary>Parts one batch may hold (the size of the shaders' part arrays).</summary>
    public const int MaxParts = 32;

    /// <summary>A hidden part's matrix: every vertex onto the host's origin, so its triangles have no area.</summary>
    public static readonly Matrix4x4 Collapsed = new() { M44 = 1f };

    private readonly MeshRenderer[] members;
    private readonly Matrix4x4[] matrices;
    private readonly Vector4[] colors, surfaces;
    private readonly Transform host;

    private PartBatch(Transform host, MeshRenderer[] members)
    {
        this.host = host;
        this.members = members;
        matrices = new Matrix4x4[members.Length];
        colors = new Vector4[members.Length];
        surfaces = new Vector4[members.Length];
    }

    /// <summary>The renderers drawn by this batch, in part order.</summary>
    public IReadOnlyList<MeshRenderer> Members => members;

    public int Count => members.Length;

    /// <summary>Per part: its transform relative to the host (zero while the part is hidden), after <see cref="Refresh"/>.</summary>
    public ReadOnlySpan<Matrix4x4> Matrices => matrices;

    /// <summary>Per part: its material's "_Color".</summary>
    public ReadOnlySpan<Vector4> Colors => colors;

    /// <summary>Per part: its material's "_EmissionColor" (xyz) and "_Glossiness" (w).</summary>
    public ReadOnlySpan<Vector4> Surfaces => surfaces;

    /// <summary>The world box around the parts drawn now (the host's position when none is). Culling reads it for every
    /// batch, so it reads only where the parts are: <see cref="Refresh"/> fetches what a draw needs.</summary>
    public Bounds WorldBounds
    {
        get
        {
            bool any = false;
            var box = default(Bounds);
            for (int i = 0; i < members.Length; i++)
            {
                var r = members[i];
                if (!Shown(r)) continue;
                var b = r.WorldBounds;
                if (any) box.Encapsulate(b); else box = b;
                any = true;
            }
            return any ? box : Bounds.FromMinMax(host.Position, host.Position);
        }
    }

    private static bool Shown(MeshRenderer r) => r.Exists() && r.Visible && r.IsActiveAndEnabled;

    /// <summary>Whether a renderer can join a batch: a plain lit or unlit surface, no texture, opaque, not mirrored.</summary>
    public static bool CanJoin(MeshRenderer r)
    {
        var m = r.DrawnMaterial;
        return r.Mesh != null && r.Mesh.VertexCount > 0 && r.Parts == null && r.BatchedIn == null && m != null
            && (m.Shader == ShaderKind.Lit || m.Shader == ShaderKind.Unlit) && m.RenderQueue <= 0 && m.MainTexture == null
            && r.Transform.WorldMatrix.GetDeterminant() > 0f;
    }

    /// <summary>
    /// Draws <paramref name="candidates"/> that can join (see <see cref="CanJoin"/>), up to <see cref="MaxParts"/>
    /// and the 16-bit vertex limit, through one new renderer on <paramref name="host"/>, which must not draw a
    /// mesh of its own. Returns that renderer, or null when fewer than two parts could join. When parts have
    /// levels of detail the batch has as many, each merging every part's own level (its coarsest where it has
    /// fewer), and switches at the distances of the first part with the most levels.
    /// </summary>
    public static MeshRenderer? Build(SceneObject host, IReadOnlyList<MeshRenderer> candidates, string name)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(candidates);
        if (host.GetComponent<MeshRenderer>() != null) throw new InvalidOperationException($"{host.Name} already draws a mesh; a part batch needs a host of its own.");
        var picked = new List<MeshRenderer>(Math.Min(candidates.Count, MaxParts));
        ShaderKind? shader = null;
        int vertices = 0;
        for (int i = 0; i < candidates.Count && picked.Count < MaxParts; i++)
        {
            var r = candidates[i];
            if (!CanJoin(r) || picked.Contains(r)) continue;
            var kind = r.DrawnMaterial!.Shader;
            if (shader != null && kind != shader) continue;
            // Sharing corners can leave up to a vertex a face more than the parts have; every level must fit.
            int cost = Cost(r);
            if (vertices + cost > StaticBatcher.MaxVertices) continue;
            shader = kind;
            picked.Add(r);
            vertices += cost;
        }
        if (picked.Count < 2) return null;

        LodChain? longest = null;
        foreach (var r in picked)
            if (r.Lod != null && r.Lod.Count > (longest?.Count ?? 1)) longest = r.Lod;
        var levels = new Mesh[longest?.Count ?? 1];
        for (int k = 0; k < levels.Length; k++) levels[k] = Merge(picked, k, k == 0 ? name : $"{name} L{k}");
        var merged = levels[0];
        var chain = longest == null ? null : new LodChain(levels, longest.SwitchDistances.ToArray());

        var members = picked.ToArray();
        var batch = new PartBatch(host.Transform, members);
        var first = members[0];
        bool casts = false, receives = false;
        foreach (var r in members) { casts |= r.CastShadows; receives |= r.ReceiveShadows; }
        var made = host.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = merged;
            r.Lod = chain;
            r.SharedMaterial = new Material(shader!.Value, name);
            r.CastShadows = casts;
            r.ReceiveShadows = receives;
            r.Parts = batch;
        });
        foreach (var r in members) r.BatchedIn = made;
        return made;
    }

    /// <summary>A part's mesh at a level of the batch: its own level, or its coarsest where it has fewer.</summary>
    private static Mesh LevelOf(MeshRenderer r, int level) => level == 0 || r.Lod == null ? r.Mesh! : r.Lod[Math.Min(level, r.Lod.Count - 1)];

    /// <summary>The most vertices a part can take in a merged level: its own plus one a face.</summary>
    private static int Cost(MeshRenderer r)
    {
        int most = r.Mesh!.VertexCount + r.Mesh.TriangleCount;
        if (r.Lod != null)
            for (int k = 1; k < r.Lod.Count; k++) most = Math.Max(most, r.Lod[k].VertexCount + r.Lod[k].TriangleCount);
        return most;
    }

    /// <summary>
    /// The parts' meshes at one level, one after another, each vertex naming its part. Flat-shaded parts share
    /// their faces' corners (a third of the vertices to shade); a smooth one keeps the parts' own vertices.
    /// </summary>
    private static Mesh Merge(List<MeshRenderer> picked, int level, string name)
    {
        bool colored = false, flat = true, faceColors = true;
        int vertices = 0, indices = 0;
        foreach (var r in picked)
        {
            var m = LevelOf(r, level);
            colored |= m.Colors != null;
            flat &= FlatCorners.IsFlat(m);
            faceColors &= FlatCorners.HasFaceColors(m);
            vertices += m.VertexCount;
            indices += m.Indices.Length;
        }
        if (flat)
        {
            var corners = new FlatCorners(indices / 3, colored, withParts: true, faceColors);
            for (int p = 0; p < picked.Count; p++) corners.AddMesh(LevelOf(picked[p], level), p);
            return corners.ToMesh(name);
        }
        var pos = new Vector3[vertices];
        var nor = new Vector3[vertices];
        var part = new int[vertices];
        var idx = new int[indices];
        var col = colored ? new Color[vertices] : null;
        int v = 0, k = 0;
        for (int p = 0; p < picked.Count; p++)
        {
            var mesh = LevelOf(picked[p], level);
            mesh.Positions.AsSpan().CopyTo(pos.AsSpan(v));
            mesh.Normals.AsSpan().CopyTo(nor.AsSpan(v));
            part.AsSpan(v, mesh.VertexCount).Fill(p);
            if (col != null)
            {
                if (mesh.Colors != null) mesh.Colors.AsSpan().CopyTo(col.AsSpan(v));
                else col.AsSpan(v, mesh.VertexCount).Fill(Color.White);
            }
            foreach (int i in mesh.Indices) idx[k++] = v + i;
            v += mesh.VertexCount;
        }
        var merged = new Mesh(name);
        merged.Set(pos, nor, idx, col);
        merged.SetParts(part);
        return merged;
    }

    /// <summary>
    /// The runs of <paramref name="mesh"/> (one of this batch's merged levels) to draw for what <paramref name="frustum"/>
    /// sees: parts hidden or wholly outside are left out at the ends, and between drawn parts where that skips at
    /// least <paramref name="minSkipped"/> vertices and <paramref name="runs"/> has room. Returns how many runs it
    /// wrote (0: nothing to draw). A mesh without part spans is drawn whole.
    /// </summary>
    public int VisibleRuns(in ViewFrustum frustum, Mesh mesh, Span<PartSpan> runs, int minSkipped)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (runs.Length == 0) throw new ArgumentException("Visible runs need room for at least one run.", nameof(runs));
        var spans = mesh.PartSpans;
        if (spans == null || spans.Length > members.Length)
        {
            runs[0] = new PartSpan(0, mesh.Indices.Length, 0, Math.Max(0, mesh.VertexCount - 1));
            return 1;
        }
        int n = 0, skipped = 0, low = int.MaxValue, high = -1;
        for (int i = 0; i < spans.Length; i++)
        {
            var s = spans[i];
            if (s.IndexCount == 0) continue;
            var r = members[i];
            bool shown = Shown(r) && frustum.Intersects(r.WorldBounds);
            if (!shown)
            {
                if (n == 0) continue;
                skipped += s.VertexCount;
                low = Math.Min(low, s.FirstVertex);
                high = Math.Max(high, s.LastVertex);
                continue;
            }
            if (n > 0 && (skipped < minSkipped || n == runs.Length)) runs[n - 1] = runs[n - 1].Through(s, low, high);
            else runs[n++] = s;
            skipped = 0;
            low = int.MaxValue;
            high = -1;
        }
        return n;
    }

    /// <summary>Reads every part's transform, visibility and material into <see cref="Matrices"/>, <see cref="Colors"/> and <see cref="Surfaces"/>.</summary>
    public void Refresh()
    {
        Matrix4x4.Invert(host.WorldMatrix, out var toHost);
        for (int i = 0; i < members.Length; i++)
        {
            var r = members[i];
            if (!Shown(r))
            {
                matrices[i] = Collapsed;
                continue;
            }
            matrices[i] = r.Transform.WorldMatrix * toHost;
            var m = r.DrawnMaterial;
            if (m != null)
            {
                var c = m.DrawColor;
                var e = m.EmissionColor;
                colors[i] = new Vector4(c.R, c.G, c.B, c.A);
                surfaces[i] = new Vector4(e.R, e.G, e.B, m.Glossiness);
            }
        }
    }
}
