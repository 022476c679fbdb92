using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Navigation;

namespace Shadeborn.Tests.Navigation;

/// <summary>The search itself on a mesh large enough for landmark tables: a long barrier with one crossing.</summary>
public class NavSearchTests
{
    // 80 m square; a "river" 2 m wide across z = 40 from x = 0 to x = 75: the only way over is at the east end.
    private static readonly NavObstacle River = NavObstacle.Box(new Vector3(37.5f, 0f, 40f), new Vector2(37.5f, 1f));
    private static readonly NavMesh Mesh = NavMesh.Bake(NavFixtures.Flat(80f), new[] { River });
    private static readonly Vector3 South = new(10f, 0f, 30f), North = new(10f, 0f, 50f);

    [Fact]
    public void DetourAroundALongBarrierHeadsStraightForTheCrossing()
    {
        Assert.NotNull(Mesh.Landmarks);
        var path = new NavPath();
        Assert.True(Mesh.CalculatePath(South, North, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        NavFixtures.AssertPathClear(Mesh, path, River);
        // Round the east end, 1.5 m clear of it: about twice the way from the start to that corner.
        float around = 2f * MathF.Sqrt(66.5f * 66.5f + 10f * 10f);
        Assert.InRange(path.Length, around, around + 3f);
        // Flooding the south bank would expand over ten thousand cells; the search follows the way.
        Assert.True(Mesh.Pathfinder.LastExpanded < 4 * Mesh.Pathfinder.LastRawLength,
            $"{Mesh.Pathfinder.LastExpanded} cells expanded for a {Mesh.Pathfinder.LastRawLength}-cell path");
    }

    [Fact]
    public void LandmarkBoundSeesTheBarrierAndNeverExceedsTheWalk()
    {
        var marks = Mesh.Landmarks!;
        Span<ushort> goal = stackalloc ushort[marks.Count];
        var rng = new Rng(5);
        var path = new NavPath();
        for (int i = 0; i < 40; i++)
        {
            var a = new Vector3(rng.Range(2f, 78f), 0f, rng.Range(2f, 78f));
            var b = new Vector3(rng.Range(2f, 78f), 0f, rng.Range(2f, 78f));
            if (!Mesh.IsWalkable(a) || !Mesh.IsWalkable(b)) continue;
            Assert.True(Mesh.CalculatePath(a, b, path));
            marks.Load(Mesh.CellAt(b.X, b.Z), goal);
            float bound = marks.Estimate(Mesh.CellAt(a.X, a.Z), goal) * Mesh.CellSize;
            // Landmark distances walk the 8-way grid, up to 8.3 % longer than a straight line, plus a cell either end.
            Assert.True(bound <= path.Length * 1.083f + 2f * Mesh.CellSize, $"bound {bound} over a {path.Length} m walk from {a} to {b}");
        }
        marks.Load(Mesh.CellAt(North.X, North.Z), goal);
        float across = marks.Estimate(Mesh.CellAt(South.X, South.Z), goal) * Mesh.CellSize;
        Assert.True(across > 5f * Vector3.Distance(South, North), $"the bound across the river is only {across} m");
    }

    [Fact]
    public void SearchInSlicesGivesThePathOfOneGo()
    {
        var whole = new NavPath();
        Mesh.CalculatePath(South, North, whole);

        var finder = new GridPathfinder(Mesh);
        Assert.True(finder.Begin(South, North, GridPathfinder.DefaultMaxNodes));
        int slices = 0;
        bool done;
        do
        {
            done = finder.Continue(37, out int spent);
            Assert.InRange(spent, 0, 37);
            slices++;
        } while (!done);
        var sliced = new NavPath();
        finder.Finish(sliced);
        Assert.True(slices > 10, $"only {slices} slices");
        Assert.Equal(whole.Status, sliced.Status);
        Assert.Equal(whole.Corners.ToArray(), sliced.Corners.ToArray());
        Assert.Throws<InvalidOperationException>(() => finder.Finish(sliced));
    }
}
