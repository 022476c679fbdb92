/*
 * Checks that the third-person camera stops short of solid props on the loaded island. The player
 * is stood on the ground near a prop and the world runs until the camera has a pivot there. The
 * camera is then asked for an offset that ends inside the prop, and after another run it must
 * report an obstruction and hold a shorter offset.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Camera;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Player;

namespace Shadeborn.Tests.Scene;

public sealed class CameraPropTests
{
    /// <summary>
    /// The ray starts 60 above the point and reaches 60 below it; a miss returns the point
    /// unchanged.
    /// </summary>
    private static Vector3 Ground(World world, Vector3 at) =>
        world.Physics.Raycast(at + Vector3.UnitY * 60f, -Vector3.UnitY, 120f, 1 << SceneLayers.Scenery, QueryTriggers.Ignore, out var hit)
            ? hit.Point + new Vector3(0f, 0.05f, 0f) : at;

    [Theory]
    // A lamp's cap and a camp tent: props a player sees as solid pull the camera in like a wall.
    [InlineData("Lamp", 0.4f, 3f)]
    [InlineData("Camp Tent", 0f, 3.5f)]
    public void The_camera_is_pulled_in_before_it_enters_a_solid_prop(string prop, float headAbovePost, float playerDistance)
    {
        using var world = IslandSceneFixture.Load();
        var o = IslandSceneFixture.FindUnderIsland(world, prop)!;
        var player = world.FindComponent<PlayerController>()!;
        var camera = world.FindComponent<CameraController>()!;
        // The lamp's lantern sits on its post; the tent's middle is its own position.
        var collider = o.GetComponent<Collider>()!;
        // A prop without a capsule collider gets 0, so its aim height is headAbovePost alone.
        float postHeight = o.GetComponent<CapsuleCollider>() is { } c ? c.Height - LampStep.HeadHeight : 0f;
        var aim = o.Transform.Position + new Vector3(0f, postHeight + headAbovePost, 0f);
        player.Transform.Position = Ground(world, o.Transform.Position + new Vector3(0f, 0f, playerDistance));
        IslandSceneFixture.Run(world, 0.3f);

        var pivot = camera.target.Transform.Position;
        // The offset is relative to the pivot, so the pivot must be read after the player has been
        // moved and the world run.
        camera.unobstructedOffset = aim - pivot;
        IslandSceneFixture.Run(world, 0.5f);

        Assert.True(camera.obstructed, $"the camera went into the {prop} ({collider.GetType().Name}) without being pulled in");
        Assert.True(camera.offset.Length() < (aim - pivot).Length());
    }
}
