/*
 * Builds a seeded world for each collider count, copies the same terrain and colliders into
 * Jitter2, and sends the same table of probes through both, so a row and its ".jitter2" partner
 * can be compared. Scatter has to run before JitterWorld, because the list it returns is what the
 * copy is made from. Measured work is a delegate that passes through the local Micro, which warms
 * it up by the clock before Measure.Micro times it. The delegates advance captured counters, so
 * their order and resets matter. The wide queries and the step row build worlds of their own and
 * have no Jitter2 side.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using JWorld = Jitter2.World;

namespace Shadeborn.Bench;

/// <summary>
/// Query cost against collider count on an island-sized world (256 m heightfield plus n boxes and
/// capsules), ours and the same world through Jitter2 (terrain as a triangle mesh there); and the cost
/// of one step with 200 moving bodies; and wide (20 m) sphere queries over a flat field, the size of a
/// creature's enemy search.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Group => "physics";

    private const int Samples = 201;            // 200 × 200 cells of 1.28 m: 256 m, 80 000 triangles
    /// <summary>
    /// The three query sizes also feed the Jitter2 calls, so changing one moves both rows of a pair
    /// together.
    /// </summary>
    private const float OverlapRadius = 5f;
    private const float CastRadius = 0.5f;
    private const float CastLength = 10f;

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int iterations = options.Quick ? 2000 : 20000;
        int warmup = options.Quick ? 3000 : 10000; // lets the JIT reach its optimised tier before timing
        var sizes = new List<(string suffix, int n, float half)>();
        if (options.Wants("physics.overlapSphere") || options.Wants("physics.sphereCast"))
            foreach (int n in new[] { 100, 1000, 10000 })
            {
                // The ground stays 256 m wide here, so density rises with the count: 10000
                // colliders stand a hundred times as close-packed as 100.
                sizes.Add(("", n, 128f));
                // At constant density: the world grows with the collider count (1000 on the 256 m island).
                sizes.Add((".spread", n, 128f * MathF.Sqrt(n / 1000f)));
            }
        // For the ".spread" sizes half comes to about 40.5 m at 100 colliders, 128 m at 1000 and
        // 405 m at 10000.
        foreach (var (suffix, n, half) in sizes)
        {
            // The count must stay a power of two, since the delegates wrap their index with the
            // mask 511.
            var probes = Probes(512, half);
            using var world = new World(7);
            var field = Island(half);
            world.Physics.Bounds = IslandBounds(half);
            world.CreateObject("Island").AddComponent<TerrainCollider>(t => t.Terrain = field);
            var placed = Scatter(world, field, n, half);
            var jitter = JitterWorld(field, placed);
            // Reused by the queries and given room up front, so creating a list per call does not
            // show up as allocation.
            var results = new List<Collider>(256);
            var physics = world.Physics;

            int k = 0;
            long hits = 0;
            var os = Micro(iterations, () =>
            {
                var p = probes[k++ & 511];
                hits += physics.OverlapSphere(Ground(field, p.origin) + new Vector3(0f, 1f, 0f), OverlapRadius, results);
            }, warmup, () => hits = 0);
            // The divisor counts the warm-up calls too, because hits is cleared before them and
            // not after.
            yield return Row("physics.overlapSphere" + suffix, n, os) with { note = $"{hits / (double)(iterations + warmup):0.0} colliders per query" };

            k = 0;
            var sc = Micro(iterations, () =>
            {
                var p = probes[k++ & 511];
                // On level ground the centre starts 1.5 m up and sinks about 0.148 m per metre, so
                // the 0.5 m sphere touches down after some 6.7 m, within the 10 m cast.
                physics.SphereCast(Ground(field, p.origin) + new Vector3(0f, 1.5f, 0f), CastRadius, p.dir, CastLength, out _);
            }, warmup);
            yield return Row("physics.sphereCast" + suffix, n, sc);

            var sink = new List<IDynamicTreeProxy>(256);
            var sphere = new SphereShape(OverlapRadius);
            k = 0;
            var jos = Micro(iterations, () =>
            {
                var p = probes[k++ & 511];
                var c = ToJ(Ground(field, p.origin) + new Vector3(0f, 1f, 0f));
                sink.Clear();
                // The tree works on boxes, so this finds candidates in the cube around the sphere;
                // the exact test below then drops shapes that lie only in its corners.
                var box = new JBoundingBox(c - new JVector(OverlapRadius), c + new JVector(OverlapRadius));
                jitter.DynamicTree.Query(sink, box);
                // Belongs to this one query and is separate from the outer hits that the engine
                // row's note reports.
                int hits = 0;
                for (int i = 0; i < sink.Count; i++)
                {
                    if (sink[i] is not RigidBodyShape shape) continue;
                    var body = shape.RigidBody;
                    var ori = body.Orientation;
                    // The overlap test takes the second shape's pose relative to the first, so the
                    // sphere sits at the origin and the body is moved by minus its centre.
                    var rel = body.Position - c;
                    if (NarrowPhase.Overlap(sphere, shape, ori, rel)) hits++;
                }
                _ = hits;
            }, warmup);
            yield return Row("physics.overlapSphere" + suffix + ".jitter2", n, jos);

            k = 0;
            var jsc = Micro(iterations, () =>
            {
                var p = probes[k++ & 511];
                var o = ToJ(Ground(field, p.origin) + new Vector3(0f, 1.5f, 0f));
                var d = ToJ(p.dir);
                // The direction is unit length, so CastLength is a distance in metres, as in the
                // engine's cast.
                jitter.DynamicTree.SweepCastSphere(CastRadius, o, d, CastLength, null, null, out _, out _, out _, out _, out _);
            }, warmup);
            yield return Row("physics.sphereCast" + suffix + ".jitter2", n, jsc);
            jitter.Dispose();
        }

        // Either name brings out all three wide rows.
        if (options.Wants("physics.overlapSphere20") || options.Wants("physics.sphereCast20"))
            foreach (var row in WideQueryRows(iterations, warmup)) yield return row;
        if (options.Wants("physics.step")) yield return StepRow(options.Quick ? 300 : 3000);
    }

    /// <summary>
    /// 20 m overlap spheres against a flat island-sized field (1 m cells) and nothing else: centres over
    /// the field from the ground up to 30 m, and centres past its edge whose sphere still reaches it.
    /// </summary>
    private static IEnumerable<BenchResult> WideQueryRows(int iterations, int warmup)
    {
        const float radius = 20f;
        using var world = new World(13);
        // 257 samples at 1 m make 256 cells, so the field runs from −128 to 128 m on both axes.
        var field = new Heightfield(257, 257, 1f, new Vector3(-128f, 0f, -128f));
        world.CreateObject("Flat").AddComponent<TerrainCollider>(t => t.Terrain = field);
        var physics = world.Physics;
        var results = new List<Collider>(4);
        var rng = new Random(17);
        var over = new Vector3[512];
        var edge = new Vector3[512];
        for (int i = 0; i < over.Length; i++)
        {
            // Heights run up to 30 m with a 20 m radius, so about a third of the spheres clear the
            // flat ground and measure the miss.
            over[i] = new Vector3(rng.NextSingle() * 200f - 100f, rng.NextSingle() * 30f, rng.NextSingle() * 200f - 100f);
            // At most 15 m past the edge and 10 m up, a centre is about 18 m from the field's
            // nearest edge, so the 20 m sphere still reaches it. Even entries lie past the +X
            // side, odd ones past the −Z side.
            float along = rng.NextSingle() * 200f - 100f, past = 128f + rng.NextSingle() * 15f;
            edge[i] = (i & 1) == 0 ? new Vector3(past, rng.NextSingle() * 10f, along) : new Vector3(along, rng.NextSingle() * 10f, -past);
        }
        int k = 0;
        long hits = 0;
        var a = Micro(iterations, () => hits += physics.OverlapSphere(over[k++ & 511], radius, results), warmup, () => hits = 0);
        yield return Row("physics.overlapSphere20.flat", 1, a) with { note = $"{hits / (double)(iterations + warmup):0.00} hits per query" };
        // Both counters start over, or the edge note would include the hits of the row before.
        k = 0; hits = 0;
        var b = Micro(iterations, () => hits += physics.OverlapSphere(edge[k++ & 511], radius, results), warmup, () => hits = 0);
        yield return Row("physics.overlapSphere20.edge", 1, b) with { note = $"{hits / (double)(iterations + warmup):0.00} hits per query" };
        // A cast first asks whether it starts inside the ground, which for a wide sphere near it is the costly part.
        k = 0;
        var c = Micro(iterations, () => physics.SphereCast(over[k++ & 511], radius, Vector3.UnitX, 5f, out _), warmup);
        yield return Row("physics.sphereCast20.flat", 1, c);
    }

    private static BenchResult StepRow(int iterations)
    {
        using var world = new World(11);
        var field = Island();
        world.Physics.Bounds = IslandBounds(128f);
        world.CreateObject("Island").AddComponent<TerrainCollider>(t => t.Terrain = field);
        // Fixed obstacles for the walkers, at the same count and area as the plain 1000-collider
        // query row.
        Scatter(world, field, 1000);
        var rng = new Random(5);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 200; i++)
        {
            var at = new Vector3(rng.NextSingle() * 200f - 100f, 0f, rng.NextSingle() * 200f - 100f);
            at.Y = field.HeightAt(at.X, at.Z) + 0.05f;
            var o = world.CreateObject("Walker" + i, at);
            // The centre is half the height, which puts the capsule's foot at the object's origin,
            // 5 cm above the ground sampled there.
            o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 2.1f; c.Center = new Vector3(0f, 1.05f, 0f); });
            bodies.Add(o.AddComponent<Rigidbody>(b => b.Mass = 80f));
        }
        var physics = world.Physics;
        int step = 0;
        // Every walker keeps being driven in a slowly turning direction, as creatures are.
        var r = Micro(iterations, () =>
        {
            step++;
            for (int i = 0; i < bodies.Count; i++)
            {
                // Headings differ by 0.37 rad from one walker to the next and turn 0.01 rad a
                // step, a full circle in about 628 steps.
                float a = (i * 37 + step) * 0.01f;
                bodies[i].AddForce(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 20f, ForceMode.Acceleration);
                // Compares squared speed, so the limit is 4 m/s. A push adds up to 20 × 0.02 = 0.4
                // m/s a step, and the 10% cut keeps that from building up without end.
                if (bodies[i].Velocity.LengthSquared() > 16f) bodies[i].Velocity *= 0.9f;
            }
            // The pushes above run inside the same delegate, so the row's time covers them as well
            // as the step.
            physics.Step(0.02f);
        }, warmup: 300, warmSeconds: 1.5);
        return Row("physics.step", 200, r);
    }

    /// <summary>
    /// <see cref="Measure.Micro"/> after at least a quarter second of the same work: a few thousand
    /// microsecond calls end before the runtime's optimised code is in, and would time the first tier.
    /// A step calls many methods, and on a loaded machine they take a second or more to reach it.
    /// </summary>
    private static (double p50, double p95, double p99, double alloc) Micro(int iterations, Action op, int warmup, Action? warmed = null, double warmSeconds = 0.25)
    {
        // Bounded by time and not by calls, so the number of calls made here varies from run to
        // run.
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(System.Diagnostics.Stopwatch.Frequency * warmSeconds);
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until) op();
        // Runs between the timed loop and the counted calls, letting a caller clear its totals so
        // that they cover exactly warmup plus iterations calls.
        warmed?.Invoke();
        return Measure.Micro(iterations, op, warmup);
    }

    private static BenchResult Row(string name, int n, (double p50, double p95, double p99, double alloc) m) =>
        new(name, n, m.p50, m.p95, "us", m.alloc) { p99 = m.p99 };

    private static Heightfield Island(float half = 128f)
    {
        // The sample count is fixed, so the cells stretch with the world: 1.28 m at half 128,
        // about 4 m at half 405. JitterWorld's triangle count therefore stays the same at every
        // size.
        float cell = 2f * half / (Samples - 1), origin = -half;
        var f = new Heightfield(Samples, Samples, cell, new Vector3(origin, 0f, origin));
        for (int j = 0; j < Samples; j++)
            for (int i = 0; i < Samples; i++)
            {
                float x = origin + i * cell, z = origin + j * cell;
                float r = MathF.Sqrt(x * x + z * z) / half;
                // Falls from 1 at the centre to 0 at distance half and stays 0 in the corners, so
                // the height is 10 − 2 = 8 m in the middle and −2 m at the rim.
                float island = MathF.Max(0f, 1f - r * r);
                f[i, j] = island * (10f + 6f * MathF.Sin(x * 0.031f) * MathF.Cos(z * 0.027f) + 1.5f * MathF.Sin(x * 0.13f + z * 0.09f)) - 2f;
            }
        return f;
    }

    /// <summary>The world's bounds as the island sets them: the ground's square and 64 m around it, −100 m to 1 km up.</summary>
    private static Engine.Bounds IslandBounds(float half) =>
        Engine.Bounds.FromMinMax(new Vector3(-half - 64f, -100f, -half - 64f), new Vector3(half + 64f, 1000f, half + 64f));

    /// <summary>
    /// Ignores the incoming Y; probes are stored with height 0 and get their ground height here, at
    /// query time.
    /// </summary>
    private static Vector3 Ground(Heightfield f, Vector3 p) => new(p.X, f.HeightAt(p.X, p.Z), p.Z);

    private static (Vector3 origin, Vector3 dir)[] Probes(int count, float half = 128f)
    {
        var rng = new Random(3);
        var probes = new (Vector3, Vector3)[count];
        // Keeps origins within 110/128 of half, which at 128 m leaves 18 m to the edge, more than
        // a 10 m cast can cross.
        float span = half * (220f / 128f);
        for (int i = 0; i < count; i++)
        {
            var o = new Vector3(rng.NextSingle() * span - span * 0.5f, 0f, rng.NextSingle() * span - span * 0.5f);
            float a = rng.NextSingle() * MathF.Tau;
            probes[i] = (o, Vector3.Normalize(new Vector3(MathF.Sin(a), -0.15f, MathF.Cos(a))));
        }
        return probes;
    }

    /// <summary>n colliders over the island, half boxes (turned) and half standing capsules.</summary>
    private static List<(bool box, Vector3 pos, Vector3 size, float yaw)> Scatter(World world, Heightfield f, int n, float half = 128f)
    {
        // Seeded by the count, so a plain size and its ".spread" twin get the same boxes, turns
        // and relative positions, with only the spacing scaled.
        var rng = new Random(n);
        var placed = new List<(bool, Vector3, Vector3, float)>(n);
        float span = half * (240f / 128f);
        for (int i = 0; i < n; i++)
        {
            var p = new Vector3(rng.NextSingle() * span - span * 0.5f, 0f, rng.NextSingle() * span - span * 0.5f);
            p.Y = f.HeightAt(p.X, p.Z);
            if ((i & 1) == 0)
            {
                var size = new Vector3(1f + rng.NextSingle() * 2f, 1f + rng.NextSingle() * 2f, 1f + rng.NextSingle() * 2f);
                float yaw = rng.NextSingle() * 360f;
                // The box collider is centred on its object, so it is lifted by half its height to
                // rest on the ground sampled under its centre.
                p.Y += size.Y * 0.5f;
                var o = world.CreateObject("Box" + i, p);
                o.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
                o.AddComponent<BoxCollider>(c => c.Size = size);
                placed.Add((true, p, size, yaw));
            }
            else
            {
                var o = world.CreateObject("Capsule" + i, p);
                o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 2f; c.Center = new Vector3(0f, 1f, 0f); });
                // Records the shape's centre, not the object's origin at the foot, because the
                // Jitter2 body is placed by its centre. The size holds radius, height, radius.
                placed.Add((false, p + new Vector3(0f, 1f, 0f), new Vector3(0.4f, 2f, 0.4f), 0f));
            }
        }
        return placed;
    }

    private static JWorld JitterWorld(Heightfield f, List<(bool box, Vector3 pos, Vector3 size, float yaw)> placed)
    {
        var world = new JWorld();
        var tris = new List<JTriangle>((Samples - 1) * (Samples - 1) * 2);
        // Gives a sample's world position, adding the field's origin, so the triangles lie where
        // the engine's terrain does.
        JVector V(int i, int j) => new(f.Origin.X + i * f.CellSize, f.Origin.Y + f[i, j], f.Origin.Z + j * f.CellSize);
        for (int j = 0; j < Samples - 1; j++)
            for (int i = 0; i < Samples - 1; i++)
            {
                // The two triangles of a cell share the diagonal from (i, j + 1) to (i + 1, j),
                // and both are wound so that their normals point up.
                tris.Add(new JTriangle(V(i, j), V(i, j + 1), V(i + 1, j)));
                tris.Add(new JTriangle(V(i + 1, j + 1), V(i + 1, j), V(i, j + 1)));
            }
        var mesh = new TriangleMesh(tris.ToArray(), false);
        var ground = world.CreateRigidBody();
        // Preserve leaves the body's mass and inertia alone instead of deriving them from flat
        // triangles, which have no volume.
        ground.AddShapes(TriangleShape.CreateAllShapes(mesh), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        foreach (var (box, pos, size, yaw) in placed)
        {
            var b = world.CreateRigidBody();
            // Jitter2's capsule length leaves out the round caps, so height 2 m and radius 0.4 m
            // become 2 − 0.8 = 1.2 m.
            if (box) b.AddShape(new BoxShape(size.X, size.Y, size.Z));
            else b.AddShape(new CapsuleShape(size.X, size.Y - 2f * size.X));
            b.Position = ToJ(pos);
            // Uses the same yaw conversion as Scatter, so the boxes face the same way in both
            // worlds; capsules carry yaw 0.
            var q = Mathx.Euler(0f, yaw, 0f);
            b.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
            b.MotionType = MotionType.Static;
        }
        // One single-threaded step, taken once the poses are set and before the first query.
        world.Step(0.02f, false);
        return world;
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
}
