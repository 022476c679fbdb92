/*
 * Checks ray casts, sphere casts and overlap queries against one shared scene holding a collider
 * of each kind, along with the layer masks and trigger rules that filter them. Scene lays the
 * colliders out in separate lanes, so a test picks its target by x and expected distances follow
 * from simple geometry. The last test needs no world: it compares the swept sphere against box
 * routine with a slower numeric search over random cases.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using static Shadeborn.Tests.Physics.PhysicsFixture;

namespace Shadeborn.Tests.Physics;

/// <summary>Casts and overlaps against one of each collider kind, with masks and trigger rules.</summary>
public class QueryTests
{
    // Lanes along +z at y = 1: each holds one collider near z = 10.
    private static World Scene()
    {
        // The caller owns the returned world and must dispose it. Creation order matters here,
        // because the overlap test expects results in the order these objects are made.
        var world = new World();
        FlatTerrain(world);
        Sphere(world, "Sphere", new Vector3(0f, 1f, 10f), 0.5f);
        Capsule(world, "Capsule", new Vector3(5f, 0f, 10f), 0.4f, 2f);
        var turned = Box(world, "TurnedBox", new Vector3(-5f, 1f, 10f), new Vector3(2f, 2f, 2f));
        // Turned by 45° about the vertical, the 2 m box points an edge at the caster. That edge
        // lies √2 from the centre, at z = 8.586, instead of the 9 of an unturned box.
        turned.Transform.Rotation = Mathx.Euler(0f, 45f, 0f);
        Box(world, "Resource", new Vector3(10f, 1f, 10f), new Vector3(2f, 2f, 2f), layer: Layers.Resources);
        Box(world, "Trigger", new Vector3(15f, 1f, 10f), new Vector3(2f, 2f, 2f), trigger: true);
        var ignored = Box(world, "IgnoreRaycast", new Vector3(-10f, 1f, 10f), new Vector3(2f, 2f, 2f), layer: Layers.IgnoreRaycast);
        return world;
    }

    /// <summary>
    /// Columns are lane x, layer mask, trigger rule, expected name and distance. A null name means
    /// a miss, and its distance is not checked. Distances are 10 minus the collider's reach towards
    /// the caster minus the cast radius, so the sphere gives 10 - 0.5 - 0.25 = 9.25. The last two
    /// rows show that Everything leaves out the IgnoreRaycast layer while All includes it.
    /// </summary>
    public static TheoryData<float, int, QueryTriggers, string?, float> SphereCastLanes => new()
    {
        { 0f, Layers.Everything, QueryTriggers.Default, "Sphere", 10f - 0.5f - 0.25f },
        { 5f, Layers.Everything, QueryTriggers.Default, "Capsule", 10f - 0.4f - 0.25f },
        { -5f, Layers.Everything, QueryTriggers.Default, "TurnedBox", 10f - MathF.Sqrt(2f) - 0.25f }, // meets the vertical edge
        { 10f, Layers.Everything, QueryTriggers.Default, "Resource", 10f - 1f - 0.25f },
        { 10f, 1 << Layers.Default, QueryTriggers.Default, null, 0f },
        { 15f, Layers.Everything, QueryTriggers.Default, "Trigger", 10f - 1f - 0.25f },
        { 15f, Layers.Everything, QueryTriggers.Hit, "Trigger", 10f - 1f - 0.25f },
        { 15f, Layers.Everything, QueryTriggers.Ignore, null, 0f },
        { -10f, Layers.Everything, QueryTriggers.Default, null, 0f },
        { -10f, Layers.All, QueryTriggers.Default, "IgnoreRaycast", 10f - 1f - 0.25f },
    };

    [Theory]
    [MemberData(nameof(SphereCastLanes))]
    public void SphereCastFindsTheNearestColliderItsMaskAndTriggerRuleAllow(float lane, int mask, QueryTriggers triggers, string? expected, float distance)
    {
        using var world = Scene();
        // At y = 1 with radius 0.25 the swept sphere stays 0.75 above the flat ground, so the
        // terrain cannot be the hit.
        bool hit = world.Physics.SphereCast(new Vector3(lane, 1f, 0f), 0.25f, Vector3.UnitZ, 50f, out var h, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider!.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(-1f, h.Normal.Z, 3);
        // Distance measures the travel of the sphere's centre, which starts at z = 0. The touching
        // point lies one radius further on.
        Assert.Equal(h.Distance + 0.25f, h.Point.Z, 3);
    }

    [Fact]
    public void RayAndSphereCastsMeetTheTerrainFromAbove()
    {
        using var world = Scene();
        Assert.True(world.Physics.Raycast(new Vector3(20f, 5f, 0f), -Vector3.UnitY, out var ray));
        Assert.IsType<TerrainCollider>(ray.Collider);
        Assert.Equal(5f, ray.Distance, 4);
        Assert.Equal(new Vector3(20f, 0f, 0f), ray.Point);
        Assert.Equal(Vector3.UnitY, ray.Normal);

        // Ray from under the ground starts inside it: the ground is skipped.
        Assert.False(world.Physics.Raycast(new Vector3(20f, -1f, 0f), Vector3.UnitY, 10f, Layers.Everything, QueryTriggers.Default, out _));

        // A slanted sphere cast on a slope.
        using var sloped = new World();
        Terrain(sloped, (x, _) => x * 0.5f);
        Assert.True(sloped.Physics.SphereCast(new Vector3(0f, 5f, 0f), 0.3f, -Vector3.UnitY, 20f, out var s));
        var n = Vector3.Normalize(new Vector3(-0.5f, 1f, 0f));
        Assert.Equal(n.X, s.Normal.X, 3);
        Assert.Equal(n.Y, s.Normal.Y, 3);
        // On a slope the sphere touches beside its lowest point, so its centre stops r / n.Y above
        // the surface straight below. With n.Y = 0.894 that is 0.335, giving a distance of about
        // 4.665.
        Assert.Equal(5f - 0.3f / n.Y, s.Distance, 3);
    }

    [Fact]
    public void GroundProbeStartingInsideItsOwnCapsuleHitsTheGround()
    {
        using var world = Scene();
        // Origin 0.35 m above the capsule's bottom, radius 0.3, 0.2 m down: the ground is 0.05 m away.
        bool hit = world.Physics.SphereCast(new Vector3(5f, 0.35f, 10f), 0.3f, -Vector3.UnitY, 0.2f, out var h, Layers.Everything, QueryTriggers.Ignore);
        Assert.True(hit);
        // The probe begins overlapping the capsule at x = 5, so this holds only if a collider
        // already overlapped at the start is passed over rather than reported at distance 0.
        Assert.IsType<TerrainCollider>(h.Collider);
        Assert.Equal(0.05f, h.Distance, 3);
        // Too short to reach it.
        Assert.False(world.Physics.SphereCast(new Vector3(5f, 0.35f, 10f), 0.3f, -Vector3.UnitY, 0.04f, out _));
        // A ray starting inside the sphere passes out of it.
        Assert.False(world.Physics.Raycast(new Vector3(0f, 1f, 10f), Vector3.UnitZ, out _, 30f));
    }

    [Fact]
    public void OverlapSphereReturnsCollidersInCreationOrderFilteredByMaskAndTriggers()
    {
        using var world = Scene();
        var results = new List<Collider>();
        world.Physics.OverlapSphere(new Vector3(2.5f, 1f, 10f), 13f, results);
        // The farthest boxes have their near faces 11.5 from the centre, within the radius of 13.
        // IgnoreRaycast is in the list, so an overlap without a mask covers that layer, unlike a
        // cast with Everything.
        Assert.Equal(new[] { "Terrain", "Sphere", "Capsule", "TurnedBox", "Resource", "Trigger", "IgnoreRaycast" }, results.Select(c => c.Name));

        world.Physics.OverlapSphere(new Vector3(2.5f, 1f, 10f), 13f, results, Layers.Everything & ~(1 << Layers.Resources), QueryTriggers.Ignore);
        // The same list is passed again and holds only the new results, so a query replaces
        // earlier contents. Resource and IgnoreRaycast drop out by mask, Trigger by the trigger
        // rule.
        Assert.Equal(new[] { "Terrain", "Sphere", "Capsule", "TurnedBox" }, results.Select(c => c.Name));

        // Seven colliders match but only two fit. The return value is the number written, not the
        // number found, and the first two in creation order are kept.
        var buffer = new Collider[2];
        Assert.Equal(2, world.Physics.OverlapSphere(new Vector3(2.5f, 1f, 10f), 13f, buffer));
        Assert.Equal("Terrain", buffer[0].Name);
        Assert.Equal("Sphere", buffer[1].Name);
    }

    [Theory]
    [InlineData(-5f, 1f, 8.4f, 0.25f, true)]    // touches the turned box's leading edge
    [InlineData(-4.1f, 1f, 9.1f, 0.1f, false)]  // inside its bounds, outside the turned box
    [InlineData(5f, 2.5f, 10f, 0.1f, false)]    // just above the capsule's top (2 m)
    [InlineData(5f, 1.9f, 10.3f, 0.1f, true)]   // in its upper cap
    [InlineData(0.6f, 1f, 10f, 0.15f, true)]    // grazing the sphere
    [InlineData(0.7f, 1f, 10f, 0.15f, false)]
    public void OverlapSphereFollowsEachShape(float x, float y, float z, float radius, bool hits)
    {
        using var world = Scene();
        var results = new List<Collider>();
        world.Physics.OverlapSphere(new Vector3(x, y, z), radius, results);
        // Any collider counts as a hit, so the probes must stay clear of the ground; the lowest
        // reaches down to 0.75. The second case is 0.27 from the turned box's face, beyond its
        // radius of 0.1, although it lies within the bounds.
        Assert.Equal(hits, results.Count > 0);
    }

    [Fact]
    public void OverlapBoxHonoursItsRotation()
    {
        using var world = Scene();
        var results = new List<Collider>();
        var half = new Vector3(0.1f, 0.1f, 1f);
        // Unrotated, the long side reaches z = 8.7 + 1 = 9.7, past the sphere's near side at 9.5.
        // Turned by 90° it reaches only 8.8 and must miss.
        world.Physics.OverlapBox(new Vector3(0f, 1f, 8.7f), half, Quaternion.Identity, results);
        Assert.Equal(new[] { "Sphere" }, results.Select(c => c.Name));
        world.Physics.OverlapBox(new Vector3(0f, 1f, 8.7f), half, Mathx.Euler(0f, 90f, 0f), results);
        Assert.Empty(results);
        // The ground counts when the box dips into it.
        world.Physics.OverlapBox(new Vector3(20f, 0.4f, 0f), new Vector3(0.5f), Quaternion.Identity, results);
        Assert.Equal(new[] { "Terrain" }, results.Select(c => c.Name));
    }

    [Fact]
    public void BoundsOfATurnedBoxAndClosestPointOnThem()
    {
        using var world = Scene();
        var box = world.Find("TurnedBox")!.GetComponent<BoxCollider>()!;
        var b = box.Bounds;
        Assert.Equal(MathF.Sqrt(2f), b.Extents.X, 4);
        Assert.Equal(1f, b.Extents.Y, 4);
        // Clamping to the bounds moves only x, from 0 to -5 + √2 = -3.586; y and z are already
        // within range.
        Assert.Equal(new Vector3(-5f + MathF.Sqrt(2f), 1f, 10f), box.ClosestPointOnBounds(new Vector3(0f, 1f, 10f)));
        // This point is outside the turned box itself, as the overlap case with the same
        // coordinates shows. Bounds answer for the enclosing box only.
        Assert.True(b.Contains(new Vector3(-4.1f, 1f, 9.1f)));
        // The bounds end at x = -3.586. A unit cube centred at -3.5 starts at -4 and overlaps
        // them, while one centred at -3 starts at -3.5 and does not.
        Assert.True(b.Intersects(Bounds.FromCenterSize(new Vector3(-3.5f, 1f, 10f), Vector3.One)));
        Assert.False(b.Intersects(Bounds.FromCenterSize(new Vector3(-3f, 1f, 10f), Vector3.One)));
    }

    [Fact]
    public void BadQueriesAreRejected()
    {
        using var world = Scene();
        var p = world.Physics;
        // Assert.Throws accepts the exact exception type only, so a zero direction must give a
        // plain ArgumentException and not one of its subclasses.
        Assert.Throws<ArgumentException>(() => p.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.SphereCast(Vector3.Zero, -1f, Vector3.UnitY, 1f, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.Raycast(Vector3.Zero, Vector3.UnitY, -1f, Layers.All, QueryTriggers.Default, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.OverlapSphere(Vector3.Zero, float.NaN, new List<Collider>()));
        // The cast picks the list overload; a bare null would also fit the array one.
        Assert.Throws<ArgumentNullException>(() => p.OverlapSphere(Vector3.Zero, 1f, (List<Collider>)null!));
    }

    [Fact]
    public void LayerNamesAndMasks()
    {
        using var world = new World();
        Assert.Equal(3, Layers.NameToLayer("Resources"));
        Assert.Equal(-1, Layers.NameToLayer("Enemies"));
        Layers.SetName(8, "Enemies");
        // Names resolve to bits that are combined: layer 8 and layer 4 give 256 + 16 = 272.
        Assert.Equal((1 << 8) | (1 << 4), Layers.Mask("Enemies", "Water"));
        Assert.Throws<ArgumentException>(() => Layers.Mask("Nope"));
        // Index 2 refuses a new name although index 8 accepted one above.
        Assert.Throws<ArgumentException>(() => Layers.SetName(2, "Mine"));
        Assert.False(Layers.InMask(Layers.IgnoreRaycast, Layers.Everything));
        // Layer 31 uses the sign bit, which makes its mask negative, so a membership test that
        // looked for a value above zero would miss it.
        Assert.True(Layers.InMask(31, Layers.Everything));
        using var next = new World();
        Assert.Equal(-1, Layers.NameToLayer("Enemies")); // names do not leak into the next world
    }

    [Fact]
    public void SweptSpheresMeetTurnedBoxesWhereTheyFirstTouch()
    {
        // The fixed seed makes the 600 cases the same on each run, so a failure can be repeated.
        var rng = new Random(53);
        int hits = 0, edges = 0;
        for (int n = 0; n < 600; n++)
        {
            var half = new Vector3(0.2f + rng.NextSingle() * 2f, 0.2f + rng.NextSingle() * 2f, 0.2f + rng.NextSingle() * 2f);
            var o = new Vector3(rng.NextSingle() * 12f - 6f, rng.NextSingle() * 12f - 6f, rng.NextSingle() * 12f - 6f);
            // Aimed near the box, so faces, edges and corners are all met, and some pass just by.
            var aim = new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f) * (half + new Vector3(1f));
            var d = Vector3.Normalize(aim - o);
            // Each sixth case has radius 0, which makes the sweep a plain ray.
            float r = n % 6 == 0 ? 0f : rng.NextSingle();
            // The box's distance is convex along the ray: its lowest point, then the first crossing of r before it.
            float Gap(float t) => Geometry.BoxSdf(o + d * t, half) - r;
            // Starts that already touch or overlap are skipped, because the bisection below needs
            // a positive gap at t = 0.
            if (Gap(0f) <= 0f) continue;
            float a = 0f, b = 30f;
            // Ternary search: the gap is convex in t, so comparing two inner points shows which
            // outer third cannot hold the minimum. The range of 30 is enough, since the start and
            // the aim point are at most about 16 apart.
            for (int i = 0; i < 100; i++)
            {
                float m1 = a + (b - a) / 3f, m2 = b - (b - a) / 3f;
                if (Gap(m1) <= Gap(m2)) b = m2; else a = m1;
            }
            bool touches = Gap(a) <= 0f;
            bool hit = Geometry.SweepSphereBoxLocal(o, d, r, half, out float t, out var normal);
            string at = $"sphere r {r} from {o} along {d} at box {half}";
            if (MathF.Abs(Gap(a)) < 1e-4f) continue; // grazing: either answer is right
            Assert.True(hit == touches, $"{at}: hit {hit}, closest gap {Gap(a)}");
            if (!hit) continue;
            // Keeps the gap positive at lo and not positive at hi. A convex gap crosses zero just
            // once before its minimum, so hi closes in on the first touch rather than the point
            // where the sphere leaves.
            float lo = 0f, hi = a;
            for (int i = 0; i < 60; i++) { float m = (lo + hi) * 0.5f; if (Gap(m) > 0f) lo = m; else hi = m; }
            Assert.True(MathF.Abs(t - hi) < 1e-3f, $"{at}: touches at {t}, first contact at {hi}");
            hits++;
            // The box point nearest to the sphere's centre at the moment of touch. Two or more
            // coordinates at their half size put it on an edge or corner, and one alone puts it on
            // a face.
            var q = Vector3.Clamp(o + d * t, -half, half);
            if ((MathF.Abs(MathF.Abs(q.X) - half.X) < 1e-4f ? 1 : 0) + (MathF.Abs(MathF.Abs(q.Y) - half.Y) < 1e-4f ? 1 : 0) + (MathF.Abs(MathF.Abs(q.Z) - half.Z) < 1e-4f ? 1 : 0) >= 2) edges++;
            Assert.True(MathF.Abs(normal.Length() - 1f) < 1e-4f, $"{at}: normal {normal}");
        }
        // Guards the test itself: with too few hits, misses or edge contacts the random cases
        // would pass without exercising the harder paths.
        Assert.InRange(hits, 150, 590);
        Assert.True(edges > 30, $"only {edges} hits on edges or corners");
    }
}
