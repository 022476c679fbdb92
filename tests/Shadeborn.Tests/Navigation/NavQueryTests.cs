/*
 * Checks the queries of a baked NavMesh: SamplePosition, which finds the nearest mesh point within
 * a radius, and CalculatePath, which fills a NavPath supplied by the caller. Most tests use one
 * static mesh with the wall across x = 20 and compare path ends, corner counts and lengths with
 * plain geometry. A path reports Complete, Partial when it ends short of the goal, or Invalid when
 * there is no mesh. The last test puts the same questions to a world before and after its bake.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Navigation;

namespace Shadeborn.Tests.Navigation;

public class NavQueryTests
{
    /// <summary>
    /// Baked once and shared. xUnit runs the tests of one class in sequence, so
    /// Pathfinder.LastExpanded still belongs to the query a test has just made.
    /// </summary>
    private static readonly NavMesh Mesh = NavFixtures.WallMesh();

    /// <summary>
    /// X and Z come back unchanged and only Y moves to the ground: at x = 10.3 the slope gives
    /// 1.03, 0.17 m below the point asked, within the 0.5 m radius.
    /// </summary>
    [Fact]
    public void SamplePositionOnTheMeshReturnsThePointOnTheGround()
    {
        var hills = NavMesh.Bake(NavFixtures.Terrain(40f, 1f, (x, z) => 0.1f * x));
        Assert.True(hills.SamplePosition(new Vector3(10.3f, 1.2f, 7.7f), 0.5f, out var hit));
        Assert.Equal(10.3f, hit.X, 3);
        Assert.Equal(7.7f, hit.Z, 3);
        Assert.Equal(1.03f, hit.Y, 3);
    }

    [Fact]
    public void SamplePositionFromInsideAnObstacleFindsTheNearestEdgeWithinTheRadius()
    {
        // Wall spans x 19.5..20.5; with the 0.5 m radius the mesh starts 1 m from its centre line.
        var inside = new Vector3(19.9f, 0f, 20f);
        Assert.True(Mesh.SamplePosition(inside, 2f, out var hit));
        Assert.True(Mesh.IsWalkable(hit));
        Assert.Equal(20f, hit.Z, 3);
        Assert.InRange(hit.X, 18.95f, 19.0f); // the near side, not the far one at 21
        // The edge at x = 19 is 0.9 m from the point. The slack up to 0.96 m allows for a hit
        // slightly inside the mesh.
        Assert.InRange(Vector3.Distance(inside, hit), 0.9f, 0.96f);
    }

    [Fact]
    public void SamplePositionMissesBeyondItsRadiusAndLeavesThePoint()
    {
        var inside = new Vector3(19.9f, 0f, 20f);
        // The nearest edge is 0.9 m away, so 0.8 m misses, and the out value is then the point
        // passed in.
        Assert.False(Mesh.SamplePosition(inside, 0.8f, out var hit));
        Assert.Equal(inside, hit);
        // Height counts: a point 3 m up is 3 m from the ground.
        Assert.False(Mesh.SamplePosition(new Vector3(5f, 3f, 5f), 2.5f, out _));
        Assert.True(Mesh.SamplePosition(new Vector3(5f, 3f, 5f), 3.1f, out _));
    }

    [Fact]
    public void PathGoesAroundTheWallWithoutCrossingIt()
    {
        var path = new NavPath();
        Assert.True(Mesh.CalculatePath(new Vector3(10f, 0f, 20f), new Vector3(30f, 0f, 20f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Both ends are already on the mesh and must come back exactly, without being moved to
        // cell centres.
        Assert.Equal(new Vector3(10f, 0f, 20f), path[0]);
        Assert.Equal(new Vector3(30f, 0f, 20f), path.End);
        NavFixtures.AssertPathClear(Mesh, path, NavFixtures.Wall);
        // Around one end of the wall: two corners there, not a cell-by-cell staircase.
        Assert.InRange(path.CornerCount, 3, 5);
        // The length of a detour through (20, 36), 16 m to the side: 2 * sqrt(10² + 16²) = 37.7 m.
        // The path may be up to 2 m longer.
        float around = 2f * MathF.Sqrt(10f * 10f + 16f * 16f);
        Assert.InRange(path.Length, around, around + 2f);
    }

    /// <summary>
    /// Both points lie west of the wall, so nothing is in the way and the path holds only its start
    /// and end.
    /// </summary>
    [Fact]
    public void PathInTheOpenIsOneStraightSegment()
    {
        var path = new NavPath();
        Assert.True(Mesh.CalculatePath(new Vector3(2.2f, 0f, 3.1f), new Vector3(15.7f, 0f, 37.3f), path));
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    /// <summary>
    /// CalculatePath still returns true for such goals, so a caller has to read Status to learn
    /// that the path stops short.
    /// </summary>
    [Theory]
    [InlineData(20f, 20f, "inside the wall")]
    [InlineData(60f, 20f, "beyond the terrain")]
    public void DestinationOffTheMeshEndsAtTheNearestReachablePoint(float x, float z, string what)
    {
        var path = new NavPath();
        var to = new Vector3(x, 0f, z);
        Assert.True(Mesh.CalculatePath(new Vector3(10f, 0f, 20f), to, path), what);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // A radius of 50 m reaches back to the terrain from x = 60, which is 20 m outside it. The
        // path must end at the same point this query finds.
        Assert.True(Mesh.SamplePosition(to, 50f, out var nearest));
        Assert.True(Vector3.Distance(path.End, nearest) < 0.05f, $"{what}: ended at {path.End}, nearest is {nearest}");
        NavFixtures.AssertPathClear(Mesh, path, NavFixtures.Wall);
    }

    [Fact]
    public void UnreachableGoalEndsOutsideTheEnclosure()
    {
        // A closed ring of posts around (30, 30): its inside is walkable but not reachable.
        var posts = new List<NavObstacle>();
        // Neighbouring posts are 2π * 5 / 40 = 0.79 m apart and 1.2 m wide, so they overlap and
        // leave no gap.
        for (int i = 0; i < 40; i++)
        {
            float a = i * MathF.Tau / 40f;
            posts.Add(NavObstacle.Circle(new Vector3(30f + 5f * MathF.Cos(a), 0f, 30f + 5f * MathF.Sin(a)), 0.6f));
        }
        var mesh = NavMesh.Bake(NavFixtures.Flat(), posts);
        var goal = new Vector3(30f, 0f, 30f);
        // Confirms the goal itself is on the mesh, so the Partial result below comes from the
        // closed ring.
        Assert.True(mesh.IsWalkable(goal));
        var path = new NavPath();
        Assert.True(mesh.CalculatePath(new Vector3(5f, 0f, 5f), goal, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        float endFromCentre = NavFixtures.Flat2(path.End, goal);
        // Posts and clearance reach to about 5 + 0.6 + 0.5 = 6.1 m from the centre, while the free
        // inside ends near 3.9 m, so this range excludes a path that got in.
        Assert.InRange(endFromCentre, 5.5f, 7f); // just outside the ring
        NavFixtures.AssertPathClear(mesh, path, posts.ToArray());
    }

    /// <summary>
    /// The goal is reachable, but 200 nodes do not suffice to get round the wall, so the path is
    /// Partial and ends nearer to the goal than it began.
    /// </summary>
    [Fact]
    public void ExhaustedSearchBudgetSettlesForTheClosestCellReached()
    {
        var path = new NavPath();
        var from = new Vector3(10f, 0f, 20f);
        var to = new Vector3(30f, 0f, 20f);
        Assert.True(Mesh.CalculatePath(from, to, path, maxSearchNodes: 200));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.True(NavFixtures.Flat2(path.End, to) < NavFixtures.Flat2(from, to));
        // One node over the limit of 200 is tolerated.
        Assert.True(Mesh.Pathfinder.LastExpanded <= 201);
        NavFixtures.AssertPathClear(Mesh, path, NavFixtures.Wall);
    }

    /// <summary>
    /// Moving the start to the mesh edge near x = 19 does not make the path Partial; only the far
    /// end decides that.
    /// </summary>
    [Fact]
    public void StartOffTheMeshBeginsAtTheNearestMeshPoint()
    {
        var path = new NavPath();
        Assert.True(Mesh.CalculatePath(new Vector3(19.9f, 0f, 20f), new Vector3(5f, 0f, 20f), path));
        Assert.True(Mesh.IsWalkable(path[0]));
        Assert.InRange(path[0].X, 18.9f, 19f);
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    [Fact]
    public void RepeatedQueriesAllocateNothing()
    {
        var path = new NavPath();
        var from = new Vector3(10f, 0f, 20f);
        var to = new Vector3(30f, 0f, 21f);
        // A first query outside the measurement lets the path and the search buffers reach their
        // size.
        Mesh.CalculatePath(from, to, path);
        Assert.Equal(0, AllocationProbe.LeastOf3(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                // The goal shifts by 0.3 m per pass, up to 5.7 m, so the searches are not all the
                // same one.
                Mesh.CalculatePath(from, to + new Vector3(0f, 0f, i * 0.3f), path);
                Mesh.SamplePosition(new Vector3(20f, 0f, 20f + i * 0.1f), 3f, out _);
            }
        }));
    }

    /// <summary>
    /// Covers non-finite coordinates, Y included, a negative radius, a missing path and a node
    /// budget of zero.
    /// </summary>
    public static TheoryData<Action> BadQueries => new()
    {
        () => Mesh.SamplePosition(new Vector3(float.NaN, 0f, 0f), 1f, out _),
        () => Mesh.SamplePosition(Vector3.Zero, -1f, out _),
        () => Mesh.CalculatePath(Vector3.Zero, new Vector3(1f, float.PositiveInfinity, 1f), new NavPath()),
        () => Mesh.CalculatePath(Vector3.Zero, Vector3.One, null!),
        () => Mesh.CalculatePath(Vector3.Zero, Vector3.One, new NavPath(), 0),
    };

    [Theory]
    [MemberData(nameof(BadQueries))]
    public void BadQueriesAreRefused(Action query) => Assert.ThrowsAny<ArgumentException>(query);

    /// <summary>
    /// Asking before a bake is allowed: the calls return false, the path is marked Invalid and the
    /// sampled point comes back as given.
    /// </summary>
    [Fact]
    public void SystemWithoutAMeshAnswersNothing()
    {
        using var world = new World();
        var path = new NavPath();
        Assert.False(world.Navigation.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.False(world.Navigation.SamplePosition(Vector3.One, 5f, out var hit));
        Assert.Equal(Vector3.One, hit);
        world.Navigation.Bake(NavFixtures.Flat());
        // The same call that failed above now succeeds, as the ground is 1 m below the point and
        // the radius is 5 m.
        Assert.True(world.Navigation.SamplePosition(Vector3.One, 5f, out _));
        Assert.True(world.Navigation.IsWalkable(new Vector3(3f, 0f, 3f)));
    }
}
