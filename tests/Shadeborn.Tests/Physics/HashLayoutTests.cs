using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;

namespace Shadeborn.Tests.Physics;

/// <summary>Tight bounds keep the hash's cells in one array, the default bounds in a table: the world must not tell them apart.</summary>
public class HashLayoutTests
{
    [Fact]
    public void Dense_and_hashed_cells_give_the_same_steps_and_queries()
    {
        using var hashed = new World(3);
        using var dense = new World(3);
        dense.Physics.Bounds = Bounds.FromMinMax(new Vector3(-50f, -20f, -50f), new Vector3(50f, 60f, 50f));
        var a = Build(hashed);
        var b = Build(dense);

        var found = new List<Collider>();
        var foundDense = new List<Collider>();
        for (int second = 0; second < 4; second++)
        {
            PhysicsFixture.Run(hashed, 1f);
            PhysicsFixture.Run(dense, 1f);
            for (int i = 0; i < a.Count; i++)
                Assert.Equal(a[i].Transform.Position, b[i].Transform.Position);
            for (int q = 0; q < 40; q++)
            {
                var at = new Vector3(q * 2f - 40f, 0.5f, (q * 7 % 40) * 2f - 40f);
                hashed.Physics.OverlapSphere(at, 3f, found);
                dense.Physics.OverlapSphere(at, 3f, foundDense);
                Assert.Equal(found.Select(c => c.SceneObject.Name), foundDense.Select(c => c.SceneObject.Name));
                bool hitA = hashed.Physics.SphereCast(at + Vector3.UnitY, 0.3f, new Vector3(1f, -0.1f, 0.5f), 30f, out var ha);
                bool hitB = dense.Physics.SphereCast(at + Vector3.UnitY, 0.3f, new Vector3(1f, -0.1f, 0.5f), 30f, out var hb);
                Assert.Equal(hitA, hitB);
                Assert.Equal(ha.Collider?.SceneObject.Name, hb.Collider?.SceneObject.Name);
                Assert.Equal(ha.Distance, hb.Distance);
            }
        }
        // The balls crossed many cells, so cells were emptied and made again on the way.
        Assert.Contains(b, o => Vector3.Distance(o.Transform.Position, StartOf(b.IndexOf(o))) > 8f);
    }

    private static Vector3 StartOf(int i) => new(MathF.Cos(i) * 20f, 1f + (i % 3), MathF.Sin(i) * 20f);

    /// <summary>A field of crates and thirty balls thrown across it, against each other and the crates.</summary>
    private static List<SceneObject> Build(World world)
    {
        PhysicsFixture.FlatTerrain(world);
        for (int i = 0; i < 60; i++)
            PhysicsFixture.Box(world, "Crate" + i, new Vector3((i % 10) * 7f - 32f, 0.5f, (i / 10) * 11f - 30f), new Vector3(1f + i % 3, 1f, 1f));
        var balls = new List<SceneObject>();
        for (int i = 0; i < 30; i++)
        {
            var ball = PhysicsFixture.Sphere(world, "Ball" + i, StartOf(i), body: true);
            ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(-MathF.Cos(i) * 9f, 2f, -MathF.Sin(i * 1.3f) * 9f);
            balls.Add(ball);
        }
        return balls;
    }
}
