using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Navigation;

namespace Shadeborn.Tests.Navigation;

public class LongPathBufferTests
{
    /// <summary>
    /// A 200 m square whose south band (z 0–30) is a serpentine: twenty walls across it 6 m apart, open
    /// at the north and south ends in turn, and a wall along z = 31 keeps the path inside the band.
    /// </summary>
    private static NavMesh Serpentine()
    {
        var walls = new List<NavObstacle> { NavObstacle.Box(new Vector3(100f, 0f, 31f), new Vector2(100f, 0.5f)) };
        for (int i = 1; i <= 20; i++)
        {
            float centreZ = i % 2 == 0 ? 13f : 17f; // 26 m long, leaving a 4 m gap at one end
            walls.Add(NavObstacle.Box(new Vector3(6f * i, 0f, centreZ), new Vector2(0.5f, 13f)));
        }
        return NavMesh.Bake(NavFixtures.Terrain(200f, 2f, (_, _) => 0f), walls, new NavBakeSettings { CellSize = 0.5f });
    }

    [Fact]
    public void A_first_long_winding_path_allocates_nothing()
    {
        var from = new Vector3(3f, 0f, 15f);
        var to = new Vector3(197f, 0f, 15f);
        // The same long search on another mesh first, so the runtime's own first-run work is done and
        // only a fresh mesh's buffers are measured.
        Assert.True(Serpentine().CalculatePath(from, to, new NavPath()));

        // Buffers that grow do so on every fresh mesh; the runtime's own one-off work (a method
        // compiled mid-loop) lands on one attempt at most. So the quietest of three fresh meshes counts.
        long fewest = long.MaxValue;
        for (int attempt = 0; attempt < 3 && fewest > 0; attempt++)
        {
            var mesh = Serpentine();
            var path = new NavPath();
            // A short search first, so only the long path's own needs are measured.
            Assert.True(mesh.CalculatePath(from, from + new Vector3(1f, 0f, 0f), path));

            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(mesh.CalculatePath(from, to, path));
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);

            Assert.Equal(NavPathStatus.Complete, path.Status);
            Assert.True(path.CornerCount > 32, $"only {path.CornerCount} corners");
            Assert.True(mesh.Pathfinder.LastRawLength > 1024, $"only {mesh.Pathfinder.LastRawLength} cells");
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void An_agent_switched_on_over_a_mesh_plans_its_first_path_without_growing_it()
    {
        using var world = new World();
        var mesh = world.Navigation.Bake(NavFixtures.Terrain(200f, 2f, (_, _) => 0f));
        Assert.True(mesh.PathCornerCapacity > 32, "the fixture must need more than the default path room");
        // Another agent plans first, so the search's own buffers are warm and only the newcomer is counted.
        var scout = world.CreateObject("scout", new Vector3(10f, 0f, 10f)).AddComponent<NavMeshAgent>();
        Assert.True(scout.SetDestination(new Vector3(20f, 0f, 20f)));
        world.Step(1f / 60f);
        var newcomer = world.CreateObject("newcomer", new Vector3(150f, 0f, 150f)).AddComponent<NavMeshAgent>();
        world.Step(1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(newcomer.SetDestination(new Vector3(140f, 0f, 160f)));
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(newcomer.HasPath);
        Assert.True(newcomer.Velocity.Length() > 0.1f, "the newcomer never set off");
        Assert.Equal(0, bytes);
    }
}
