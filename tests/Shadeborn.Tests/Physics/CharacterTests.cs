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
