using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Navigation;

namespace Shadeborn.Tests.Navigation;

/// <summary>Small terrains and meshes for the navigation tests.</summary>
internal static class NavFixtures
{
    /// <summary>A square terrain from (0, 0) to (size, size) whose height is given by a function of (x, z).</summary>
    public static Heightfield Terrain(float size, float sampleSpacing, Func<float, float, float> height)
    {
        int n = (int)MathF.Round(size / sampleSpacing) + 1;
        var hf = new Heightfield(n, n, sampleSpacing, Vector3.Zero);
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
            hf[i, j] = height(i * sampleSpacing, j * sampleSpacing);
        return hf;
    }

    public static Heightfield Flat(float size = 40f, float height = 0f) => Terrain(size, 1f, (_, _) => height);

    /// <summary>A wall 1 m thick across x = 20, from z = 5 to z = 35, on a flat 40 m square.</summary>
    public static readonly NavObstacle Wall = NavObstacle.Box(new Vector3(20f, 0f, 20f), new Vector2(0.5f, 15f));

    public static NavMesh WallMesh(float agentRadius = 0.5f) =>
        NavMesh.Bake(Flat(), new[] { Wall }, new NavBakeSettings { AgentRadius = agentRadius });

    /// <summary>Every segment of the path is walkable and stays out of the footprints.</summary>
    public static void AssertPathClear(NavMesh mesh, NavPath path, params NavObstacle[] obstacles)
    {
        for (int i = 0; i + 1 < path.CornerCount; i++)
        {
            var a = path[i];
            var b = path[i + 1];
            Assert.True(mesh.HasLineOfSight(a, b), $"segment {i} {a} -> {b} is not walkable");
            for (int s = 0; s <= 50; s++)
            {
                var p = Vector3.Lerp(a, b, s / 50f);
                foreach (var o in obstacles)
                    Assert.True(o.DistanceTo(p.X, p.Z) > 0f, $"segment {i} enters {o} at {p}");
            }
        }
    }

    public static float Flat2(Vector3 a, Vector3 b) => Mathx.FlatDistance(a, b);
}
