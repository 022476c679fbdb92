/*
 * Checks which ground NavMesh.Bake makes walkable, given slope, water, obstacles, agent radius and
 * step height. The tests bake a terrain with chosen NavBakeSettings, then probe single points with
 * IsWalkable, or compare RegionAt at two points to learn whether they are connected. The theory
 * data pairs coordinates with the expected answer and a text that is shown on failure. Bad
 * settings and shapes must be refused with an ArgumentException.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Navigation;

namespace Shadeborn.Tests.Navigation;

public class NavMeshBakeTests
{
    // 40 m square: a lake (ground at -1) around (10, 10), a 60° bank rising along x from x = 26,
    // a gentle 20° bank rising along z from z = 30, flat at 0 elsewhere.
    private static readonly Heightfield Hills = NavFixtures.Terrain(40f, 0.5f, (x, z) =>
    {
        // The order of these tests decides overlaps: where x > 26 and z > 30 the steep bank wins
        // over the gentle one.
        float lakeDist = MathF.Sqrt((x - 10f) * (x - 10f) + (z - 10f) * (z - 10f));
        if (lakeDist < 4f) return -1f;
        if (x > 26f) return (x - 26f) * MathF.Tan(60f * Mathx.Deg2Rad);
        if (z > 30f) return (z - 30f) * MathF.Tan(20f * Mathx.Deg2Rad);
        return 0f;
    });

    /// <summary>
    /// The lake's rim is 4 m from (10, 10), at z = 14 on this line. With a radius of 1 m, z = 14.7
    /// is 0.7 m from it and blocked, while z = 15.6 is 1.6 m away and free.
    /// </summary>
    public static TheoryData<float, float, bool, string> GroundCases => new()
    {
        { 5f, 25f, true, "flat ground" },
        { 10f, 10f, false, "lake bottom under the water level" },
        { 10f, 14.7f, false, "dry shore within the agent radius of the water" },
        { 10f, 15.6f, true, "shore beyond the agent radius" },
        { 30f, 10f, false, "60 degree bank" },
        { 10f, 35f, true, "20 degree bank" },
    };

    [Theory]
    [MemberData(nameof(GroundCases))]
    public void SlopeAndWaterDecideWalkableGround(float x, float z, bool walkable, string what)
    {
        // The water level lies between the lake floor at -1 and the ground at 0, so only the lake
        // is flooded.
        var mesh = NavMesh.Bake(Hills, null, new NavBakeSettings { WaterLevel = -0.5f, AgentRadius = 1f });
        // The probe has Y = 0 although the gentle bank is about 1.8 m high at z = 35, and it must
        // still count as walkable: the answer goes by X and Z.
        Assert.True(mesh.IsWalkable(new Vector3(x, 0f, z)) == walkable, what);
    }

    /// <summary>
    /// The same two banks are judged under a limit below 20° and under one above 60°.
    /// </summary>
    [Fact]
    public void SlopeLimitIsASetting()
    {
        var strict = NavMesh.Bake(Hills, null, new NavBakeSettings { MaxSlope = 15f });
        // The step limit is raised as well, because a 60° bank climbs 1.73 m per metre and too
        // large a step between neighbouring cells would cut it off from the flat ground.
        var loose = NavMesh.Bake(Hills, null, new NavBakeSettings { MaxSlope = 65f, MaxStepHeight = 1f });
        var bank20 = new Vector3(10f, 0f, 35f);
        var bank60 = new Vector3(30f, 0f, 10f);
        Assert.False(strict.IsWalkable(bank20));
        Assert.True(loose.IsWalkable(bank60));
        // Equal regions mean the bank can be reached from the flat, which is more than being
        // walkable by itself.
        Assert.Equal(loose.RegionAt(new Vector3(5f, 0f, 25f)), loose.RegionAt(bank60));
    }

    /// <summary>
    /// Distances are taken in the turned box's own axes. (22.5, 20) lies 1.77 m along and 1.77 m
    /// across, so 0.77 m off the long side and free. (21.3, 21.3) lies 1.84 m along the 2 m half
    /// length, so inside.
    /// </summary>
    public static TheoryData<float, float, bool, string> ObstacleCases => new()
    {
        // Box turned 45° at (20, 20), half size 2 x 1; circle r 1.5 at (8, 30); agent radius 0.5.
        { 20f, 20f, false, "box centre" },
        { 21.3f, 21.3f, false, "inside the turned box along its long axis" },
        { 22.5f, 20f, true, "beside the turned box, where an unturned box would be" },
        { 20f + 1.35f * 0.7071f, 20f - 1.35f * 0.7071f, false, "0.35 m off the box's long side" },
        { 20f + 2.0f * 0.7071f, 20f - 2.0f * 0.7071f, true, "1 m off the box's long side" },
        { 8f, 31.75f, false, "0.25 m outside the circle" },
        { 8f, 32.5f, true, "1 m outside the circle" },
    };

    [Theory]
    [MemberData(nameof(ObstacleCases))]
    public void ObstaclesBlockTheirFootprintAndTheAgentRadiusAroundIt(float x, float z, bool walkable, string what)
    {
        // The two shapes stand over 15 m apart, so a case is decided by one of them alone.
        var obstacles = new[]
        {
            NavObstacle.Box(new Vector3(20f, 0f, 20f), new Vector2(1f, 2f), 45f),
            NavObstacle.Circle(new Vector3(8f, 0f, 30f), 1.5f),
        };
        var mesh = NavMesh.Bake(NavFixtures.Flat(), obstacles, new NavBakeSettings { AgentRadius = 0.5f });
        Assert.True(mesh.IsWalkable(new Vector3(x, 0f, z)) == walkable, what);
    }

    [Fact]
    public void BoxFromRotationKeepsOnlyTheTurnAboutTheVertical()
    {
        // Pitch 30° and roll 10° must drop out, since a footprint on the ground can only turn
        // about the vertical.
        var rot = Mathx.Euler(30f, 45f, 10f);
        var box = NavObstacle.Box(Vector3.Zero, new Vector2(1f, 2f), rot);
        Assert.Equal(45f, box.YawDegrees, 2);
    }

    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(2f, true)]
    public void LedgesHigherThanTheStepHeightSplitTheGround(float maxStep, bool connected)
    {
        // A 1 m plateau over (15..25)² whose edges rise within 0.1 m: too sharp for the slope test at
        // cell centres to see, so only the step between neighbouring cells separates the two levels.
        var terrain = NavFixtures.Terrain(40f, 0.1f, (x, z) => x > 15.05f && x < 25.05f && z > 15.05f && z < 25.05f ? 1f : 0f);
        // The slope limit stays the same in both cases, so the result hangs on the step alone: the
        // 1 m edge is over 0.4 and splits the ground, but under 2 and joins it.
        var mesh = NavMesh.Bake(terrain, null, new NavBakeSettings { MaxStepHeight = maxStep, MaxSlope = 45f });
        var low = new Vector3(5f, 0f, 5f);
        var high = new Vector3(20f, 1f, 20f);
        // Checked first because comparing regions says something about connection only when both
        // points are on the mesh.
        Assert.True(mesh.IsWalkable(low) && mesh.IsWalkable(high));
        Assert.Equal(connected, mesh.RegionAt(low) == mesh.RegionAt(high));
    }

    /// <summary>
    /// The entries are delegates, so nothing is thrown until the test runs them. A slope of exactly
    /// 90° is already out of range.
    /// </summary>
    public static TheoryData<Action> BadInputs => new()
    {
        () => NavMesh.Bake(NavFixtures.Flat(), null, new NavBakeSettings { CellSize = 0f }),
        () => NavMesh.Bake(NavFixtures.Flat(), null, new NavBakeSettings { MaxSlope = 90f }),
        () => NavMesh.Bake(NavFixtures.Flat(), null, new NavBakeSettings { AgentRadius = -1f }),
        () => NavMesh.Bake(NavFixtures.Flat(), null, new NavBakeSettings { WaterLevel = float.NaN }),
        () => NavObstacle.Circle(Vector3.Zero, -2f),
        () => NavObstacle.Box(new Vector3(float.NaN, 0f, 0f), Vector2.One),
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void BadBakeInputIsRefusedWithAClearError(Action bake)
    {
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException.
        var e = Assert.ThrowsAny<ArgumentException>(bake);
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}
