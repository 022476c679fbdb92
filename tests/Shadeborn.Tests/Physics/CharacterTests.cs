using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using static Shadeborn.Tests.Physics.PhysicsFixture;

namespace Shadeborn.Tests.Physics;

/// <summary>A character capsule driven the way the player's movement drives it: a horizontal push each step.</summary>
public class CharacterTests
{
    private sealed class Walker : Component
    {
        public Rigidbody Body = null!;
        public Vector3 Push = new(0f, 0f, 25f);
        public float SpeedCap = 4f;
        protected internal override void OnPhysicsStep()
        {
            if (Body.Velocity.Length() < SpeedCap) Body.AddForce(Push, ForceMode.Acceleration);
        }
    }

    private static (SceneObject player, Rigidbody body) Player(World world, Vector3 at)
    {
        var o = Capsule(world, "Player", at, body: true);
        var rb = o.GetComponent<Rigidbody>()!;
        o.AddComponent<Walker>(w => w.Body = rb);
        return (o, rb);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(50f, false)]
    public void CapsulePushedHorizontallyClimbsAWalkableSlopeOnly(float slopeDegrees, bool climbs)
    {
        using var world = new World();
        float tan = MathF.Tan(slopeDegrees * Mathx.Deg2Rad);
        // Flat up to z = 2, then the slope rising along +z.
        Terrain(world, (_, z) => z > 2f ? (z - 2f) * tan : 0f);
        var (player, _) = Player(world, new Vector3(0f, 0.05f, -3f));
        Run(world, 5f);
        float height = player.Transform.Position.Y;
        if (climbs) Assert.True(height > 3f, $"only reached {height} m up a {slopeDegrees}° slope");
        else Assert.True(height < 0.5f, $"climbed {height} m up a {slopeDegrees}° slope");
    }

    [Fact]
    public void CapsuleSlidesDownASteepSlope()
    {
        using var world = new World();
        float tan = MathF.Tan(55f * Mathx.Deg2Rad);
        Terrain(world, (_, z) => z * tan);
        var o = Capsule(world, "Player", new Vector3(0f, 10f * tan + 0.6f, 10f), body: true);
        Run(world, 0.3f);
        var start = o.Transform.Position;
        Run(world, 1f);
        Assert.True(o.Transform.Position.Y < start.Y - 1f, $"stuck on a 55° slope at {o.Transform.Position}");
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void CapsuleStepsOntoLowLedgesButNotHighOnes(float ledge, bool stepsUp)
    {
        using var world = new World();
        FlatTerrain(world);
        Box(world, "Ledge", new Vector3(0f, ledge * 0.5f, 12f), new Vector3(6f, ledge, 20f));
        var (player, _) = Player(world, new Vector3(0f, 0.02f, 0f));
        Run(world, 3f);
        var p = player.Transform.Position;
        if (stepsUp)
        {
            Assert.True(p.Z > 2.5f, $"stopped at {p}");
            Assert.InRange(p.Y, ledge - 0.03f, ledge + 0.03f);
        }
        else Assert.True(p.Z < 1.7f && p.Y < 0.1f, $"got onto a {ledge} m ledge: {p}");
    }

    /// <summary>
    /// Drives a body as the player's controller does, each physics step its ground probe hits: a walk
    /// push while under the cap, then the velocity set along its facing, laid on the ground plane within
    /// the slope band. <see cref="ReadBack"/> takes the speed from the body as the controller does (its
    /// pace then rests on what the previous step left); otherwise the speed is always <see cref="Cap"/>.
    /// </summary>
    private sealed class PacedWalker : Component
    {
        public Rigidbody Body = null!;
        public bool ReadBack;
        public float Cap = 3.9f;
        /// <summary>The velocity each step left on the body, as read at the start of the next.</summary>
        public readonly List<Vector3> Carried = new();
        public readonly List<Vector3> Set = new();

        protected internal override void OnPhysicsStep()
        {
            float h = World.DeltaTime;
            var feet = Transform.Position + new Vector3(0f, 0.44f, 0f);
            if (!World.Physics.SphereCast(feet, 0.3f, -Vector3.UnitY, 0.2f, out var ground, Layers.Everything, QueryTriggers.Ignore)) return;
            Carried.Add(Body.Velocity);
            var forward = Transform.Forward;
            float speed = ReadBack ? Body.Velocity.Length() : Cap;
            if (ReadBack && speed < Cap)
            {
                Body.AddForce(forward * h * (speed > 1f ? 1f : 1.5f) * Cap * 200f, ForceMode.Acceleration);
                Body.AddForce(Vector3.UnitY * 50f, ForceMode.Force);
            }
            var v = forward * speed;
            float slope = Mathx.Angle(Vector3.UnitY, ground.Normal);
            if (slope > 15f && slope < 45f) v -= ground.Normal * Vector3.Dot(v, ground.Normal);
            Body.Velocity = v;
            Set.Add(v);
        }
    }

    private static (SceneObject walker, Rigidbody body, PacedWalker drive) PacedOnSlope(World world, float degrees, bool readBack)
    {
        float tan = MathF.Tan(degrees * Mathx.Deg2Rad);
        Terrain(world, (_, z) => z * tan);
        var o = Capsule(world, "Walker", new Vector3(0f, -25f * tan + 0.02f, -25f), body: true);
        var rb = o.GetComponent<Rigidbody>()!;
        var drive = o.AddComponent<PacedWalker>(w => { w.Body = rb; w.ReadBack = readBack; });
        return (o, rb, drive);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(30f)]
    public void CapsuleWhoseVelocityIsSetEachStepKeepsItsPaceAndStopsWhenLeftAlone(float degrees)
    {
        using var world = new World();
        var (walker, body, drive) = PacedOnSlope(world, degrees, readBack: false);
        Run(world, 1f);
        float z0 = walker.Transform.Position.Z;
        Run(world, 2f);
        float pace = (walker.Transform.Position.Z - z0) / 2f;
        float expected = 3.9f * MathF.Cos(degrees * Mathx.Deg2Rad);
        Assert.InRange(pace, expected * 0.85f, expected * 1.15f);

        // What a step leaves is what the code set, laid on the ground: friction holds the body against
        // gravity's slide and takes nothing of the pace (a controller reads this back as its speed).
        var n = Vector3.Normalize(new Vector3(0f, 1f, -MathF.Tan(degrees * Mathx.Deg2Rad)));
        for (int i = 10; i < drive.Carried.Count; i++)
        {
            var set = drive.Set[i - 1];
            var onGround = set - n * Vector3.Dot(set, n);
            Assert.True(Vector3.Distance(onGround, drive.Carried[i]) < 0.02f, $"step {i}: set {onGround}, the step left {drive.Carried[i]}");
        }

        // Left alone, it comes to rest and stays, on the slope too (tan 30° is under 0.6).
        drive.Enabled = false;
        Run(world, 1.5f);
        var rested = walker.Transform.Position;
        Assert.True(body.Velocity.Length() < 0.02f, $"still moving at {body.Velocity}");
        Run(world, 1f);
        Assert.True(Vector3.Distance(rested, walker.Transform.Position) < 0.01f, $"crept from {rested} to {walker.Transform.Position}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(20f)]
    public void CapsuleDrivenAsThePlayerDrivesItClimbsAtItsWalkingPace(float degrees)
    {
        // Mass 100 at a 3.9 m/s walk. Steeper than 20° the controller's own rule sets the pace: it re-aims
        // the speed it read horizontally each step and the ground plane shortens it by cos(slope).
        using var world = new World();
        var (walker, _, _) = PacedOnSlope(world, degrees, readBack: true);
        Run(world, 1f);
        float z0 = walker.Transform.Position.Z;
        Run(world, 2f);
        float pace = (walker.Transform.Position.Z - z0) / 2f;
        float expected = 3.9f * MathF.Cos(degrees * Mathx.Deg2Rad);
        Assert.InRange(pace, expected * 0.85f, expected * 1.15f);
    }

    [Fact]
    public void CapsuleHeightChangedAtRunTimeReshapesTheCollider()
    {
        using var world = new World();
        var o = Capsule(world, "Player", Vector3.Zero, 0.4f, 2.1f);
        var capsule = o.GetComponent<CapsuleCollider>()!;
        var hits = new List<Collider>();
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(0f, 2.0f, 0f), 0.05f, hits));
        capsule.Height = 1.5f; // centre stays at 1.05: top now at 1.8
        Assert.Equal(0, world.Physics.OverlapSphere(new Vector3(0f, 2.0f, 0f), 0.05f, hits));
        Assert.Equal(1.8f, capsule.Bounds.Max.Y, 3);
    }
}
