using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using static Shadeborn.Tests.Physics.PhysicsFixture;

namespace Shadeborn.Tests.Physics;

/// <summary>Character capsules standing on, and thrown at, the ground: where they come to rest and that they stay there.</summary>
public class GroundContactTests
{
    private const float Radius = 0.4f;
    private static readonly float Tan20 = MathF.Tan(20f * Mathx.Deg2Rad), Tan25 = MathF.Tan(25f * Mathx.Deg2Rad);

    public static TheoryData<string, float, float> Grounds => new()
    {
        // name, x, z: over a cell's inside, on cell edges along both axes and along the cells' diagonal.
        { "slope", 0.3f, 0.7f },
        { "slope", 1f, 2f },
        { "ridge", 0f, 0.6f },
        { "diagonal ridge", 0.5f, -0.5f },
        { "valley", 0f, 0.35f },
    };

    private static Func<float, float, float> Ground(string name) => name switch
    {
        "slope" => (_, z) => z * Tan20,
        "ridge" => (x, _) => 2f - MathF.Abs(x) * Tan25,
        "diagonal ridge" => (x, z) => 2f - MathF.Abs(x + z) / MathF.Sqrt(2f) * Tan25,
        _ => (x, _) => MathF.Abs(x) * Tan20,
    };

    /// <summary>Height of the capsule's base at rest and the normal it stands on (null where two faces hold it).</summary>
    private static (float y, Vector3? normal) Expected(string name, float x, float z)
    {
        float cos20 = MathF.Cos(20f * Mathx.Deg2Rad);
        return name switch
        {
            // The bottom sphere on the plane: its centre r / cos θ above the surface under it.
            "slope" => (z * Tan20 + Radius / cos20 - Radius, Vector3.Normalize(new Vector3(0f, 1f, -Tan20))),
            // On a ridge the sphere sits on the edge itself.
            "ridge" or "diagonal ridge" => (2f, Vector3.UnitY),
            // In a valley both faces hold it.
            _ => (Radius / cos20 - Radius, null),
        };
    }

    [Theory]
    [MemberData(nameof(Grounds))]
    public void CapsuleComesToRestOnTheGroundAndStaysThere(string name, float x, float z)
    {
        using var world = new World();
        Terrain(world, Ground(name));
        var (y, normal) = Expected(name, x, z);
        var o = Capsule(world, "Walker", new Vector3(x, y + 0.05f, z), Radius, body: true);
        var log = o.AddComponent<ContactLog>();
        Run(world, 1f);
        var rested = o.Transform.Position;
        Assert.True(Vector3.Distance(rested, new Vector3(x, y, z)) < 2e-3f, $"{name}: rests at {rested}, expected height {y}");
        if (normal is { } n) Assert.True(Vector3.Distance(log.LastContact!.Normal, n) < 0.01f, $"{name}: stands on {log.LastContact!.Normal}, expected {n}");

        // No sinking, creeping or jitter while it stands.
        for (int i = 0; i < 50; i++)
        {
            world.Step(Step);
            Assert.True(Vector3.Distance(rested, o.Transform.Position) < 1e-3f, $"{name}: moved from {rested} to {o.Transform.Position} at step {i}");
        }
    }

    [Theory]
    [InlineData(30f, 0f)]     // running hard into a walkable hillside
    [InlineData(0f, -150f)]   // falling fast onto a ridge
    public void FastCapsuleNeverEndsAStepInsideTheGround(float speed, float fall)
    {
        using var world = new World();
        // A ridge along x at z = 10 with 35° flanks.
        float tan = MathF.Tan(35f * Mathx.Deg2Rad);
        var terrain = Terrain(world, (_, z) => MathF.Max(0f, 6f - MathF.Abs(z - 10f) * tan));
        var field = terrain.Terrain!;
        var start = fall < 0f ? new Vector3(0.5f, 8f, 10f) : new Vector3(0.5f, 0.02f, -5f);
        var o = Capsule(world, "Runner", start, Radius, body: true);
        o.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, fall, speed);
        for (int i = 0; i < 60; i++)
        {
            world.Step(Step);
            var p = o.Transform.Position;
            Assert.True(p.Y >= field.HeightAt(p.X, p.Z) - 1e-3f, $"step {i}: base {p} is under the ground at {field.HeightAt(p.X, p.Z)}");
        }
        var end = o.Transform.Position;
        if (fall < 0f) Assert.InRange(end.Y, 5.95f, 6.05f);   // came to rest on the crest
        else Assert.True(end.Z > 5f, $"stopped at {end}, at the foot of the hill");
    }

    [Fact]
    public void BallOfNoSizeLandsOnTheGroundToo()
    {
        using var world = new World();
        Terrain(world, Ground("slope"));
        var ball = Sphere(world, "Grain", new Vector3(0.3f, 2f, 0.6f), radius: 0f, body: true);
        Run(world, 1f);
        var p = ball.Transform.Position;
        Assert.InRange(p.Y, p.Z * Tan20 - 1e-3f, p.Z * Tan20 + 0.02f);
    }
}
