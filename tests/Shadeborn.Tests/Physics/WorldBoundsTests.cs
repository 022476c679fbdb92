/*
 * Checks that physics survives finite but absurd positions and velocities, and that non-finite
 * ones are turned away at the setters. Each test builds its own world and fills it through
 * PhysicsFixture. Work whose cost might grow with distance goes through RunWithin, which runs it
 * on another thread and fails the test when the time is up. What that work changes or measures is
 * asserted afterwards, once the wait has returned.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;

namespace Shadeborn.Tests.Physics;

public class WorldBoundsTests
{
    /// <summary>
    /// Only a ceiling: RunWithin returns as soon as the work is done, so a passing test does not
    /// spend this time.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Positions and velocities no save or blow should ever give, all finite.</summary>
    public static TheoryData<string, Vector3, Vector3> Flung => new()
    {
        { "far position", new Vector3(1e30f, 2f, 0f), Vector3.Zero },
        { "far below", new Vector3(0f, 2f, -5.3e6f), Vector3.Zero },
        { "at the float's end", new Vector3(float.MaxValue, float.MinValue, float.MaxValue), Vector3.Zero },
        { "huge velocity", new Vector3(0f, 2f, 0f), new Vector3(3e38f, 0f, -3e38f) },
        { "fast, far and away", new Vector3(-2e9f, 1e9f, 7e8f), new Vector3(1e20f, 1e20f, 1e20f) },
    };

    [Theory]
    [MemberData(nameof(Flung))]
    public void A_body_flung_anywhere_is_stopped_at_the_bounds_and_steps_stay_bounded(string what, Vector3 at, Vector3 velocity)
    {
        using var world = new World(1);
        // The log is shared static state, so lines left from earlier work would upset the count of
        // exactly one at the end.
        Log.Reset();
        PhysicsFixture.FlatTerrain(world);
        PhysicsFixture.Box(world, "Crate", new Vector3(3f, 0.5f, 0f), Vector3.One);
        var ball = PhysicsFixture.Sphere(world, "Ball", new Vector3(0f, 2f, 0f), body: true);
        var rb = ball.GetComponent<Rigidbody>()!;
        // These steps come before the measurement, so whatever the first steps allocate is not
        // charged to the flung ball.
        PhysicsFixture.Run(world, 0.2f);

        long allocated = 0;
        RunWithin(() =>
        {
            rb.Position = at;
            rb.Velocity = velocity;
            // The counter belongs to the current thread, so both readings must be taken in here,
            // on the thread that steps the world.
            long before = GC.GetAllocatedBytesForCurrentThread();
            PhysicsFixture.Run(world, 1f);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }, what);

        Assert.True(world.Physics.Bounds.Contains(ball.Transform.Position), $"{what}: {ball.Transform.Position} is outside the bounds");
        // Length squares the components, so this asks more than finite components: 1e20 squared is
        // already past the float range and would give infinity.
        Assert.True(float.IsFinite(rb.Velocity.Length()), $"{what}: velocity {rb.Velocity}");
        // The log line, a few new hash cells at the edge: nothing that grows with the distance.
        Assert.InRange(allocated, 0, 64 * 1024);
        Assert.Single(Log.Lines, l => l.Contains("Ball left the world's bounds"));
        // Queries over the far reaches come back too.
        RunWithin(() =>
        {
            world.Physics.OverlapSphere(at, 1e30f, new List<Collider>());
            world.Physics.SphereCast(new Vector3(-1e30f, 1f, 0f), 0.5f, Vector3.UnitX, out _, float.PositiveInfinity);
            world.Physics.Raycast(new Vector3(0f, 1f, 3e38f), -Vector3.UnitZ, out _);
        }, what + " queries");
    }

    [Fact]
    public void A_static_collider_beyond_the_bounds_shares_the_edge_cells_and_is_still_found()
    {
        using var world = new World(1);
        world.Physics.Bounds = Bounds.FromCenterSize(Vector3.Zero, new Vector3(200f));
        var far = PhysicsFixture.Box(world, "Far", new Vector3(1e30f, 0f, 0f), Vector3.One);
        var hits = new List<Collider>();
        // Near 1e30 neighbouring floats are about 7.6e22 apart, so the radius and the box's size
        // vanish in rounding; the hit rests on both centres being the same value.
        RunWithin(() => world.Physics.OverlapSphere(new Vector3(1e30f, 0f, 0f), 2f, hits), "overlap at the far box");
        Assert.Same(far.GetComponent<BoxCollider>(), Assert.Single(hits));
        // The list still holds the far box, so it ends up empty only if the query clears it first.
        RunWithin(() => world.Physics.OverlapSphere(Vector3.Zero, 2f, hits), "overlap at home");
        Assert.Empty(hits);
    }

    [Fact]
    public void Non_finite_positions_and_velocities_are_refused_where_they_are_set()
    {
        using var world = new World(1);
        var ball = PhysicsFixture.Sphere(world, "Ball", new Vector3(1f, 2f, 3f), body: true);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(0f, 1f, 0f);
        foreach (var bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
        {
            var v = new Vector3(0f, bad, 0f);
            Assert.Contains("must be finite", Assert.Throws<ArgumentException>(() => ball.Transform.Position = v).Message);
            Assert.Throws<ArgumentException>(() => ball.Transform.LocalPosition = v);
            Assert.Throws<ArgumentException>(() => rb.Position = v);
            Assert.Throws<ArgumentException>(() => rb.Velocity = v);
            Assert.Throws<ArgumentException>(() => rb.MovePosition(v));
        }
        // All fifteen refused assignments must leave the old values in place, so a setter has to
        // check before it stores.
        Assert.Equal(new Vector3(1f, 2f, 3f), ball.Transform.Position);
        Assert.Equal(new Vector3(0f, 1f, 0f), rb.Velocity);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Physics.Bounds = Bounds.FromCenterSize(Vector3.Zero, new Vector3(float.NaN)));
    }

    private static void RunWithin(Action work, string what)
    {
        // A runaway cell loop never returns: fail instead of hanging the suite.
        var task = Task.Run(work);
        // Wait gives false on a timeout and leaves the work running in the background; an
        // exception thrown by the work comes out of Wait wrapped in an AggregateException.
        Assert.True(task.Wait(Patience), $"{what}: did not finish within {Patience.TotalSeconds} s");
    }
}
