/*
 * Checks generated meshes by their geometry: unit normals, valid indices, triangle winding,
 * bounds, and agreement with the heightfield that terrain is built from. Make turns a shape name
 * into a mesh for the theories, and Hills supplies an uneven field for the terrain cases. The
 * remaining tests cover colour bands, seeds, the coarse form of trees and the refusal of bad
 * input.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Tests.Rendering;

public sealed class MeshFactoryTests
{
    /// <summary>
    /// Each name needs a matching arm in Make, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "capsule", "cylinder", "cone", "plane", "tree", "far pine", "far broadleaf", "rock", "terrain" };

    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshFactory.Box(new Vector3(1, 2, 3)),
        "sphere" => MeshFactory.Sphere(0.7f),
        "capsule" => MeshFactory.Capsule(0.4f, 1.8f),
        "cylinder" => MeshFactory.Cylinder(0.5f, 2f, 7),
        "cone" => MeshFactory.Cone(0.5f, 1f, 5),
        "plane" => MeshFactory.Plane(4f, 6f, 3),
        "tree" => MeshFactory.Tree(3),
        "far pine" => MeshFactory.Tree(1, coarse: true),
        "far broadleaf" => MeshFactory.Tree(3, coarse: true),
        "rock" => MeshFactory.Rock(4),
        "terrain" => MeshFactory.Terrain(Hills(9, 7)),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void GeneratedMeshesAreWellFormed(string shape)
    {
        var m = Make(shape);
        Assert.True(m.TriangleCount > 0);
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.All(m.Positions, p => Assert.True(m.Bounds.Contains(p)));
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            // Its length is twice the triangle's area and its direction gives the facing. The
            // corners (0,0,0), (0,0,1), (1,0,0) give (0,1,0), facing up; swapping the last two
            // gives (0,-1,0).
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: degenerate triangle {t / 3}");
            // The winding agrees with the vertex normals: triangles face the way they are lit.
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{shape}: triangle {t / 3} faces against its normals");
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    public void ClosedPrimitivesFaceOutwards(string shape)
    {
        var m = Make(shape);
        var center = m.Bounds.Center;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            // Compares the facing with the direction from the centre of the bounds to the
            // triangle's centroid. This works for convex solids only; a flat plane contains its
            // own centre and would give 0.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - center) > 0f, $"{shape}: triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void TerrainFollowsTheHeightfieldFlatShadedWithSixVerticesPerCell()
    {
        var field = Hills(17, 11);
        var m = MeshFactory.Terrain(field);
        // 17 by 11 samples make 16 by 10 cells, each with two triangles that share no vertices:
        // 960 in all.
        Assert.Equal(16 * 10 * 6, m.VertexCount);
        Assert.All(m.Positions, p => Assert.Equal(field.HeightAt(p.X, p.Z), p.Y, 0.01f));
        // Any point inside a triangle lies on the collider's surface too (same diagonal split).
        for (int t = 0; t < m.Indices.Length; t += 3 * 37)
        {
            // Reads positions at t directly, relying on vertices being stored in triangle order.
            // The centroid shows up a wrong diagonal: with one corner at 9 and the rest at 0, it
            // is at height 3 if the split avoids that corner, but the surface there is at 6 if the
            // split runs through it.
            var centroid = (m.Positions[t] + m.Positions[t + 1] + m.Positions[t + 2]) / 3f;
            Assert.Equal(field.HeightAt(centroid.X, centroid.Z), centroid.Y, 0.01f);
            Assert.Equal(m.Normals[t], m.Normals[t + 2]);
        }
        Assert.NotNull(m.Colors);
    }

    [Theory]
    [InlineData(0.5f, 5f, "sand")]
    [InlineData(8f, 5f, "grass")]
    [InlineData(8f, 50f, "rock")]
    [InlineData(-3f, 50f, "rock")]
    [InlineData(-3f, 2f, "seabed")]
    public void TerrainColourBandsByHeightAndSlope(float height, float slope, string band)
    {
        var p = TerrainPalette.Default;
        // Slope goes before height, as the case at -3 with slope 50 expects rock and not seabed.
        var expected = band switch { "sand" => p.Sand, "grass" => p.Grass, "rock" => p.Rock, _ => p.Seabed };
        var got = MeshFactory.TerrainColor(p, height, slope);
        // A squared distance of 0.01 allows the colour to be about 0.1 off the pure band colour.
        Assert.True(Color.SqrDistance(got, expected) < 0.01f, $"{band}: {got} vs {expected}");
    }

    [Fact]
    public void TreesAndRocksAreReproducibleBySeed()
    {
        Assert.Equal(MeshFactory.Tree(42).Positions, MeshFactory.Tree(42).Positions);
        Assert.NotEqual(MeshFactory.Tree(42).Positions, MeshFactory.Tree(43).Positions);
        Assert.Equal(MeshFactory.Rock(9).Positions, MeshFactory.Rock(9).Positions);
        Assert.True(MeshFactory.Tree(1).Bounds.Min.Y >= -0.01f, "trees stand on their origin");
    }

    /// <summary>A tree's far stand-in is the same tree in outline, its size and colours, from far fewer faces.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(9)]
    public void AFarTreeKeepsItsTreesSizeAndColoursWithFewerFaces(int seed)
    {
        var full = MeshFactory.Tree(seed);
        var far = MeshFactory.Tree(seed, coarse: true);
        Assert.True(far.TriangleCount * 2 <= full.TriangleCount + 8, $"{far.TriangleCount} faces against {full.TriangleCount}");
        Assert.InRange(far.Bounds.Max.Y, full.Bounds.Max.Y * 0.9f, full.Bounds.Max.Y * 1.1f);
        Assert.InRange(far.Bounds.Size.X, full.Bounds.Size.X * 0.75f, full.Bounds.Size.X * 1.15f);
        Assert.True(far.Bounds.Min.Y >= -0.01f, "the stand-in stands on its origin too");
        // Green over red stands for hue whatever the brightness: (0.2, 0.5) and the darker (0.1,
        // 0.25) both give 2.5. The floor of 0.01 avoids dividing by zero.
        var hues = full.Colors!.Select(c => MathF.Round(c.G / MathF.Max(0.01f, c.R), 1)).ToHashSet();
        Assert.All(far.Colors!, c => Assert.Contains(hues, h => MathF.Abs(h - c.G / MathF.Max(0.01f, c.R)) < 0.15f));
    }

    [Fact]
    public void BadInputIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshFactory.Sphere(-1f));
        // A height of 1 leaves no room for two round ends of radius 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshFactory.Capsule(1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshFactory.Cylinder(1f, 1f, 2));
        var mesh = new Mesh("Broken");
        var e = Assert.Throws<ArgumentException>(() => mesh.Set(new Vector3[3], new Vector3[3], new[] { 0, 1, 3 }));
        Assert.Contains("Broken", e.Message);
        Assert.Throws<ArgumentException>(() => mesh.Set(new Vector3[3], new Vector3[2], new[] { 0, 1, 2 }));
        // Both refused calls must leave the mesh empty, so the input has to be checked before
        // anything is stored.
        Assert.Equal(0, mesh.VertexCount);
    }

    private static Heightfield Hills(int sx, int sz)
    {
        var f = new Heightfield(sx, sz, 2f, new Vector3(-5f, 1f, 3f));
        // Waves along both axes plus a spike of 9 at sample (4, 4), about 9.17 in total there,
        // make the cells around it far from flat. The spike appears only if both sizes are at
        // least 5.
        for (int j = 0; j < sz; j++)
            for (int i = 0; i < sx; i++)
                f[i, j] = MathF.Sin(i * 0.7f) * 3f + MathF.Cos(j * 0.5f) * 2f + (i == 4 && j == 4 ? 9f : 0f);
        return f;
    }
}
