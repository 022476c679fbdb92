/*
 * Checks how play begins on a loaded island: where the player comes to rest, how player, camera
 * and HUD refer to each other, and whether the on-screen buttons get the pointer ahead of the look
 * area. Each test loads its own world through IslandSceneFixture and steps it before reading
 * results, because they come from the running scene.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Camera;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Player;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Tests.Scene;

public sealed class IslandSpawnTests
{
    [Fact]
    public void PlayerStandsOnTheGroundAtTheSpawnAfterASecond()
    {
        using var world = IslandSceneFixture.Load();
        var layout = IslandSceneInfo.instance!.layout!;
        IslandSceneFixture.Run(world, 1f);

        var player = world.FindWithTag("Player")!;
        var controller = player.GetComponent<PlayerController>()!;
        var p = player.Transform.Position;
        Assert.True(controller.Grounded, $"the player is not grounded at {p}");
        // Measured on X and Z, so that settling onto the ground does not count as drifting from
        // the spawn.
        Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(layout.Spawn.Position.X, layout.Spawn.Position.Z)), 0f, 0.3f);
        // The height is compared with the ground where the player ended up, not at the spawn
        // point, since up to 0.3 of drift is allowed on uneven terrain.
        Assert.InRange(p.Y - layout.HeightAt(p.X, p.Z), -0.1f, 0.15f);
        Assert.Equal("Locomotion", controller.playerAnim.GetCurrentState(0).Name);
    }

    [Fact]
    public void PlayerAndCameraAreWiredToTheHudAndEachOther()
    {
        using var world = IslandSceneFixture.Load();
        IslandSceneFixture.Run(world, 0.2f);
        var c = world.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        var camera = world.FindComponent<CameraController>()!;

        Assert.Same(world.Find("Joystick")!.GetComponent<Joystick>(), c.joystick);
        Assert.Same(camera, c.cameraController);
        // The link is checked from both ends: the controller holds the camera, and the camera
        // follows the controller's object.
        Assert.Same(c.SceneObject, camera.playerT);
        Assert.Equal(SceneLayers.CameraBlockingMask, camera.layerMask);
        Assert.Same(camera, world.Find("LookArea")!.GetComponent<RotateCameraOnTouch>()!.camController);
        Assert.NotNull(c.health);
        Assert.NotNull(c.manaManager);
        Assert.NotNull(c.stats);
        Assert.NotNull(c.WeaponsManager);

        // With the stick held full, the sprint button switches sprint on and its tint and label follow.
        world.Input.SetStick(0f, 1f);
        // Queued means that nothing has been pressed yet. The three frames run below are one more
        // than the press and the release need.
        Assert.Equal(ClickResult.Queued, world.Ui.QueueClick("SprintButton"));
        // A scripted click presses in one frame and releases in the next.
        IslandSceneFixture.Run(world, 3 * IslandSceneFixture.Frame);
        Assert.True(c.isSprinting);
        Assert.Equal("Sprinting", c.sprintOrWalkText!.text);
        Assert.Equal(new Color(0f, 1f, 0f), c.sprintImage!.color);
    }

    [Theory]
    [InlineData("JumpButton")]
    [InlineData("RollButton")]
    [InlineData("AttackButton")]
    [InlineData("PauseButton")]
    [InlineData("StatsButton")]
    [InlineData("WeaponButton")]
    public void NamedButtonsLieOnTopOfTheLookArea(string name)
    {
        using var world = IslandSceneFixture.Load();
        world.Step(IslandSceneFixture.Frame);
        var button = world.Find(name)!.GetComponent<Button>()!;
        // The pointer at the button's centre reaches the button (or its own children), not the look area behind.
        var hit = world.Ui.Raycast(button.Rect.Center);
        Assert.NotNull(hit);
        // A hit on a child counts because the search goes up from the hit object to its button.
        Assert.Same(button.SceneObject, hit!.GetComponentInParent<Button>()?.SceneObject);
    }
}
