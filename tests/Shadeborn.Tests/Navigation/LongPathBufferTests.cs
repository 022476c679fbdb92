using System.Numerics;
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
        var mesh = Serpentine();
        var path = new NavPath();
        var from = new Vector3(3f, 0f, 15f);
        var to = new Vector3(197f, 0f, 15f);
        // A short search first, so only the long path's own needs are measured.
        Assert.True(mesh.CalculatePath(from, from + new Vector3(1f, 0f, 0f), path));

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(mesh.CalculatePath(from, to, path));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount > 32, $"only {path.CornerCount} corners");
        Assert.True(mesh.Pathfinder.LastRawLength > 1024, $"only {mesh.Pathfinder.LastRawLength} cells");
        Assert.Equal(0, bytes);
    }
}
