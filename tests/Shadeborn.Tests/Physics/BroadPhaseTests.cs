/*
 * Checks that the physics world's spatial lookup stays true as colliders move, switch off and on,
 * get copied or are removed, and that steady stepping allocates no memory. The first tests change
 * the scene and then compare overlap queries, raycasts and the world's counts with what should be
 * there. The allocation tests first run the same work long enough for buffers to reach their size,
 * and only then measure. That warm-up has to come first, or growth at the start would count as a
 * failure.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using static Shadeborn.Tests.Physics.PhysicsFixture;

namespace Shadeborn.Tests.Physics;

public class BroadPhaseTests
{
    /// <summary>
    /// The rock has no Rigidbody and is moved only through its transform, so the step has to notice
    /// the change. The query at the old place shows that no stale entry stays behind.
    /// </summary>
    [Fact]
    public void StaticColliderMovedByCodeIsFoundAtItsNewPlace()
    {
        using var world = new World();
        var rock = Box(world, "Rock", Vector3.Zero, Vector3.One);
        var results = new List<Collider>();
        rock.Transform.Position = new Vector3(100f, 0f, 40f);
        world.Step(Step);
        Assert.Equal(0, world.Physics.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(100f, 0f, 40f), 1f, results));
        Assert.True(world.Physics.Raycast(new Vector3(100f, 10f, 40f), -Vector3.UnitY, out var hit));
        Assert.Equal("Rock", hit.Collider!.Name);
    }

    [Fact]
    public void ChildColliderMovesWithItsParentBodyAndCollidersJoinAndLeaveWithTheirObject()
    {
        using var world = new World();
        var root = world.CreateObject("Creature");
        var rb = root.AddComponent<Rigidbody>(b => b.UseGravity = false);
        var child = world.CreateChild(root, "Hitbox");
        var col = child.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        Assert.Same(rb, col.AttachedRigidbody);
        rb.Velocity = new Vector3(10f, 0f, 0f);
        // One second at 10 m/s without gravity brings the child to x = 10. The 0.1 m probe and the
        // 0.3 m radius allow it to be at most 0.4 m off.
        Run(world, 1f);
        var results = new List<Collider>();
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 0.1f, results));

        // Switching the child off and on must show in queries at once, with no step between.
        child.SetActive(false);
        Assert.Equal(0, world.Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 0.1f, results));
        child.SetActive(true);
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 0.1f, results));
        world.Remove(root);
        world.Step(Step);
        Assert.Equal(0, world.Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 0.1f, results));
        // The count shows that the collider has really left the world, not merely moved out of the
        // probe's reach.
        Assert.Equal(0, world.Physics.ColliderCount);
    }

    [Fact]
    public void CopiesOfATemplateGetTheirOwnColliders()
    {
        using var world = new World();
        var template = world.CreateTemplate("Arrow");
        template.AddComponent<SphereCollider>(c => c.Radius = 0.1f);
        template.AddComponent<Rigidbody>(b => b.UseGravity = false);
        var a = world.Copy(template, new Vector3(0f, 0f, 0f), Quaternion.Identity);
        var b = world.Copy(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        // Two copies give two colliders and two bodies, so the template itself must not be
        // registered.
        Assert.Equal(2, world.Physics.ColliderCount);
        Assert.Equal(2, world.Physics.BodyCount);
        // The copied collider has to point at the body of its own copy, not at that of the
        // template or the other copy.
        Assert.Same(b.GetComponent<Rigidbody>(), b.GetComponent<SphereCollider>()!.AttachedRigidbody);
        world.Remove(a);
        world.Step(Step);
        Assert.Equal(1, world.Physics.ColliderCount);
        Assert.True(world.Physics.CheckSphere(new Vector3(5f, 0f, 0f), 0.05f));
    }

    [Fact]
    public void QueriesAndStepsAllocateNothingInSteadyState()
    {
        using var world = new World();
        FlatTerrain(world);
        // Lays out a grid of ten columns and five rows, 6 m apart, each walker 2 m from its rock
        // in x and z. For i = 23, column 3 and row 2 put the rock at x = -12, z = -3 and the
        // walker at x = -10, z = -1.
        for (int i = 0; i < 50; i++)
        {
            Box(world, "Rock" + i, new Vector3(i % 10 * 6f - 30f, 0.5f, i / 10 * 6f - 15f), Vector3.One);
            var b = Capsule(world, "Walker" + i, new Vector3(i % 10 * 6f - 28f, 0.01f, i / 10 * 6f - 13f), body: true);
            b.GetComponent<Rigidbody>()!.Velocity = new Vector3(1f, 0f, 0.5f);
        }
        // Room for results is set aside up front, so filling the list doesn't count as an
        // allocation by the query unless it finds more than 64.
        var results = new List<Collider>(64);
        var buffer = new Collider[16];
        void Work()
        {
            // Steps the physics directly instead of through the world, so only physics work is
            // measured.
            world.Physics.Step(Step);
            world.Physics.OverlapSphere(new Vector3(0f, 1f, 0f), 8f, results);
            world.Physics.OverlapBox(new Vector3(3f, 1f, 0f), new Vector3(2f), Mathx.Euler(0, 30, 0), buffer, Layers.All, QueryTriggers.Ignore);
            world.Physics.SphereCast(new Vector3(-30f, 1f, 0f), 0.3f, Vector3.UnitX, 60f, out _);
            world.Physics.Raycast(new Vector3(0f, 20f, 1f), -Vector3.UnitY, out _);
        }
        // The first 200 rounds let internal buffers grow to their working size before anything is
        // counted.
        for (int i = 0; i < 200; i++) Work();
        Assert.Equal(0, AllocationProbe.LeastOf3(() => { for (int i = 0; i < 100; i++) Work(); }));
    }

    [Fact]
    public void StepsAllocateNothingOnceWarmWhileWalkersKeepMeetingNewThings()
    {
        // Walkers turning slowly across rough ground strewn with rocks and trigger pads: touches open
        // and close all the time, and the number touching at once keeps reaching new highs.
        using var world = new World(3);
        world.Physics.Bounds = Bounds.FromMinMax(new Vector3(-60f, -50f, -60f), new Vector3(60f, 100f, 60f));
        Terrain(world, (x, z) => 0.6f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f));
        // A fixed seed gives the same ground cover and starting places on each run, so a failure
        // can be repeated.
        var rng = new Random(9);
        for (int i = 0; i < 120; i++)
        {
            var at = new Vector3(rng.NextSingle() * 70f - 35f, 0.5f, rng.NextSingle() * 70f - 35f);
            Box(world, "Rock" + i, at, new Vector3(1f, 2f, 1f), trigger: i % 3 == 0);
        }
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector3(rng.NextSingle() * 60f - 30f, 2f, rng.NextSingle() * 60f - 30f);
            bodies.Add(Capsule(world, "Walker" + i, at, body: true).GetComponent<Rigidbody>()!);
        }
        // Kept outside Steps so that headings carry on from one call to the next; starting again
        // from 0 would replay the same turns.
        int step = 0;
        void Steps(int n)
        {
            for (int s = 0; s < n; s++, step++)
            {
                for (int i = 0; i < bodies.Count; i++)
                {
                    // Neighbouring walkers differ by 0.37 radians and each turns 0.01 radians a
                    // step, so 300 steps make nearly half a turn.
                    float a = (i * 37 + step) * 0.01f;
                    // A walker beyond 30 m in x or z is aimed back at the middle. Its flat offset
                    // is then longer than 30 m, so normalizing it can't meet a zero vector.
                    var p = bodies[i].Position;
                    // Kept on the ground's middle: far walkers head back.
                    var heading = MathF.Abs(p.X) > 30f || MathF.Abs(p.Z) > 30f ? -Vector3.Normalize(new Vector3(p.X, 0f, p.Z)) : new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                    // Only the horizontal velocity is replaced; keeping y lets gravity and the
                    // ground's push go on working.
                    bodies[i].Velocity = heading * 4f + new Vector3(0f, bodies[i].Velocity.Y, 0f);
                }
                world.Physics.Step(Step);
            }
        }
        Steps(300);
        Assert.Equal(0, AllocationProbe.LeastOf3(() => Steps(300)));
        // Proves the run was busy: with 60 walkers, more than one touching pair each on average.
        Assert.True(world.Physics.ContactPairCount > 60, $"only {world.Physics.ContactPairCount} pairs touching");
    }

    /// <summary>
    /// The same walk is tried with the world's bounds left as they are and with bounds set round
    /// the whole route.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crowd_walking_past_trees_onto_new_ground_reuses_the_roomy_cell_lists(bool dense)
    {
        // A tree in every cell along the way keeps each cell's list alive after the crowd has gone, so a
        // list grown in place would stay with its tree and every new cell would grow another.
        using var world = new World();
        if (dense) world.Physics.Bounds = Bounds.FromMinMax(new Vector3(-20f, -20f, -20f), new Vector3(420f, 60f, 40f));
        for (int x = 0; x < 400; x += 4)
            Box(world, "Tree", new Vector3(x + 2f, 1f, 2f), new Vector3(0.5f, 2f, 0.5f));
        // Forty walkers in a 2 m knot, each with a wide trigger as the creatures' sight: many crowded cells at once.
        var crowd = new List<Rigidbody>();
        for (int i = 0; i < 40; i++)
        {
            var o = Sphere(world, "Walker" + i, new Vector3(i % 7 * 0.3f, 1f, i / 7 * 0.3f), radius: 0.2f, body: true);
            var sight = world.CreateChild(o, "Sight");
            sight.AddComponent<SphereCollider>(c => { c.Radius = 5f; c.IsTrigger = true; });
            var rb = o.GetComponent<Rigidbody>()!;
            // Walkers stand 0.3 m apart with a radius of 0.2 m, so they overlap; being kinematic,
            // they keep their places in the knot.
            rb.IsKinematic = true;
            crowd.Add(rb);
        }
        // Moves the knot along the line of trees, half a metre a step. Half metres are exact in a
        // float, so the loop reaches toX itself.
        void Walk(float fromX, float toX)
        {
            for (float x = fromX; x <= toX; x += 0.5f)
            {
                for (int i = 0; i < crowd.Count; i++) crowd[i].MovePosition(new Vector3(x + i % 7 * 0.3f, 1f, 2f + i / 7 * 0.3f));
                world.Physics.Step(Step);
            }
        }
        Walk(0f, 100f);
        int madeOnTheWayIn = world.Physics.RoomyCellListsMade;
        // Read after the first 100 m, so only the walk over new ground is counted, and only what
        // this thread allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Walk(100.5f, 380f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this, the next check would pass trivially if no roomy list had ever been made.
        Assert.True(madeOnTheWayIn > 0, "the crowd never outgrew the lists kept ready");
        Assert.Equal(madeOnTheWayIn, world.Physics.RoomyCellListsMade);
        // Lists traded for roomier and tighter ones keep their colliders: the knot is all there.
        var found = new List<Collider>();
        world.Physics.OverlapSphere(new Vector3(381f, 1f, 3f), 2f, found, Layers.All, QueryTriggers.Ignore);
        // The knot ends between x = 380 and 381.8 and z = 2 and 3.5, all within the 2 m sphere.
        // The tree at x = 382 is in reach too, so walkers are picked out by name; the sight
        // triggers are left out by the query.
        Assert.Equal(40, found.Count(c => c.SceneObject.Name.StartsWith("Walker")));
    }
}
