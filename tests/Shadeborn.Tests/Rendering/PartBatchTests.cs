/*
 * Checks two ways of drawing many faces with less work: joining several renderers into one batch,
 * and sharing corners between flat faces. The batch tests build parts with Rig and Part, hand them
 * to PartBatch.Build or StaticBatcher.CombineParts, and compare the result with the parts' own
 * meshes and matrices through AssertPosedLikeTheParts. Where a test reads the batch's matrices or
 * colours after changing a part, it calls Refresh first. The corner tests take a mesh from Kind,
 * run it through FlatCorners, and match the output face by face with the input.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Xunit;

namespace Shadeborn.Tests.Rendering;

public class PartBatchTests
{
    /// <summary>
    /// Shared by the parts that Part makes. Its colour, with alpha 1, is what the tint test expects
    /// to find in the batch.
    /// </summary>
    private static readonly Material Skin = new(ShaderKind.Lit, "Skin") { Color = new Color(0.8f, 0.6f, 0.5f) };

    /// <summary>A little rig: a scaled, turned root, a body and an arm hanging from it, a hand from the arm.</summary>
    private static (SceneObject root, MeshRenderer[] parts) Rig(World world)
    {
        var root = world.CreateObject("Model");
        root.Transform.Position = new Vector3(3f, 1f, -2f);
        root.Transform.Rotation = Mathx.Euler(0f, 30f, 0f);
        root.Transform.LocalScale = new Vector3(1.5f);
        var body = Part(world, root, "Body", MeshFactory.Box(new Vector3(0.6f, 1f, 0.4f)), new Vector3(0f, 1f, 0f), Vector3.One);
        // The stretch along y passes on to the hand: its offset of -0.4 becomes -0.4 * 1.4 * 1.5 =
        // -0.84 in the world, so a batch that ignored a parent's scale would be caught.
        var arm = Part(world, body.SceneObject, "Arm", MeshFactory.Cylinder(0.1f, 0.6f, 8), new Vector3(0.4f, 0.3f, 0f), new Vector3(1f, 1.4f, 1f));
        var hand = Part(world, arm.SceneObject, "Hand", MeshFactory.Sphere(0.1f, 8, 6), new Vector3(0f, -0.4f, 0f), Vector3.One);
        return (root, new[] { body, arm, hand });
    }

    /// <summary>
    /// The position and scale are relative to the parent, which is how the rig's bones carry one
    /// another.
    /// </summary>
    private static MeshRenderer Part(World world, SceneObject parent, string name, Mesh mesh, Vector3 at, Vector3 scale)
    {
        var o = world.CreateChild(parent, name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = Skin; });
    }

    /// <summary>Every vertex where the backend draws it: the part's matrix, then the batch renderer's transform.</summary>
    private static Vector3[] Drawn(MeshRenderer batch) => CullingTests.DrawnPositions(batch, batch.Mesh!);

    /// <summary>The batch draws every part's faces, in order, at the corners the part has them in the world;
    /// at a coarser level of the batch, the faces of each part's own mesh at that level.</summary>
    private static void AssertPosedLikeTheParts(MeshRenderer batch, MeshRenderer[] parts, int level = 0)
    {
        // Without a chain of levels the batch has one mesh, and the level asked for makes no
        // difference to it.
        var mesh = batch.Lod?[level] ?? batch.Mesh!;
        var drawn = CullingTests.DrawnPositions(batch, mesh);
        // Runs on through the batch's index buffer across the parts and never restarts, so the
        // faces must lie in the order of the array.
        int t = 0;
        foreach (var part in parts)
        {
            var world = part.Transform.WorldMatrix;
            // A part with fewer levels than the batch stays at its coarsest: at level 2 a part
            // with two levels gives Math.Min(2, 1) = 1. A part without a chain gives its only mesh
            // at every level.
            var own = level == 0 || part.Lod == null ? part.Mesh! : part.Lod[Math.Min(level, part.Lod.Count - 1)];
            // A face that shares corners may be turned (its winding kept) to be lit from another corner.
            for (int k = 0; k < own.Indices.Length; k += 3, t += 3)
            {
                // The part number picks the matrix a vertex is moved by, so all three corners of a
                // face must name the same part, by its place in the array.
                for (int c = 0; c < 3; c++) Assert.Equal(Array.IndexOf(parts, part), mesh.Parts![mesh.Indices[t + c]]);
                // Only a mesh with shared corners may start a face at another corner. The three
                // turns are 0-1-2, 1-2-0 and 2-0-1; a reversed order such as 0-2-1 matches none of
                // them and fails.
                int turn = mesh.SharedCorners ? 3 : 1;
                bool found = false;
                for (int r = 0; r < turn && !found; r++)
                {
                    // Each turn starts afresh, and one corner further off than the tolerance rules
                    // that turn out.
                    found = true;
                    for (int c = 0; c < 3; c++)
                        found &= Vector3.Distance(Vector3.Transform(own.Positions[own.Indices[k + (c + r) % 3]], world), drawn[mesh.Indices[t + c]]) < 1e-4f;
                }
                Assert.True(found, $"{part.SceneObject.Name} face {k / 3} is drawn at {drawn[mesh.Indices[t]]}, {drawn[mesh.Indices[t + 1]]}, {drawn[mesh.Indices[t + 2]]}, not where its part has it");
            }
        }
        // The batch must hold no faces beyond those of the parts; the loop alone would not notice
        // extra ones at the end.
        Assert.Equal(mesh.Indices.Length, t);
    }

    /// <summary>
    /// The batch is built once and then follows the new pose through the parts' matrices, without a
    /// second Build.
    /// </summary>
    [Fact]
    public void BatchDrawsThePartsWhereverTheRigPosesThem()
    {
        using var world = new World(1);
        var (root, parts) = Rig(world);
        var batch = PartBatch.Build(root, parts, "rig")!;
        // Each joined part points back to the renderer that draws it.
        Assert.All(parts, p => Assert.Same(batch, p.BatchedIn));
        Assert.Equal(parts.Sum(p => p.Mesh!.TriangleCount), batch.Mesh!.TriangleCount);
        AssertPosedLikeTheParts(batch, parts);

        // The rig moves: the whole model, and each bone under it.
        root.Transform.Position += new Vector3(5f, 0f, 1f);
        parts[0].Transform.LocalRotation = Mathx.Euler(20f, 0f, 10f);
        parts[1].Transform.LocalRotation = Mathx.Euler(-70f, 15f, 0f);
        parts[2].Transform.LocalPosition = new Vector3(0.1f, -0.5f, 0.2f);
        AssertPosedLikeTheParts(batch, parts);

        // Culling uses the parts as posed.
        var bounds = batch.WorldBounds;
        // A vertex on the very edge of the bounds can round to just outside. Clamping gives the
        // nearest point of the box, so the distance is how far out the vertex lies, and up to 1e-4
        // is let pass.
        foreach (var p in Drawn(batch)) Assert.True(bounds.Contains(p) || Vector3.Distance(Vector3.Clamp(p, bounds.Min, bounds.Max), p) < 1e-4f);
    }

    [Fact]
    public void HiddenRemovedOrSwitchedOffPartsLeaveTheDrawAndTintsFollowTheirMaterial()
    {
        using var world = new World(1);
        var (root, parts) = Rig(world);
        var batch = PartBatch.Build(root, parts, "rig")!.Parts!;
        // Refresh carries the parts' present state into Matrices and Colors, so it comes before
        // each look at them.
        batch.Refresh();
        Assert.Equal(new Vector4(0.8f, 0.6f, 0.5f, 1f), batch.Colors[1]);
        // Kept for the last check, which shows that the bounds did not stay at those of the full
        // rig.
        var before = batch.WorldBounds;

        parts[2].Material.Color = Color.Red; // a hit flash tints the part's own copy
        parts[2].Visible = false;            // hand hidden
        // This switches off the body's renderer and not its object, so the arm hanging from it
        // must still be drawn.
        parts[0].Enabled = false;            // body switched off
        batch.Refresh();
        Assert.Equal(PartBatch.Collapsed, batch.Matrices[0]);
        Assert.NotEqual(PartBatch.Collapsed, batch.Matrices[1]);
        Assert.Equal(PartBatch.Collapsed, batch.Matrices[2]);
        // The arm is the only part still drawn, so the batch's bounds shrink to exactly its own.
        Assert.Equal(parts[1].WorldBounds, batch.WorldBounds);

        parts[2].Visible = true;
        batch.Refresh();
        // The tint was set before the hand was hidden and must show once the hand is back.
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), batch.Colors[2]);

        world.Remove(parts[1].SceneObject); // the arm goes, and the hand with it
        // The world takes a step between the removal and the check, as it does between frames in
        // play.
        world.Step(1f / 60f);
        batch.Refresh();
        // The body is still switched off, and the arm and hand are gone, so no part is left to
        // draw.
        Assert.All(batch.Matrices.ToArray(), m => Assert.Equal(PartBatch.Collapsed, m));
        // With nothing to draw, the bounds are a single point at the root and not the last ones
        // that held something.
        Assert.Equal(Bounds.FromMinMax(root.Transform.Position, root.Transform.Position), batch.WorldBounds);
        Assert.NotEqual(before, batch.WorldBounds);
    }

    /// <summary>
    /// Five boxes in a row of parts seen from the origin looking along +Z: A left off screen, B on, C right off screen,
    /// D on, E on screen but hidden. Runs keep B and D, bridging C when skipping it would spare too few vertices
    /// or there is room for one run only.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "B,D")]
    [InlineData(100000, 4, "B-D")]
    [InlineData(0, 1, "B-D")]
    public void VisibleRunsLeaveOutPartsOffScreenOrHidden(int minSkipped, int room, string expected)
    {
        using var world = new World(1);
        var host = world.CreateObject("Row");
        var box = MeshFactory.Box(Vector3.One);
        // With a 60° view and aspect 1, half the width at z = 10 is 10 * tan 30° = 5.8. The boxes
        // at x = -40 and 40 are therefore well outside, while D at (1, 1, 12) is well inside.
        var at = new[] { new Vector3(-40f, 0f, 10f), new Vector3(0f, 0f, 10f), new Vector3(40f, 0f, 10f), new Vector3(1f, 1f, 12f), new Vector3(-1f, 0f, 12f) };
        var parts = at.Select((p, i) => Part(world, host, "ABCDE"[i].ToString(), box, p, Vector3.One)).ToArray();
        parts[4].Visible = false;
        // The parts are numbered by their place in the array, A = 0 to E = 4, and the spans below
        // use the same numbers.
        var batch = PartBatch.Build(world.CreateObject("Host"), parts, "row")!;
        var mesh = batch.Mesh!;
        var spans = mesh.PartSpans!;
        Assert.Equal(5, spans.Length);
        var frustum = new ViewFrustum();
        frustum.Set(Matrix4x4.Identity, 60f, 1f, 0.1f, 100f);

        // The length of this array is the room for runs: with one slot, B and D can only be kept
        // by drawing C between them.
        var runs = new PartSpan[room];
        int n = batch.Parts!.VisibleRuns(frustum, mesh, runs, minSkipped);

        // The bridged run also draws C's faces, so C's vertices have to be counted into its vertex
        // range along with those of B and D.
        var want = expected == "B,D" ? new[] { spans[1], spans[3] } : new[] { spans[1].Through(spans[3], spans[2].FirstVertex, spans[2].LastVertex) };
        Assert.Equal(want, runs.Take(n).ToArray());
        // What a run draws is exactly the faces of the parts it holds, and never a face of A or E.
        var drawn = runs.Take(n).SelectMany(r => Enumerable.Range(r.FirstIndex, r.IndexCount)).Select(k => mesh.Parts![mesh.Indices[k]]).Distinct().OrderBy(p => p);
        Assert.Equal(expected == "B,D" ? new[] { 1, 3 } : new[] { 1, 2, 3 }, drawn);
        // The vertex range of a run includes both its ends, and no index the run draws may point
        // outside it.
        foreach (var r in runs.Take(n))
            for (int k = r.FirstIndex; k < r.FirstIndex + r.IndexCount; k++)
                Assert.InRange(mesh.Indices[k], r.FirstVertex, r.LastVertex);

        // Everything out of view or hidden: nothing to draw.
        foreach (var p in parts) p.Visible = false;
        // No run is written even where bridging is allowed, since a gap is bridged only between
        // parts that are seen.
        Assert.Equal(0, batch.Parts.VisibleRuns(frustum, mesh, runs, minSkipped));
    }

    /// <summary>
    /// A span is first index, index count, first vertex and last vertex, and it can describe a part
    /// only if the part's faces lie side by side in the index buffer.
    /// </summary>
    [Fact]
    public void PartSpansNeedEachPartsFacesInOneRun()
    {
        var mesh = new Mesh("two");
        var p = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One, Vector3.UnitY, Vector3.UnitZ * 2f };
        // The faces belong to parts 0, 1 and 0 in turn, so no single run of indices covers part 0
        // alone.
        mesh.Set(p, p.Select(_ => Vector3.UnitY).ToArray(), new[] { 0, 1, 2, 3, 4, 5, 2, 1, 0 });
        mesh.SetParts(new[] { 0, 0, 0, 1, 1, 1 });
        Assert.Null(mesh.PartSpans); // part 0's faces come back after part 1's

        // The same faces with part 0's two put together: indices 0 to 5 use vertices 0 to 2, and
        // indices 6 to 8 use vertices 3 to 5.
        mesh.Set(p, p.Select(_ => Vector3.UnitY).ToArray(), new[] { 0, 1, 2, 2, 1, 0, 3, 4, 5 });
        mesh.SetParts(new[] { 0, 0, 0, 1, 1, 1 });
        Assert.Equal(new[] { new PartSpan(0, 6, 0, 2), new PartSpan(6, 3, 3, 5) }, mesh.PartSpans);

        // Vertex 2 now belongs to part 1, so the face 0, 1, 2 has corners in both parts and fits
        // neither span.
        mesh.SetParts(new[] { 0, 0, 1, 1, 1, 1 }); // a face of two parts
        Assert.Null(mesh.PartSpans);
    }

    [Fact]
    public void OnlyPlainOpaqueUnmirroredPartsJoinAndTheRestDrawOnTheirOwn()
    {
        using var world = new World(1);
        var (root, parts) = Rig(world);
        var box = MeshFactory.Box(Vector3.One);
        var glass = Part(world, root, "Glass", box, Vector3.Zero, Vector3.One);
        // The shader is the plain lit one; the render queue alone keeps this part out.
        glass.SharedMaterial = new Material(ShaderKind.Lit, "Glass") { RenderQueue = 1 };
        var water = Part(world, root, "Water", box, Vector3.Zero, Vector3.One);
        water.SharedMaterial = new Material(ShaderKind.Water, "Water");
        var painted = Part(world, root, "Painted", box, Vector3.Zero, Vector3.One);
        // Material gives this part a copy of its own, so the texture does not reach the other
        // parts that use Skin.
        painted.Material.SetTexture("_MainTex", new Texture(2, 2, "t"));
        // One negative scale turns the winding of the part's faces round, which sets it apart from
        // the parts it would be drawn with.
        var mirrored = Part(world, root, "Mirrored", box, Vector3.Zero, new Vector3(-1f, 1f, 1f));
        var unlit = Part(world, root, "Unlit", box, Vector3.Zero, Vector3.One);
        unlit.SharedMaterial = new Material(ShaderKind.Unlit, "Unlit");
        var all = parts.Concat(new[] { glass, water, painted, mirrored, unlit }).ToArray();

        var batch = PartBatch.Build(root, all, "rig")!;
        // The parts that join keep the order they were given in, and the others are passed over
        // without an error.
        Assert.Equal(parts, batch.Parts!.Members);
        foreach (var r in new[] { glass, water, painted, mirrored, unlit }) Assert.Null(r.BatchedIn);

        // When no part can join, the answer is null and not an empty batch, so callers have to
        // check for it.
        Assert.Null(PartBatch.Build(world.CreateObject("Lone"), new[] { unlit }, "one"));
        // The object of the glass already carries a renderer. That is an error even here, where
        // neither part could join and a free object would have given null.
        Assert.Throws<InvalidOperationException>(() => PartBatch.Build(glass.SceneObject, new[] { water, unlit }, "busy"));
    }

    /// <summary>
    /// The batch has as many levels as the longest chain among its parts, here the post's three,
    /// and parts with fewer levels repeat their coarsest mesh.
    /// </summary>
    [Fact]
    public void PartsWithLevelsOfDetailGiveTheBatchLevelsOfEveryPartsOwnMeshes()
    {
        using var world = new World(1);
        var (root, rig) = Rig(world);
        var tree = Part(world, root, "Tree", MeshFactory.Tree(2), new Vector3(2f, 0f, 0f), Vector3.One);
        // A chain takes one distance fewer than meshes: each distance marks the change from one
        // level to the next.
        tree.Lod = new LodChain(new[] { tree.Mesh!, MeshFactory.Tree(2, coarse: true) }, new[] { 30f });
        // A coarse level may reach past its finest: the bounds still hold it.
        var post = Part(world, root, "Post", MeshFactory.Box(Vector3.One), new Vector3(-2f, 0f, 0f), Vector3.One);
        post.Lod = new LodChain(new[] { post.Mesh!, MeshFactory.Box(new Vector3(4f, 1f, 1f)), MeshFactory.Box(new Vector3(4f, 0.5f, 0.5f)) }, new[] { 50f, 80f });
        var parts = rig.Concat(new[] { tree, post }).ToArray();

        var batch = PartBatch.Build(world.CreateObject("Host"), parts, "grove")!;
        var chain = batch.Lod!;
        Assert.Equal(3, chain.Count);
        Assert.Same(batch.Mesh, chain[0]);
        // The tree would change at 30 on its own, but in the batch it waits for the first change
        // at 50, so no part turns coarse earlier than its own chain allows.
        Assert.Equal(new[] { 50f, 80f }, chain.SwitchDistances);
        for (int level = 0; level < chain.Count; level++) AssertPosedLikeTheParts(batch, parts, level);
        Assert.True(chain[1].VertexCount < chain[0].VertexCount);

        // The root scales by 1.5, so the post's second level reaches 2 * 1.5 = 3 to each side of
        // its centre, where the finest reaches 0.75.
        var wide = post.Lod[1].Bounds.Transformed(post.Transform.WorldMatrix);
        Assert.True(batch.WorldBounds.Contains(wide.Min) && batch.WorldBounds.Contains(wide.Max), "the batch's bounds leave out a coarse level");
        tree.Visible = false;
        batch.Parts!.Refresh();
        // There is one matrix for a part and not one for each level, so collapsing it hides the
        // tree at all of them.
        Assert.Equal(PartBatch.Collapsed, batch.Parts.Matrices[Array.IndexOf(parts, tree)]);
    }

    [Fact]
    public void ABatchHoldsAtMostMaxPartsAndTheCellsSplitTheRest()
    {
        using var world = new World(1);
        var box = MeshFactory.Box(Vector3.One);
        var trees = new List<MeshRenderer>();
        // The near boxes must fall into one cell for the counts below to hold. The row is
        // (MaxParts + 4) * 0.5 long, so if MaxParts grows until that passes the cell size of 48,
        // the spacing has to shrink.
        for (int i = 0; i < PartBatch.MaxParts + 5; i++) trees.Add(Part(world, world.CreateObject("Tree"), "Model", box, new Vector3(i * 0.5f, 0f, 0f), Vector3.One));
        var far = Part(world, world.CreateObject("Tree"), "Model", box, new Vector3(500f, 0f, 0f), Vector3.One);
        // With no neighbour in its cell this one has nothing to join, and it stays an ordinary
        // renderer rather than a batch of one.
        var alone = Part(world, world.CreateObject("Tree"), "Model", box, new Vector3(-500f, 0f, 0f), Vector3.One);
        trees.Add(far);
        trees.Add(Part(world, world.CreateObject("Tree"), "Model", box, new Vector3(501f, 0f, 0f), Vector3.One));
        trees.Add(alone);

        var made = StaticBatcher.CombineParts(world, world.CreateObject("Batches"), trees, 48f);
        // The full cell gives one batch of MaxParts and one of the 5 left over; the pair at 500
        // and 501 gives the last.
        Assert.Equal(new[] { PartBatch.MaxParts, 5, 2 }, made.Select(b => b.Parts!.Count).ToArray());
        Assert.Null(alone.BatchedIn);
        Assert.All(trees.Where(t => t != alone), t => Assert.NotNull(t.BatchedIn));
        foreach (var b in made) AssertPosedLikeTheParts(b, b.Parts!.Members.ToArray());
    }

    [Fact]
    public void ACopiedModelDrawsItsOwnParts()
    {
        using var world = new World(1);
        var holder = world.CreateObject("Creature");
        var (root, parts) = Rig(world);
        // The rig goes under the holder before the batch is built, so copying the holder takes the
        // batch and its parts together.
        root.Transform.SetParent(holder.Transform);
        PartBatch.Build(root, parts, "rig");

        var copy = world.Copy(holder, new Vector3(20f, 0f, 0f), Quaternion.Identity);
        var found = new List<MeshRenderer>();
        copy.GetComponentsInChildren(found);
        var copied = found.Single(r => r.Parts != null);
        // The links inside the copy must lead to the copied parts. If they still led to the first
        // rig, the copy would be drawn in that rig's pose and place.
        Assert.DoesNotContain(copied.Parts!.Members, m => parts.Contains(m));
        Assert.All(copied.Parts.Members, m => Assert.Same(copied, m.BatchedIn));
        AssertPosedLikeTheParts(copied, copied.Parts.Members.ToArray());
    }

    /// <summary>
    /// The first case is an array one entry short; the others have the right length but a number
    /// above or below the range allowed.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, "part numbers")]
    [InlineData(0, 32, "outside")]
    [InlineData(0, -1, "outside")]
    public void PartNumbersMustFitTheMesh(int missing, int value, string message)
    {
        var mesh = MeshFactory.Box(Vector3.One);
        var parts = new int[mesh.VertexCount + missing];
        // Only the last entry is out of range, so a check that stops early would miss it.
        parts[^1] = value;
        var e = Assert.Throws<ArgumentException>(() => mesh.SetParts(parts));
        Assert.Contains(message, e.Message);
        // A refused call leaves the mesh without part numbers, not with some of them.
        Assert.Null(mesh.Parts);
    }
}

/// <summary>
/// Flat faces are lit from one corner only, the second index of each triangle. Faces may therefore
/// share their other corners, as long as no two are lit from the same vertex.
/// </summary>
public class FlatCornersTests
{
    /// <summary>Separate flat faces of several kinds.</summary>
    public static TheoryData<string> Kinds => new() { "rock", "tree", "box", "ground with corner colours", "ground coloured per face" };

    /// <summary>
    /// The flag tells whether each face has a single colour. It is false only for the default case,
    /// where colours blend across a face.
    /// </summary>
    private static (Mesh mesh, bool faceColors) Kind(string kind)
    {
        switch (kind)
        {
            case "rock": return (MeshFactory.Rock(3), true);
            case "tree": return (MeshFactory.Tree(2), true);
            case "box": return (MeshFactory.Box(1f), true);
            case "ground coloured per face":
            {
                var field = Field();
                return (MeshFactory.Terrain(field, seed: 3), true);
            }
            default:
            {
                // Colours per sample that blend across faces, and normals whose length carries a face's brightness.
                var field = Field();
                var pos = new List<Vector3>();
                var nor = new List<Vector3>();
                var col = new List<Color>();
                for (int j = 0; j + 1 < field.SamplesZ; j++)
                    for (int i = 0; i + 1 < field.SamplesX; i++)
                    {
                        // Each cell is cut along the diagonal from (i, j + 1) to (i + 1, j), and
                        // both halves wind so that their normals point up. The two brightnesses
                        // give the normals of neighbouring faces different lengths even where the
                        // ground is level.
                        Tri((i, j), (i, j + 1), (i + 1, j), 1.03f);
                        Tri((i + 1, j + 1), (i + 1, j), (i, j + 1), 0.96f);
                    }
                var m = new Mesh("ground");
                // The indices simply count up, so no corner is shared at first: 16 * 16 * 2 = 512
                // faces with 1536 vertices.
                m.Set(pos.ToArray(), nor.ToArray(), Enumerable.Range(0, pos.Count).ToArray(), col.ToArray());
                return (m, false);

                void Tri((int i, int j) a, (int i, int j) b, (int i, int j) c, float brightness)
                {
                    Vector3 P((int i, int j) s) => new(s.i, field[s.i, s.j], s.j);
                    // The colour depends on the sample alone, so faces that meet at a sample agree
                    // on it and can share the corner.
                    Color C((int i, int j) s) => new((s.i * 37 % 255) / 255f, (s.j * 53 % 255) / 255f, 0.5f);
                    var n = Vector3.Normalize(Vector3.Cross(P(b) - P(a), P(c) - P(a))) * brightness;
                    foreach (var s in new[] { a, b, c }) { pos.Add(P(s)); nor.Add(n); col.Add(C(s)); }
                }
            }
        }

        static Heightfield Field()
        {
            var f = new Heightfield(17, 17, 1f, Vector3.Zero);
            for (int j = 0; j < 17; j++)
                for (int i = 0; i < 17; i++) f[i, j] = MathF.Sin(i * 0.7f) * MathF.Cos(j * 0.5f);
            return f;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryFaceKeepsItsPlaceNormalAndColoursLitFromACornerOfItsOwn(string kind)
    {
        var (mesh, faceColors) = Kind(kind);
        Assert.True(FlatCorners.IsFlat(mesh));
        // Asked only of the kinds with one colour per face; the blended ground passes without the
        // check.
        Assert.True(!faceColors || FlatCorners.HasFaceColors(mesh));
        var corners = new FlatCorners(mesh.TriangleCount, colored: mesh.Colors != null, withParts: false, faceColors);
        corners.AddMesh(mesh);
        var shared = corners.ToMesh(kind);

        Assert.True(shared.SharedCorners);
        Assert.Equal(faceColors, shared.FaceColors);
        Assert.Equal(mesh.TriangleCount, shared.TriangleCount);
        // A closed or grid-like surface has more faces than corners: each face can be lit from a vertex of its own.
        Assert.True(shared.VertexCount <= mesh.TriangleCount, $"{shared.VertexCount} vertices for {mesh.TriangleCount} faces");
        var owners = new HashSet<int>();
        Color ColorOf(Mesh m, int v) => m.Colors?[v] ?? Color.White;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            // The face may be turned to be lit from another corner, its winding kept.
            int turn = -1;
            for (int r = 0; r < 3 && turn < 0; r++)
            {
                bool same = true;
                // The positions are compared exactly, since sharing corners should copy them and
                // not work them out anew.
                for (int k = 0; k < 3; k++) same &= mesh.Positions[mesh.Indices[t + (k + r) % 3]] == shared.Positions[shared.Indices[t + k]];
                if (same) turn = r;
            }
            Assert.True(turn >= 0, $"face {t / 3} of the {kind} moved");
            // The second index names the corner the face is lit from; its normal, and its colour
            // if it has one per face, must be the face's own.
            int lit = shared.Indices[t + 1];
            Assert.True(owners.Add(lit), $"face {t / 3} of the {kind} shares the corner it is lit from");
            // Any corner of the input face would do here, as a flat face has the same normal at
            // all three.
            Assert.Equal(mesh.Normals[mesh.Indices[t]], shared.Normals[lit]);
            // With one colour per face the other two corners may carry a neighbour's colour.
            // Blended colours must match at all three, read in the turned order found above.
            if (faceColors) Assert.Equal(ColorOf(mesh, mesh.Indices[t]), ColorOf(shared, lit));
            else
                for (int k = 0; k < 3; k++) Assert.Equal(ColorOf(mesh, mesh.Indices[t + (k + turn) % 3]), ColorOf(shared, shared.Indices[t + k]));
        }
    }

    [Fact]
    public void FacesOfOneColourShareCornersWhateverTheirNeighboursColour()
    {
        var tree = MeshFactory.Tree(2);
        // Without face colours a corner can be shared only where the colours agree as well, so
        // borders between colours cost extra vertices.
        var blended = new FlatCorners(tree.TriangleCount, colored: true, withParts: false);
        var faces = new FlatCorners(tree.TriangleCount, colored: true, withParts: false, faceColors: true);
        blended.AddMesh(tree);
        faces.AddMesh(tree);
        Assert.True(faces.ToMesh("faces").VertexCount < blended.ToMesh("blended").VertexCount);
        // A smooth sphere has different normals at the corners of a face, so it does not count as
        // flat.
        Assert.False(FlatCorners.IsFlat(MeshFactory.Sphere()));
    }
}
