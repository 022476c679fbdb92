using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using static Shadeborn.Tests.Physics.PhysicsFixture;

namespace Shadeborn.Tests.Physics;

/// <summary>The ground as a solid under its surface, and its sphere tests against an exhaustive reference.</summary>
public class TerrainTests
{
    [Theory]
    [InlineData(-3f, true)]     // wholly under a flat field
    [InlineData(-0.4f, true)]   // dipping into it
    [InlineData(-99f, true)]    // deep, still within the solid
    [InlineData(-101f, false)]  // under the solid's floor
    [InlineData(0.6f, false)]   // above it
    public void SpheresAndBoxesUnderAFlatFieldAreInTheGround(float y, bool inGround)
    {
        using var world = new World();
        FlatTerrain(world);
        var hits = new List<Collider>();
        world.Physics.OverlapSphere(new Vector3(3f, y, -2f), 0.5f, hits);
        Assert.Equal(inGround, hits.Count == 1);
        world.Physics.OverlapBox(new Vector3(3f, y, -2f), new Vector3(0.5f), Mathx.Euler(0f, 30f, 0f), hits);
        Assert.Equal(inGround, hits.Count == 1);
    }

    [Fact]
    public void BodiesThatEndAStepDeepInTheGroundAreFoundThere()
    {
        using var world = new World();
        var log = new List<string>();
        FlatTerrain(world).SceneObject.AddComponent<ContactLog>(l => l.Log = log);

        // A kinematic arrow tip that one step carries from the air to well under the surface.
        var arrow = Sphere(world, "Arrow", new Vector3(0f, 2f, 0f), 0.05f, trigger: true);
        arrow.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        arrow.AddComponent<ContactLog>(l => l.Log = log);
        world.Step(Step);
        arrow.GetComponent<Rigidbody>()!.MovePosition(new Vector3(0f, -3f, 1.5f));
        world.Step(Step);
        Assert.Contains("Arrow:trigger enter Terrain", log);
        Assert.Contains("Terrain:trigger enter Arrow", log);

        // A dynamic ball fast enough to end its first step 5 m down is put back on top.
        var ball = Sphere(world, "Ball", new Vector3(10f, 1f, 0f), 0.5f, body: true);
        ball.AddComponent<ContactLog>(l => l.Log = log);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -300f, 0f);
        world.Step(Step);
        Assert.Contains("Ball:contact enter Terrain", log);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 2);
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.Y >= 0f);
    }

    /// <summary>Bumps, two ridges and a pit on 1 m cells, over several blocks: every kind of nearest feature (face, edge, corner) turns up.</summary>
    private static Heightfield Bumpy()
    {
        var f = new Heightfield(29, 29, 1f, new Vector3(-14f, 0.5f, -14f));
        for (int j = 0; j < 29; j++)
            for (int i = 0; i < 29; i++)
                f[i, j] = 1.5f * MathF.Sin(i * 0.9f) * MathF.Cos(j * 0.7f) + (i == 11 || j == 20 ? 3f : 0f) - (i == 4 && j == 4 ? 2f : 0f);
        return f;
    }

    /// <summary>The nearest point of every triangle of the field, or the surface above a centre under it.</summary>
    private static (bool touches, float depth) Reference(Heightfield f, Vector3 c, float r)
    {
        if (f.Contains(c.X, c.Z) && c.Y < f.HeightAt(c.X, c.Z)) return (true, float.NaN);
        float nearest = float.PositiveInfinity;
        for (int j = 0; j < f.SamplesZ - 1; j++)
            for (int i = 0; i < f.SamplesX - 1; i++)
                for (int k = 0; k < 2; k++)
                {
                    HeightfieldShape.Triangle(f, i, j, k, out var a, out var b, out var cc, out _);
                    nearest = MathF.Min(nearest, Vector3.Distance(c, Geometry.ClosestOnTriangle(c, a, b, cc)));
                }
        return (nearest <= r, r - nearest);
    }

    [Fact]
    public void SphereTestsOnlyVisitingNearbyCellsAgreeWithEveryTriangle()
    {
        var f = Bumpy();
        var normals = HeightfieldShape.Normals(f);
        var tops = HeightfieldShape.BlockTops(f);
        var rng = new Random(41);
        int touching = 0, under = 0;
        for (int n = 0; n < 600; n++)
        {
            // Centres over the field and a little past its edges, from under the surface to well above it.
            var c = new Vector3(rng.NextSingle() * 32f - 16f, rng.NextSingle() * 9f - 2.5f, rng.NextSingle() * 32f - 16f);
            float r = 0.1f + rng.NextSingle() * rng.NextSingle() * 7f;
            var (touches, depth) = Reference(f, c, r);
            string at = $"sphere {c} r {r}";
            Assert.True(touches == HeightfieldShape.SphereOverlaps(f, normals, tops, c, r), at);
            bool found = HeightfieldShape.SphereContact(f, normals, tops, c, r, out var normal, out float d, out var point);
            Assert.True(touches == found, at);
            if (!touches) continue;
            touching++;
            if (float.IsNaN(depth))
            {
                under++;
                Assert.True(d > r, $"{at}: a centre under the ground is deeper than the radius, got {d}");
                Assert.True(normal.Y > 0f, $"{at}: pushed out upwards, got {normal}");
                continue;
            }
            Assert.True(MathF.Abs(depth - d) < 1e-4f, $"{at}: depth {d}, nearest triangle gives {depth}");
            Assert.True(MathF.Abs(Vector3.Distance(c, point) - (r - d)) < 1e-3f, $"{at}: the touch point is not the nearest one");
        }
        // The draw must have exercised all three outcomes.
        Assert.InRange(touching, 100, 599);
        Assert.InRange(under, 20, touching - 50);
    }

    [Fact]
    public void RestHeightIsWhereASphereLoweredOntoTheGroundFirstTouchesIt()
    {
        var f = Bumpy();
        var normals = HeightfieldShape.Normals(f);
        var tops = HeightfieldShape.BlockTops(f);
        var rng = new Random(43);
        for (int n = 0; n < 500; n++)
        {
            // Radii from a thin probe to wider than two cells; half the draws sit on cell edges or corners.
            float x = rng.NextSingle() * 26f - 13f, z = rng.NextSingle() * 26f - 13f;
            if ((n & 1) == 0) x = MathF.Round(x);
            if ((n & 2) == 0) z = MathF.Round(z);
            float r = 0.05f + rng.NextSingle() * 2.5f;
            string at = $"({x}, {z}) r {r}";
            Assert.True(HeightfieldShape.RestHeight(f, normals, x, z, r, out float y, out var normal, out var point), at);
            var c = new Vector3(x, y, z);
            // Just above the rest the sphere is clear of every triangle; just below, it is in.
            Assert.False(HeightfieldShape.SphereOverlaps(f, normals, tops, c + new Vector3(0f, 2e-3f, 0f), r, strict: true), $"{at}: still in the ground above {y}");
            Assert.True(HeightfieldShape.SphereOverlaps(f, normals, tops, c - new Vector3(0f, 2e-3f, 0f), r, strict: true), $"{at}: clear of the ground below {y}");
            // The touch is on the ground and on the sphere, and the normal points from it to the centre.
            Assert.True(MathF.Abs(point.Y - f.HeightAt(point.X, point.Z)) < 1e-3f, $"{at}: touch {point} is off the surface");
            Assert.True(MathF.Abs(Vector3.Distance(c, point) - r) < 1e-3f, $"{at}: touch {point} is not on the sphere");
            Assert.True(Vector3.Distance(normal, Vector3.Normalize(c - point)) < 1e-2f, $"{at}: normal {normal}");
        }
        // Off the field there is nothing to rest on.
        Assert.False(HeightfieldShape.RestHeight(f, normals, 20f, 0f, 1f, out _, out _, out _));
    }

    [Fact]
    public void CastsVisitingOnlyCellsAlongTheWayAgreeWithEveryTriangle()
    {
        var f = Bumpy();
        var normals = HeightfieldShape.Normals(f);
        var (lo, hi) = f.HeightRange();
        var rng = new Random(47);
        int hits = 0;
        for (int n = 0; n < 400; n++)
        {
            // Rays and spheres, long and short, level, rising, falling and straight down, some from off the field.
            var o = new Vector3(rng.NextSingle() * 34f - 17f, rng.NextSingle() * 8f - 1f, rng.NextSingle() * 34f - 17f);
            var d = n % 7 == 0 ? -Vector3.UnitY : Vector3.Normalize(new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 1.4f - 0.9f, rng.NextSingle() * 2f - 1f));
            float r = n % 5 == 0 ? 0f : rng.NextSingle() * 1.5f;
            float length = 1f + rng.NextSingle() * 30f;
            float expected = float.PositiveInfinity;
            for (int j = 0; j < f.SamplesZ - 1; j++)
                for (int i = 0; i < f.SamplesX - 1; i++)
                    for (int k = 0; k < 2; k++)
                    {
                        HeightfieldShape.Triangle(f, i, j, k, out var a, out var b, out var c, out var tn);
                        if (Geometry.SweepSphereTriangle(o, d, r, a, b, c, tn, length, out float t, out _) && t <= length) expected = MathF.Min(expected, t);
                    }
            bool hit = HeightfieldShape.Cast(f, normals, lo, hi, o, d, r, length, out float got, out _);
            string at = $"cast from {o} along {d}, r {r}, length {length}";
            Assert.True(hit == float.IsFinite(expected), $"{at}: hit {hit}, every triangle gives {expected}");
            if (!hit) continue;
            hits++;
            Assert.True(MathF.Abs(got - expected) < 1e-4f, $"{at}: {got}, every triangle gives {expected}");
        }
        Assert.InRange(hits, 100, 350);
    }
}
