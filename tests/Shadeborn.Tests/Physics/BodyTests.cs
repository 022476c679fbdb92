/*
 * Checks how a Rigidbody turns forces, explosions, gravity, friction and contacts into motion.
 * Each test builds its own World, adds bodies directly or through the fixture's helpers, advances
 * it with single steps or Run, and then reads velocities and positions back. A push shows in the
 * velocity only after a step, so a test has to step before it asserts the effect. The expected
 * figures rest on a 0.02 s step, 9.81 m/s² gravity and a default friction of 0.6; a change to one
 * of these moves results here.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using static Shadeborn.Tests.Physics.PhysicsFixture;

namespace Shadeborn.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The push is 10 along x on a 2 kg body without gravity, so the x speed shows the mode's rule
    /// alone: mass divides it for Force and Impulse, the step length scales it for Force and
    /// Acceleration, and VelocityChange takes it as it stands.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 / 2 kg × 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 × 0.02 s, mass ignored
    [InlineData(ForceMode.Impulse, 5f)]          // 10 / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityByTheirRule(ForceMode mode, float expected)
    {
        using var world = new World();
        var rb = world.CreateObject("Body").AddComponent<Rigidbody>(b => { b.Mass = 2f; b.UseGravity = false; });
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        Assert.Equal(Vector3.Zero, rb.Velocity); // nothing before the step
        world.Step(Step);
        Assert.Equal(expected, rb.Velocity.X, 4);
        world.Step(Step);
        Assert.Equal(expected, rb.Velocity.X, 4); // applied once, not every step
    }

    /// <summary>
    /// Overwrites the whole velocity in its callback, y included, so an impulse already added to
    /// the velocity by then would be wiped out.
    /// </summary>
    private sealed class VelocitySetter : Component
    {
        public Rigidbody Body = null!;
        protected internal override void OnPhysicsStep() => Body.Velocity = new Vector3(3f, 0f, 0f);
    }

    /// <summary>
    /// The impulse has to take effect after the step's callbacks: the setter leaves (3, 0, 0), then
    /// 250 × 3.9 = 975 over 100 kg adds 9.75 upwards. In the other order y would end at 0.
    /// </summary>
    [Fact]
    public void ImpulseGivenBetweenStepsSurvivesAPhysicsStepCallbackThatSetsVelocity()
    {
        using var world = new World();
        var o = world.CreateObject("Jumper");
        var rb = o.AddComponent<Rigidbody>(b => { b.Mass = 100f; b.UseGravity = false; });
        o.AddComponent<VelocitySetter>(v => v.Body = rb);
        world.Step(Step); // let the setter start
        rb.AddForce(new Vector3(0f, 250f * 3.9f, 0f), ForceMode.Impulse);
        world.Step(Step);
        Assert.Equal(3f, rb.Velocity.X, 4);
        Assert.Equal(9.75f, rb.Velocity.Y, 3);
    }

    /// <summary>
    /// A kinematic body drops the push and lands exactly where MovePosition sends it. The jump of
    /// about 3.7 m in one step must not turn up as velocity either.
    /// </summary>
    [Fact]
    public void KinematicBodiesIgnoreForcesAndMoveWhereTheyAreSent()
    {
        using var world = new World();
        var rb = world.CreateObject("Door").AddComponent<Rigidbody>(b => b.IsKinematic = true);
        rb.AddForce(new Vector3(0f, 1000f, 0f), ForceMode.VelocityChange);
        rb.MovePosition(new Vector3(1f, 2f, 3f));
        world.Step(Step);
        Assert.Equal(new Vector3(1f, 2f, 3f), rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    /// <summary>
    /// The expected speed is 10 × (1 - distance / 5), held at 0 from the radius outwards: 4 m gives
    /// 2, and 7 m gives 0 rather than a pull of -4. The 50 kg mass plays no part, so the strength
    /// is a speed, not an impulse.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(2.5f, 5f)]
    [InlineData(4f, 2f)]
    [InlineData(5f, 0f)]
    [InlineData(7f, 0f)]
    public void ExplosionPushFallsOffLinearlyToItsRadius(float distance, float expectedSpeed)
    {
        using var world = new World();
        var rb = world.CreateObject("Crate", new Vector3(distance, 0f, 0f)).AddComponent<Rigidbody>(b => { b.Mass = 50f; b.UseGravity = false; });
        rb.AddExplosionForce(10f, Vector3.Zero, 5f);
        world.Step(Step);
        // Only the length is compared, because a body at the very centre has no direction away
        // from it; its speed must still be the full 10.
        Assert.Equal(expectedSpeed, rb.Velocity.Length(), 3);
        if (distance > 0f && expectedSpeed > 0f) Assert.Equal(0f, rb.Velocity.Y, 4); // no bias: straight away
    }

    [Fact]
    public void ExplosionUpwardBiasLiftsBodiesLevelWithTheCentre()
    {
        using var world = new World();
        var rb = world.CreateObject("Boar", new Vector3(2f, 0f, 0f)).AddComponent<Rigidbody>(b => { b.Mass = 80f; b.UseGravity = false; });
        // The bias lowers the point the push comes from, but the falloff still uses the true
        // distance of 2 m. Measured from the lowered point, 2.5 m away, the strength would be 3.75
        // instead of 5.
        rb.AddExplosionForce(10f, Vector3.Zero, 4f, 1.5f);
        world.Step(Step);
        // Pushed from (0, -1.5, 0): direction (2, 1.5)/2.5, strength 10 × (1 - 2/4) = 5.
        Assert.Equal(4f, rb.Velocity.X, 3);
        Assert.Equal(3f, rb.Velocity.Y, 3);
    }

    /// <summary>
    /// The ball drops 4.5 m in just under 1 s, and friction of 0.6 then takes its 3 m/s away in
    /// about half a second, so 4 s is ample. Its centre must end one radius above the ground,
    /// within 2 cm.
    /// </summary>
    [Fact]
    public void BodyFallingOntoTerrainComesToRest()
    {
        using var world = new World();
        FlatTerrain(world);
        var o = Sphere(world, "Ball", new Vector3(0f, 5f, 0f), 0.5f, body: true);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(3f, 0f, 0f);
        Run(world, 4f);
        Assert.InRange(o.Transform.Position.Y, 0.48f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        var rested = o.Transform.Position;
        // A further second catches slow drift that the speed check lets through: 0.05 m/s would
        // carry the ball 5 cm, and only 1 cm is allowed.
        Run(world, 1f);
        Assert.True(Vector3.Distance(rested, o.Transform.Position) < 0.01f, "a body at rest creeps");
    }

    [Theory]
    [InlineData(20f, true)]   // tan 20° < 0.6: friction holds it
    [InlineData(40f, false)]  // tan 40° > 0.6: it slides
    public void BodyLeftOnASlopeStaysOnlyWhenFrictionHoldsIt(float slopeDegrees, bool stays)
    {
        using var world = new World();
        float tan = MathF.Tan(slopeDegrees * Mathx.Deg2Rad);
        Terrain(world, (x, _) => x * tan);
        // Measured straight up, the centre of a sphere touching a slope lies radius / cos above
        // the ground, 0.65 m at 40°. The extra 2 cm starts it just clear of the surface.
        var o = Sphere(world, "Crate", new Vector3(0f, 0.5f / MathF.Cos(slopeDegrees * Mathx.Deg2Rad) + 0.02f, 0f), 0.5f, body: true);
        // The body lands and settles first, so the drop isn't counted as sliding.
        Run(world, 0.5f);
        var start = o.Transform.Position;
        Run(world, 2f);
        float moved = Vector3.Distance(start, o.Transform.Position);
        // The ground rises along +x, so sliding must lower x. At 40° gravity beats friction by
        // about 1.8 m/s², which gives some 3.6 m in 2 s even from rest, far over the 1 m asked
        // for.
        if (stays) Assert.True(moved < 0.02f, $"moved {moved} m on a {slopeDegrees}° slope");
        else Assert.True(moved > 1f && o.Transform.Position.X < start.X, $"moved only {moved} m on a {slopeDegrees}° slope");
    }

    /// <summary>
    /// A side with no friction of its own takes the world's, and the contact uses the square root
    /// of the two multiplied: 0.4 and 0.1 give 0.2, while 0 and the default 0.6 give 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, 0.6f)]  // nothing set: the world's default
    [InlineData(null, null, 0.3f, 0.3f)]  // the world's, changed
    [InlineData(0.4f, 0.1f, null, 0.2f)]  // the square root of the product
    [InlineData(0f, null, null, 0f)]      // one side without friction makes the contact frictionless
    public void BallSlidingOverTheGroundStopsWhereItsContactsFrictionSays(float? ball, float? ground, float? world, float mu)
    {
        using var w = new World();
        if (world is float wf) w.Physics.Friction = wf;
        var field = FlatTerrain(w);
        if (ground is float gf) field.Friction = gf;
        var o = Sphere(w, "Ball", new Vector3(0f, 0.5f, 0f), 0.5f, body: true);
        if (ball is float bf) o.GetComponent<SphereCollider>()!.Friction = bf;
        var rb = o.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(3f, 0f, 0f);
        w.Step(Step); // from here on it is left alone
        float x0 = o.Transform.Position.X, v0 = rb.Velocity.X;
        Run(w, 3f);
        // Without friction there is no stopping distance and the formula below would divide by
        // zero, so this case checks that the speed is kept.
        if (mu == 0f)
        {
            Assert.Equal(3f, rb.Velocity.X, 3);
            return;
        }
        Assert.True(rb.Velocity.Length() < 0.01f, $"still sliding at {rb.Velocity}");
        // Friction slows the ball by mu × g, so it stops after v² / (2 × mu × g): about 2.3 m from
        // 3 m/s at 0.2. That takes 1.5 s, well within the 3 s run.
        float expected = v0 * v0 / (2f * mu * 9.81f);
        Assert.InRange(o.Transform.Position.X - x0, expected * 0.95f, expected * 1.05f);
    }

    /// <summary>
    /// The radii add up to 1 m but the centres start 0.4 m apart, so there is 0.6 m of overlap to
    /// undo, of which 3 cm may remain.
    /// </summary>
    [Fact]
    public void DynamicBodiesPushEachOtherApart()
    {
        using var world = new World();
        FlatTerrain(world);
        var a = Sphere(world, "A", new Vector3(0f, 0.5f, 0f), 0.5f, body: true);
        var b = Sphere(world, "B", new Vector3(0.4f, 0.5f, 0f), 0.5f, body: true);
        Run(world, 0.5f);
        float gap = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        Assert.True(gap > 0.97f, $"still overlapping: centres {gap} m apart");
        // The gap alone would also pass if one body did all the moving.
        Assert.True(a.Transform.Position.X < 0f && b.Transform.Position.X > 0.4f, "equal masses should both move");
    }

    [Fact]
    public void PushedBodiesKeepTheirCollidersWhereTheirTransformsSayEvenOnTurnedAndScaledChildren()
    {
        using var world = new World();
        FlatTerrain(world);
        Box(world, "Rock", new Vector3(0.6f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        var colliders = new List<Collider>();
        for (int i = 0; i < 3; i++)
        {
            // Dropped into each other and the rock, so the solver pushes every one of them apart and up.
            var o = Capsule(world, $"Walker {i}", new Vector3(0.3f * i, -0.2f, 0.25f * i), body: true);
            o.Transform.Rotation = Mathx.Euler(0f, 40f * i, 0f);
            // The arm is turned and unevenly scaled under a turned parent, so its colliders' world
            // places depend on the whole chain of transforms, not just on the body's position.
            var arm = world.CreateObject("Arm", o.Transform);
            arm.Transform.LocalPosition = new Vector3(0.5f, 1.2f, 0.3f);
            arm.Transform.LocalRotation = Mathx.Euler(20f, 35f, 10f);
            arm.Transform.LocalScale = new Vector3(1.5f, 0.5f, 2f);
            arm.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
            arm.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.3f, 0.2f, 0.4f); c.Center = new Vector3(0f, 0f, 0.2f); });
            o.GetComponents(colliders);
            arm.GetComponents(colliders);
        }
        // ToList fixes the positions now. Left lazy, the query would read them after the steps and
        // every distance moved would come out as zero.
        var start = colliders.Select(c => c.Transform.Position).ToList();
        for (int step = 0; step < 30; step++)
        {
            world.Step(Step);
            foreach (var c in colliders)
            {
                // The shape the collider holds is compared with one computed afresh from its
                // transform. Round shapes are matched at both end points, others at the centre,
                // with the bounds check below covering their extents.
                var kept = c.shape;
                var fresh = c.ComputeShape();
                float off = kept.IsRound
                    ? MathF.Max(Vector3.Distance(kept.A, fresh.A), Vector3.Distance(kept.B, fresh.B))
                    : Vector3.Distance(kept.Center, fresh.Center);
                Assert.True(off < 1e-4f, $"{c.SceneObject.Name}'s {c.GetType().Name} kept {off} m from its transform after step {step}");
                var bounds = fresh.ComputeBounds();
                Assert.True(Vector3.Distance(c.bounds.Min, bounds.Min) < 1e-4f && Vector3.Distance(c.bounds.Max, bounds.Max) < 1e-4f,
                    $"{c.SceneObject.Name}'s {c.GetType().Name} bounds {c.bounds.Min}..{c.bounds.Max}, not {bounds.Min}..{bounds.Max}");
            }
        }
        // Guards against an empty success: colliders that never moved would match their transforms
        // without testing anything.
        Assert.All(colliders.Zip(start), p => Assert.True(Vector3.Distance(p.First.Transform.Position, p.Second) > 0.1f, $"{p.First.SceneObject.Name} was never pushed"));
    }

    /// <summary>
    /// Assert.Throws wants the exact exception type, so the two ArgumentException cases would fail
    /// on ArgumentOutOfRangeException. A rejected value must also leave the old one in place, which
    /// the Equal checks confirm.
    /// </summary>
    [Fact]
    public void BadBodySettingsAreRejected()
    {
        using var world = new World();
        var rb = world.CreateObject("Body").AddComponent<Rigidbody>();
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Drag = -1f);
        Assert.Throws<ArgumentException>(() => rb.AddForce(new Vector3(float.NaN, 0f, 0f)));
        Assert.Throws<ArgumentException>(() => rb.AddExplosionForce(1f, Vector3.Zero, -2f));
        Assert.Equal(1f, rb.Mass);

        var collider = rb.SceneObject.AddComponent<SphereCollider>(c => c.Friction = 0.3f);
        Assert.Throws<ArgumentOutOfRangeException>(() => collider.Friction = -0.1f);
        // NaN compares false with everything, so a check such as value < 0 would not catch it.
        Assert.Throws<ArgumentOutOfRangeException>(() => collider.Friction = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Physics.Friction = float.PositiveInfinity);
        Assert.Equal(0.3f, collider.Friction);
        Assert.Equal(0.6f, world.Physics.Friction);
    }
}
