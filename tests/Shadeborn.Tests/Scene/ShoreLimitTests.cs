/*
 * Walks the player's body over the island's sea, sandbar and river to check where wading stops and
 * where crossings stay open. Each test loads a world, puts the body on the terrain with Place, and
 * drives it with Walk, which holds the stick towards a heading and steps the world. Walks into
 * deep water record the lowest ground passed under the body, while crossings measure the distance
 * left to the goal. Place and Walk reach the player through the static scene info, so the world
 * must be loaded first and be the latest one loaded.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Player;
using Xunit;

namespace Shadeborn.Tests.Scene;

/// <summary>The sea's edge on the island: the player wades in, the sandbar still leads across.</summary>
public sealed class ShoreLimitTests
{
    /// <summary>
    /// Reads static state, so it throws if no island has been loaded yet.
    /// </summary>
    private static IslandScene LastScene => IslandSceneInfo.instance!.scene!;

    // The limit's depth, less what one step of the body can overshoot before it is set back.
    private const float Deepest = -1.2f - 0.05f;

    /// <summary>
    /// A NaN start stands for the layout's spawn point. Headings follow Heading below: 0 walks
    /// towards +z, 90 towards +x and 180 towards -z.
    /// </summary>
    public static TheoryData<string, float, float, float, float> WalksOutToSea => new()
    {
        // name, start x, z, heading of the walk (degrees from +z towards +x), seconds
        { "the spawn beach, straight out", float.NaN, float.NaN, 180f, 14f },
        { "off the sandbar's side", 98f, -39f, 0f, 8f },
        { "off the sandbar's other side", 98f, -39f, 180f, 8f },
        { "the islet's far shore", 117f, -30f, 90f, 10f },
    };

    [Theory]
    [MemberData(nameof(WalksOutToSea))]
    public void A_player_walking_out_to_sea_wades_in_to_the_chest_and_no_deeper(string where, float x, float z, float heading, float seconds)
    {
        using var world = IslandSceneFixture.Load();
        var layout = LastScene.Layout;
        // The zero height is only a placeholder, as Place takes the height from the terrain.
        var start = float.IsNaN(x) ? layout.Spawn.Position : new Vector3(x, 0f, z);
        var body = Place(start, layout);
        // Starts at the largest float so that the first frame's ground height replaces it. Heights
        // below zero are under water, so the minimum is the deepest point.
        float deepest = float.MaxValue;
        Walk(world, heading, seconds, () => deepest = MathF.Min(deepest, layout.Terrain.HeightAt(body.Position.X, body.Position.Z)));

        Assert.True(deepest >= Deepest, $"{where}: walked over sea bed {deepest:0.00} m deep");
        // Rules out a pass by standing still, since a body that never moved would also never get
        // too deep.
        float moved = Vector2.Distance(new(start.X, start.Z), new(body.Position.X, body.Position.Z));
        Assert.True(moved > 3f, $"{where}: the player walked only {moved:0.0} m");
        Assert.True(body.Position.Y > deepest - 0.5f, $"{where}: the body sank to {body.Position.Y:0.00}");
    }

    [Fact]
    public void The_sandbar_still_wades_across_to_the_islet_sliding_along_its_edge()
    {
        using var world = IslandSceneFixture.Load();
        var layout = LastScene.Layout;
        var from = layout.Sandbar.From;
        var body = Place(from, layout);
        var islet = layout.Zone(IslandNames.Islet).Center;
        // Aimed a little off the bar's line: the edge turns the walk along it instead of stopping it.
        var to = layout.Sandbar.To;
        // The extra 20 degrees push the walk against the bar's edge, so the test fails if the edge
        // holds the body instead of letting it slide.
        float heading = MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI + 20f;
        Walk(world, heading, 4.5f);
        // Aims again from wherever the slide left the body, since the first leg does not end at a
        // known point.
        heading = MathF.Atan2(islet.X - body.Position.X, islet.Z - body.Position.Z) * 180f / MathF.PI;
        Walk(world, heading, 4f);

        // Arrival means being inside the islet's zone seen from above; height is ignored.
        float left = Vector2.Distance(new(islet.X, islet.Z), new(body.Position.X, body.Position.Z));
        Assert.True(left < layout.Zone(IslandNames.Islet).Radius, $"the walk stopped {left:0.0} m from the islet's centre, at {body.Position}");
    }

    [Theory]
    // How far from source to mouth; the bridge is about a quarter of the way, the ford about half.
    [InlineData(0.12f)]
    [InlineData(0.4f)]
    [InlineData(0.7f)]
    [InlineData(0.9f)]   // the wide reach by the mouth
    public void A_player_wading_the_river_away_from_its_crossings_stops_at_chest_height(float along)
    {
        using var world = IslandSceneFixture.Load();
        var layout = LastScene.Layout;
        var (near, far) = Across(layout, along);
        var body = Place(near, layout);
        float deepest = float.MaxValue;
        Walk(world, Heading(near, far), 8f, () => deepest = MathF.Min(deepest, layout.Terrain.HeightAt(body.Position.X, body.Position.Z)));

        Assert.True(deepest >= Deepest, $"waded over a river bed {deepest:0.00} m deep");
        // The near point lies 2 m beyond half the river's width, so moving more than 2 m means the
        // body got past that margin. The next check keeps it over 3 m from the matching point on
        // the far side.
        Assert.True(Vector2.Distance(new(near.X, near.Z), new(body.Position.X, body.Position.Z)) > 2f, "the player did not wade in");
        Assert.True(Vector2.Distance(new(far.X, far.Z), new(body.Position.X, body.Position.Z)) > 3f, "the player crossed the deep river");
    }

    [Fact]
    public void The_ford_and_the_log_bridge_still_cross_the_river()
    {
        using var world = IslandSceneFixture.Load();
        var layout = LastScene.Layout;
        var ford = layout.Ford;
        // A unit vector on the ground from the ford's yaw: 0 degrees gives +x and 90 degrees gives
        // -z.
        var acrossFord = new Vector3(MathF.Cos(ford.Yaw * MathF.PI / 180f), 0f, -MathF.Sin(ford.Yaw * MathF.PI / 180f));
        // Start and goal lie 3 m beyond half the ford's width on either side, so a width of 6
        // gives 6 m each way from the centre.
        float reach = ford.Width * 0.5f + 3f;
        var bridge = layout.Bridge;
        foreach (var (name, from, to) in new[]
        {
            ("the ford", ford.Center - acrossFord * reach, ford.Center + acrossFord * reach),
            ("the log bridge", bridge.From, bridge.To),
        })
        {
            var body = Place(from, layout);
            // Walks in quarter-second pieces and aims again before each, so a sideways slide is
            // corrected. It stops within 1 m of the goal or after 12 seconds of pieces; the check
            // below allows 2 m.
            for (float t = 0f; t < 12f && Vector2.Distance(new(to.X, to.Z), new(body.Position.X, body.Position.Z)) > 1f; t += 0.25f)
                Walk(world, Heading(body.Position, to), 0.25f);
            float left = Vector2.Distance(new(to.X, to.Z), new(body.Position.X, body.Position.Z));
            Assert.True(left < 2f, $"{name}: the walk stopped {left:0.0} m short of the far bank, at {body.Position}");
        }
    }

    /// <summary>Two bank points facing each other across the river, a part of the way from source to mouth.</summary>
    private static (Vector3 near, Vector3 far) Across(IslandLayout layout, float along)
    {
        var pts = layout.River.Points;
        // Kept off both ends because the direction needs a neighbour on each side, so the river
        // needs at least three points. With 41 points, 0.4 gives index 16.
        int i = Math.Clamp((int)(along * (pts.Count - 1)), 1, pts.Count - 2);
        var p = pts[i].Position;
        var dir = Vector3.Normalize(pts[i + 1].Position - pts[i - 1].Position);
        // The flow direction turned a quarter circle on the ground: a river running along +z gives
        // +x.
        var across = new Vector3(dir.Z, 0f, -dir.X);
        float reach = pts[i].Width * 0.5f + 2f;
        return (p - across * reach, p + across * reach);
    }

    /// <summary>
    /// Degrees from +z towards +x, hence x before z in Atan2: a goal straight along +x gives 90.
    /// </summary>
    private static float Heading(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;

    private static Engine.Physics.Rigidbody Place(Vector3 at, IslandLayout layout)
    {
        var body = LastScene.Player!.Body;
        // Only x and z of the given point count; the body starts 5 cm above the ground there.
        // Clearing the velocity keeps motion from an earlier walk out of this one, which matters
        // where one world serves two crossings.
        body.Position = new Vector3(at.X, layout.Terrain.HeightAt(at.X, at.Z) + 0.05f, at.Z);
        body.Velocity = Vector3.Zero;
        return body;
    }

    /// <summary>Full stick towards a compass heading, turned against the camera's heading every frame.</summary>
    private static void Walk(World world, float heading, float seconds, Action? eachFrame = null)
    {
        var camera = LastScene.Player!.Controller.cameraController!;
        // The frame count is cut to a whole number, so a time shorter than one frame does not step
        // at all.
        for (int i = 0; i < (int)(seconds / IslandSceneFixture.Frame); i++)
        {
            // The stick is relative to the camera, so the camera's heading is taken off: heading
            // 90 with the camera at 0 gives a stick of (1, 0), and 180 gives (0, -1).
            var stick = ScriptedWalk.StickFor(heading - PlayerController.CameraHeading(camera.offset));
            world.Input.SetStick(stick.X, stick.Y);
            world.Step(IslandSceneFixture.Frame);
            // Runs after the step, so callers see the position the body has just reached.
            eachFrame?.Invoke();
        }
        // Lets the stick go so that later steps do not keep walking. Back-to-back walks lose
        // nothing, as the next one sets the stick before it steps.
        world.Input.SetStick(0f, 0f);
    }
}
