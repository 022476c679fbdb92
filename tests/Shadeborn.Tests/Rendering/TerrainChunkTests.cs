/*
 * Checks that terrain chunks built at different levels of detail stand on the heightfield and meet
 * without gaps, and that LodChain picks meshes by distance. The terrain tests build meshes from
 * the same rough field and take them apart again: Corners unrolls the triangles, Edge reduces a
 * border's skirt to sorted top and bottom heights, and Interpolate reads those between corners.
 * AssertClosed joins these to compare two neighbours along their shared border. The last tests
 * cover switching distances and refused arguments.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Xunit;

namespace Shadeborn.Tests.Rendering;

public class TerrainChunkTests
{
    /// <summary>
    /// Indexed by level, so a test that loops over its length covers levels 0 to 3.
    /// </summary>
    private static readonly int[] Steps = { 1, 2, 4, 8 };

    /// <summary>A rough 65x65 field: ridges and a cliff, so coarse levels stray far from the samples.</summary>
    private static (Heightfield field, TerrainChunkBuilder builder) Rough()
    {
        // 65 samples make 64 cells of one unit, so the field runs from -32 to 32 on both axes and
        // 16-cell chunks come out 4 a side.
        var field = new Heightfield(65, 65, 1f, new Vector3(-32f, 0f, -32f));
        // The fixed seed gives every test the same field, so a failure can be repeated.
        var rng = new Random(7);
        for (int j = 0; j < 65; j++)
            for (int i = 0; i < 65; i++)
                field[i, j] = 3f * MathF.Sin(i * 0.9f) * MathF.Cos(j * 0.7f) + (i > 40 ? 6f : 0f) + (float)rng.NextDouble();
        var colors = new Color[field.Heights.Length];
        Array.Fill(colors, Color.Gray);
        return (field, new TerrainChunkBuilder(field, colors, 16, Steps));
    }

    [Fact]
    public void LevelZeroIsTheCollisionSurfaceAndEveryLevelStandsOnSamples()
    {
        var (field, builder) = Rough();
        Assert.Equal(4, builder.ChunksX);
        for (int level = 0; level < Steps.Length; level++)
        {
            var mesh = builder.Build(1, 2, level);
            var p = Corners(mesh);
            for (int v = 0; v < p.Length; v += 3)
            {
                // Skirt triangles are vertical, so their corners share one X or one Z, which no
                // surface triangle's do. They are skipped because their lower corners hang below
                // the surface.
                bool skirt = p[v].X == p[v + 1].X && p[v].X == p[v + 2].X || p[v].Z == p[v + 1].Z && p[v].Z == p[v + 2].Z;
                if (skirt) continue;
                // Holds at every level: a coarse triangle may cut across the ground between
                // samples, but its corners still lie on it.
                for (int k = 0; k < 3; k++)
                    Assert.Equal(field.HeightAt(p[v + k].X, p[v + k].Z), p[v + k].Y, 3);
                // Faces look up (clockwise seen from above) and, at level 0, follow the heightfield inside.
                Assert.True(Vector3.Cross(p[v + 1] - p[v], p[v + 2] - p[v]).Y > 0f);
                // Only level 0 is compared at the triangle's centre, since coarser triangles
                // bridge over samples and may leave the field there.
                if (level == 0)
                {
                    var c = (p[v] + p[v + 1] + p[v + 2]) / 3f;
                    Assert.Equal(field.HeightAt(c.X, c.Z), c.Y, 3);
                }
            }
        }
    }

    [Fact]
    public void NeighboursAtAnyTwoLevelsLeaveNoCrack()
    {
        var (field, builder) = Rough();
        // East edge of chunk (1, 1) is the west edge of chunk (2, 1); north edge of (1, 1) the south edge of (1, 2).
        float edgeX = field.Origin.X + 32f, edgeZ = field.Origin.Z + 32f;
        // All 16 pairings of levels are tried, because either side of a border may be the coarser
        // one.
        for (int a = 0; a < Steps.Length; a++)
            for (int b = 0; b < Steps.Length; b++)
            {
                // The shared border lies at X = 0 and is walked from Z = -16 to Z = 0, the extent
                // of chunk row 1.
                AssertClosed(builder.Build(1, 1, a), builder.Build(2, 1, b), alongZ: true, edgeX, field.Origin.Z + 16f, field.Origin.Z + 32f, $"east, levels {a}/{b}");
                AssertClosed(builder.Build(1, 1, a), builder.Build(1, 2, b), alongZ: false, edgeZ, field.Origin.X + 16f, field.Origin.X + 32f, $"north, levels {a}/{b}");
            }
        // At one level both sides of an edge have the very same vertices there.
        for (int level = 0; level < Steps.Length; level++)
            Assert.Equal(Edge(builder.Build(1, 1, level), true, edgeX).Select(e => e.top), Edge(builder.Build(2, 1, level), true, edgeX).Select(e => e.top));
    }

    [Fact]
    public void APatchOfFourChunksMeetsSmallerChunksWithoutACrack()
    {
        var (field, chunks) = Rough();
        // The same field in 32-cell patches gives 64 / 32 = 2 a side, so one patch covers two by
        // two of the smaller chunks.
        var patches = new TerrainChunkBuilder(field, Enumerable.Repeat(Color.Gray, field.Heights.Length).ToArray(), 32, Steps);
        Assert.Equal(2, patches.ChunksX);
        // The east edge of patch (0, 1) is the west edge of chunks (2, 2) and (2, 3).
        float edgeX = field.Origin.X + 32f;
        for (int a = 1; a < Steps.Length; a++)
        {
            for (int b = 0; b < Steps.Length; b++)
                for (int cz = 2; cz < 4; cz++)
                    AssertClosed(patches.Build(0, 1, a), chunks.Build(2, cz, b), alongZ: true, edgeX, field.Origin.Z + cz * 16f, field.Origin.Z + cz * 16f + 16f, $"patch level {a}, chunk {cz} level {b}");
            // At one level the patch's corners along the edge are the two chunks' corners.
            var patchEdge = Edge(patches.Build(0, 1, a), true, edgeX).Select(e => (e.s, e.top));
            // The two chunks both have a corner where they meet, so Distinct drops the repeat.
            // Chunk (2, 2) comes first to keep the list sorted along Z like the patch's.
            var chunkEdge = Edge(chunks.Build(2, 2, a), true, edgeX).Concat(Edge(chunks.Build(2, 3, a), true, edgeX)).Select(e => (e.s, e.top)).Distinct();
            Assert.Equal(patchEdge, chunkEdge);
        }
    }

    /// <summary>At every point along the shared edge, the skirt under the higher side reaches the lower side's surface.</summary>
    private static void AssertClosed(Mesh a, Mesh b, bool alongZ, float at, float from, float to, string what)
    {
        var ea = Edge(a, alongZ, at);
        var eb = Edge(b, alongZ, at);
        Assert.NotEmpty(ea);
        // Quarter-unit steps also test between samples, where two levels differ most easily. They
        // are exact in floating point, so both ends are included: 65 points over 16 units.
        for (float t = from; t <= to; t += 0.25f)
        {
            var (topA, botA) = Interpolate(ea, t);
            var (topB, botB) = Interpolate(eb, t);
            float high = MathF.Max(topA, topB), low = MathF.Min(topA, topB);
            // Only the higher side's skirt can hide the gap. With tops at 5 and 3, the skirt under
            // 5 must hang down to 3 or lower, give or take 0.001.
            float bottom = topA >= topB ? botA : botB;
            Assert.True(bottom <= low + 1e-3f, $"{what}: a crack at {t:0.00} from {low:0.00} up to the skirt at {bottom:0.00} (surface {high:0.00})");
        }
    }

    /// <summary>Every face's three corners in turn (faces share their corners' vertices).</summary>
    private static Vector3[] Corners(Mesh mesh) => mesh.Indices.Select(i => mesh.Positions[i]).ToArray();

    /// <summary>The skirt along a chunk edge: (position along the edge, top height, bottom height), sorted.</summary>
    private static List<(float s, float top, float bottom)> Edge(Mesh mesh, bool alongZ, float at)
    {
        var p = Corners(mesh);
        // Keyed by the exact coordinate along the edge, so the triangles that meet at one sample
        // fall into one entry.
        var points = new Dictionary<float, (float top, float bottom)>();
        for (int v = 0; v < p.Length; v += 3)
        {
            // All three corners must lie on the border plane, which picks the skirt's triangles; a
            // surface triangle touches the plane with two corners at most.
            bool onEdge = true;
            for (int k = 0; k < 3; k++) onEdge &= MathF.Abs((alongZ ? p[v + k].X : p[v + k].Z) - at) < 1e-4f;
            if (!onEdge) continue;
            for (int k = 0; k < 3; k++)
            {
                float s = alongZ ? p[v + k].Z : p[v + k].X;
                // A new entry starts from the opposite extremes, so the first corner sets both
                // values. Corners at heights 4 and 1 then give a top of 4 and a bottom of 1.
                var cur = points.TryGetValue(s, out var c) ? c : (float.MinValue, float.MaxValue);
                points[s] = (MathF.Max(cur.Item1, p[v + k].Y), MathF.Min(cur.Item2, p[v + k].Y));
            }
        }
        // Interpolate walks neighbouring pairs, so the points must be in order along the edge.
        return points.OrderBy(kv => kv.Key).Select(kv => (kv.Key, kv.Value.top, kv.Value.bottom)).ToList();
    }

    /// <summary>
    /// Takes the first segment that holds s and blends its ends linearly, as the straight edge of a
    /// triangle does. A position outside the edge throws, so a skirt that is too short fails the
    /// test.
    /// </summary>
    private static (float top, float bottom) Interpolate(List<(float s, float top, float bottom)> edge, float s)
    {
        for (int i = 0; i + 1 < edge.Count; i++)
            if (s >= edge[i].s - 1e-4f && s <= edge[i + 1].s + 1e-4f)
            {
                // The tolerance in the search can let s fall just outside the segment, hence the
                // clamp. For a segment from 0 to 8, s = 2 gives t = 0.25.
                float t = Math.Clamp((s - edge[i].s) / (edge[i + 1].s - edge[i].s), 0f, 1f);
                return (edge[i].top + (edge[i + 1].top - edge[i].top) * t, edge[i].bottom + (edge[i + 1].bottom - edge[i].bottom) * t);
            }
        throw new InvalidOperationException($"{s} is off the edge");
    }

    /// <summary>
    /// A distance equal to a threshold already belongs to the coarser level, so 40 gives level 1.
    /// Quality stretches the thresholds: at 0.6 the first falls to 24, so 30 gives level 1; at 1.4
    /// it rises to 56, so 50 stays at level 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0)]
    [InlineData(39.9f, 1f, 0)]
    [InlineData(40f, 1f, 1)]
    [InlineData(100f, 1f, 2)]
    [InlineData(1000f, 1f, 3)]
    [InlineData(30f, 0.6f, 1)]
    [InlineData(50f, 1.4f, 0)]
    public void LevelsSwitchAtTheirDistancesScaledByQuality(float distance, float scale, int level)
    {
        var meshes = Enumerable.Range(0, 4).Select(i => new Mesh($"L{i}")).ToArray();
        // Four meshes take three distances, one for each switch between neighbours.
        var chain = new LodChain(meshes, new[] { 40f, 90f, 160f });
        Assert.Equal(level, chain.LevelAt(distance, scale));
        Assert.Same(meshes[level], chain.MeshAt(distance, scale));
        Assert.Same(meshes[2], chain.ShadowMesh);
        // A model and its far stand-in cast the stand-in's shadow; a lone level casts its own.
        Assert.Same(meshes[1], new LodChain(meshes[..2], new[] { 30f }).ShadowMesh);
        Assert.Same(meshes[0], new LodChain(meshes[..1], Array.Empty<float>()).ShadowMesh);
    }

    [Fact]
    public void ChainsAndBuildersRefuseWhatTheyCannotDraw()
    {
        var m = new Mesh();
        // Two meshes have one switch between them, so a second distance is refused; the next cases
        // refuse falling distances and an empty chain.
        Assert.Throws<ArgumentException>(() => new LodChain(new[] { m, m }, new[] { 10f, 20f }));
        Assert.Throws<ArgumentException>(() => new LodChain(new[] { m, m, m }, new[] { 20f, 10f }));
        Assert.Throws<ArgumentException>(() => new LodChain(Array.Empty<Mesh>(), Array.Empty<float>()));
        var field = new Heightfield(9, 9, 1f, Vector3.Zero);
        // A 9x9 field has 81 samples and needs a colour for each, so 3 are refused.
        Assert.Throws<ArgumentException>(() => new TerrainChunkBuilder(field, new Color[3], 4, Steps));
        Assert.Throws<ArgumentException>(() => new TerrainChunkBuilder(field, new Color[81], 4, new[] { 2, 4 }));
        // 8 cells in chunks of 4 make columns 0 and 1, so column 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => new TerrainChunkBuilder(field, new Color[81], 4, Steps).Build(2, 0, 0));
    }
}
