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
    private static IslandScene LastScene => IslandSceneInfo.instance!.scene!;

    // The limit's depth, less what one step of the body can overshoot before it is set back.
    private const float Deepest = -1.2f - 0.05f;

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
        var start = float.IsNaN(x) ? layout.Spawn.Position : new Vector3(x, 0f, z);
        var body = Place(start, layout);
        float deepest = float.MaxValue;
        Walk(world, heading, seconds, () => deepest = MathF.Min(deepest, layout.Terrain.HeightAt(body.Position.X, body.Position.Z)));

        Assert.True(deepest >= Deepest, $"{where}: walked over sea bed {deepest:0.00} m deep");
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
        float heading = MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI + 20f;
        Walk(world, heading, 4.5f);
        heading = MathF.Atan2(islet.X - body.Position.X, islet.Z - body.Position.Z) * 180f / MathF.PI;
        Walk(world, heading, 4f);

        float left = Vector2.Distance(new(islet.X, islet.Z), new(body.Position.X, body.Position.Z));
        Assert.True(left < layout.Zone(IslandNames.Islet).Radius, $"the walk stopped {left:0.0} m from the islet's centre, at {body.Position}");
    }

    private static Engine.Physics.Rigidbody Place(Vector3 at, IslandLayout layout)
    {
        var body = LastScene.Player!.Body;
        body.Position = new Vector3(at.X, layout.Terrain.HeightAt(at.X, at.Z) + 0.05f, at.Z);
        body.Velocity = Vector3.Zero;
        return body;
    }

    /// <summary>Full stick towards a compass heading, turned against the camera's heading every frame.</summary>
    private static void Walk(World world, float heading, float seconds, Action? eachFrame = null)
    {
        var camera = LastScene.Player!.Controller.cameraController!;
        for (int i = 0; i < (int)(seconds / IslandSceneFixture.Frame); i++)
        {
            var stick = ScriptedWalk.StickFor(heading - PlayerController.CameraHeading(camera.offset));
            world.Input.SetStick(stick.X, stick.Y);
            world.Step(IslandSceneFixture.Frame);
            eachFrame?.Invoke();
        }
        world.Input.SetStick(0f, 0f);
    }
}
