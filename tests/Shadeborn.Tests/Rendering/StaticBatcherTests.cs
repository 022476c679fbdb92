/*
 * Merges placed boxes with StaticBatcher.Combine and checks which of them are merged, how the
 * merged corners are shared, and that positions and facing survive the move into world space. The
 * single test places five boxes, makes one call with a patch size of 48, then reads everything
 * from the one batch it returns. The triangle checks need the parts laid down in the order they
 * were passed, a before b.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Xunit;

namespace Shadeborn.Tests.Rendering;

public class StaticBatcherTests
{
    [Fact]
    public void SceneryMergesByMaterialAndPatchIntoWorldSpaceMeshesThatFaceTheSameWay()
    {
        using var world = new World(1);
        var stone = new Material(ShaderKind.Lit, "Stone");
        var wood = new Material(ShaderKind.Lit, "Wood");
        var parent = world.CreateObject("Batches");
        var box = MeshFactory.Box(Vector3.One);
        MeshRenderer Place(string name, Material m, Vector3 at, Vector3 scale)
        {
            var o = world.CreateObject(name);
            o.Transform.Position = at;
            o.Transform.LocalScale = scale;
            return o.AddComponent<MeshRenderer>(r => { r.Mesh = box; r.SharedMaterial = m; });
        }
        var a = Place("a", stone, new Vector3(1, 0, 1), Vector3.One);
        // A negative scale on one axis reverses the winding of each triangle, so a merge that only
        // moved the corners would turn this box inside out.
        var b = Place("b", stone, new Vector3(5, 2, 3), new Vector3(-1, 1, 1)); // mirrored
        var c = Place("c", wood, new Vector3(2, 0, 2), Vector3.One);
        var far = Place("far", stone, new Vector3(500, 0, 0), Vector3.One);
        var own = Place("own", stone, new Vector3(3, 0, 3), Vector3.One);
        // Colouring through Material instead of SharedMaterial sets this box apart from the other
        // stone ones, so it must stay out of their batch.
        own.Material.SetColor("_Color", Color.Red);

        var made = StaticBatcher.Combine(world, parent, new[] { a, b, c, far, own }, 48f);

        var batch = Assert.Single(made);
        Assert.Same(stone, batch.SharedMaterial);
        // Merged sources are hidden because the batch now draws them; the lone wooden box, the
        // distant one and the recoloured one must still draw themselves.
        Assert.Equal((false, false, true, true, true), (a.Visible, b.Visible, c.Visible, far.Visible, own.Visible));
        var mesh = batch.Mesh!;
        Assert.Equal(2 * box.TriangleCount, mesh.TriangleCount);
        // Flat boxes share their faces' corners, and each face is lit from its own second corner.
        Assert.True(mesh.SharedCorners);
        // At least 8 corners a box, at most one more for each triangle: with 12 triangles a box,
        // 16 to 40.
        Assert.InRange(mesh.VertexCount, 2 * 8, 2 * box.TriangleCount + 2 * 8);
        var lit = new HashSet<int>();
        for (int k = 0; k < mesh.Indices.Length; k += 3)
        {
            int i0 = mesh.Indices[k], i1 = mesh.Indices[k + 1], i2 = mesh.Indices[k + 2];
            Assert.True(lit.Add(i1), $"face {k / 3} shares its lit corner");
            var face = Vector3.Normalize(Vector3.Cross(mesh.Positions[i1] - mesh.Positions[i0], mesh.Positions[i2] - mesh.Positions[i0]));
            Assert.True(Vector3.Dot(face, mesh.Normals[i1]) > 0.999f, $"face {k / 3} is lit by another face's normal");
        }
        // Every merged triangle faces where its original faced in the world.
        for (int part = 0; part < 2; part++)
        {
            var src = part == 0 ? a : b;
            var m = src.Transform.WorldMatrix;
            for (int t = 0; t < box.Indices.Length; t += 3)
            {
                var p = mesh.Positions;
                // The second box's indices follow the first's, so with 36 indices a box, its
                // triangle at t = 3 starts at 39.
                int k = part * box.Indices.Length + t;
                var n = Vector3.Cross(p[mesh.Indices[k + 1]] - p[mesh.Indices[k]], p[mesh.Indices[k + 2]] - p[mesh.Indices[k]]);
                var centre = (p[mesh.Indices[k]] + p[mesh.Indices[k + 1]] + p[mesh.Indices[k + 2]]) / 3f;
                // A box is convex around its position, so an outward normal points the same way as
                // the line from there to the triangle's centre.
                Assert.True(Vector3.Dot(n, centre - src.Transform.Position) > 0f, $"triangle {t / 3} of {src.SceneObject.Name} faces inwards");
                Assert.Contains(Vector3.Transform(box.Positions[box.Indices[t]], m), p);
            }
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => StaticBatcher.Combine(world, parent, Array.Empty<MeshRenderer>(), 0f));
    }
}
