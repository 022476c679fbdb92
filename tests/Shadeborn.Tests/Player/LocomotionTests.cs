/*
 * Checks the player's movement: heading and turning, sprint, jump, roll, slopes, falling out of
 * the world, landing and water. The first two tests call pure angle functions. The others build a
 * player on a terrain with PlayerFixture, set the stick or press a button method, step the world
 * at 0.02 s and read the body, the animator, the HUD or the audio source. The fixture's camera
 * sits behind the player, so stick up means +Z and stick right means +X. Sounds share one source,
 * so tests that listen for one sound silence the footsteps first.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Tests.Player;

public class LocomotionTests
{
    /// <summary>
    /// The vector is the camera's offset from the player, so the view runs the opposite way: (-5,
    /// 3, 0) looks along +X, which is yaw 90, and (-3, 1, -3) looks along (3, 3), which is 45.
    /// Height plays no part, and straight above, where no horizontal direction is left, gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, -5f, 0f)]     // behind the player
    [InlineData(-5f, 3f, 0f, 90f)]    // to the west, looking east
    [InlineData(5f, 3f, 0f, -90f)]
    [InlineData(0f, 5f, 0f, 0f)]      // straight above
    [InlineData(0f, 3f, 5f, 180f)]    // in front, looking back
    [InlineData(-3f, 1f, -3f, 45f)]
    public void Camera_heading_is_the_yaw_of_the_horizontal_view(float x, float y, float z, float heading) =>
        Assert.Equal(heading, PlayerController.CameraHeading(new Vector3(x, y, z)), 3);

    /// <summary>
    /// The stick's own angle is measured clockwise from up and added to the heading, then wrapped.
    /// In the last row (-0.5, -0.5) is -135, and -90 - 135 = -225 wraps to 135.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(0f, 0.5f, -0.5f, 135f)]
    [InlineData(0f, -1f, 0f, -90f)]
    [InlineData(90f, 1f, 0f, 180f)]   // relative to the heading
    [InlineData(-90f, -0.5f, -0.5f, 135f)]
    public void Wanted_yaw_follows_the_stick_relative_to_the_heading(float heading, float x, float y, float yaw) =>
        Assert.Equal(yaw, PlayerController.WantedYaw(heading, new Vector2(x, y)), 3);

    [Fact]
    public void Smooth_turning_moves_at_most_the_turn_rate_each_step_then_settles_on_the_wanted_yaw()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        rig.Stick(1f, 0f);
        world.Step(PlayerFixture.Step); // the frame reads the stick after this frame's physics step
        Assert.Equal(0f, rig.Player.Transform.EulerAngles.Y, 3);
        world.Step(PlayerFixture.Step);
        Assert.Equal(90f, rig.C.rotationFactor, 3);
        // The second step is the first to turn, and the 90 degrees still to go exceed one step's
        // share, so the yaw must equal the full share.
        float maxPerStep = rig.C.rotateSpeed * PlayerFixture.Step;
        Assert.Equal(maxPerStep, rig.Player.Transform.EulerAngles.Y, 2);
        Assert.True(rig.C.rotating);

        // Fifteen more steps make sixteen turning steps, 0.32 s. The quarter turn fits if
        // rotateSpeed is at least 90 / 0.32, about 281 degrees a second; lowering it below that
        // breaks the check.
        rig.Run(0.3f);
        Assert.Equal(90f, rig.Player.Transform.EulerAngles.Y, 2);
        Assert.False(rig.C.rotating);
        Assert.True(rig.Body.Velocity.X > 1f, $"moves east, got {rig.Body.Velocity}");
    }

    [Fact]
    public void Snap_turning_keeps_the_placeholder_so_moving_counts_as_turning()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        rig.C.smoothPlayerRotation = false;
        // Body.Velocity read after a step includes what the rest of the step did to it. The probe
        // keeps the value the controller left in the middle of the step.
        var probe = world.CreateObject("Probe").AddComponent<VelocityProbe>(p => p.Body = rig.Body);
        rig.Stick(1f, 0f);
        rig.Run(1f);
        Assert.Equal(90f, rig.Player.Transform.EulerAngles.Y, 2);
        // The yaw has already arrived, yet the flag stays set while the stick is held. In smooth
        // mode it clears on arrival.
        Assert.True(rig.C.rotating);
        // Each step sets the speed the body had, divided by 1.05.
        float before = rig.Body.Velocity.Length();
        world.Step(PlayerFixture.Step);
        Assert.Equal(before / 1.05f, probe.Seen[^1].Length(), 3);
        // Reduced push while turning: a walk settles well below the walk speed.
        Assert.True(rig.Body.Velocity.Length() < rig.C.walkSpeed / 1.05f);
    }

    /// <summary>
    /// The checks at 3.9 s and 4.1 s bracket the holding time, so changing that delay in the
    /// controller means moving both.
    /// </summary>
    [Fact]
    public void Sprint_starts_after_holding_full_deflection_and_ends_as_soon_as_it_drops()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        var c = rig.C;
        // Shows the locked sprite at once. The sprite must survive the wait, and changes to the
        // unlocked one when the sprint ends.
        c.lockInputToggle();
        Assert.Same(rig.Hud.lockedSprite, rig.Hud.sprintLockImage!.sprite);

        rig.Stick(0f, 1f);
        rig.Run(3.9f);
        Assert.False(c.isSprinting);
        Assert.Same(rig.Hud.lockedSprite, rig.Hud.sprintLockImage.sprite);
        Assert.True(rig.Parts.Footsteps.IsActiveAndEnabled, "the footsteps run while moving");
        rig.Run(0.2f);
        Assert.True(c.isSprinting);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), rig.Hud.sprintImage!.color);
        Assert.Equal("Sprinting", rig.Hud.sprintOrWalkText!.text);
        rig.Run(1f);
        Assert.True(rig.Body.Velocity.Length() > c.walkSpeed + 0.5f, $"sprints faster than walking: {rig.Body.Velocity.Length()}");

        // Just under what counts as full deflection. One frame has to be enough to end the sprint,
        // with no delay like the one at its start.
        rig.Stick(0f, 0.94f);
        world.Step(PlayerFixture.Step);
        Assert.False(c.isSprinting);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), rig.Hud.sprintImage.color);
        Assert.Equal("Walking", rig.Hud.sprintOrWalkText.text);
        Assert.Same(rig.Hud.unlockedSprite, rig.Hud.sprintLockImage.sprite);

        // The body needs time to slow down, and the footsteps switch off with its movement rather
        // than with the stick.
        rig.Stick(0f, 0f);
        rig.Run(2f);
        Assert.False(rig.Parts.Footsteps.IsActiveAndEnabled, "the footsteps stop with the body");
    }

    [Fact]
    public void Sprint_switched_on_by_hand_at_part_deflection_ends_on_the_next_frame()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        rig.Stick(0f, 0.5f);
        // Starts the sprint without the holding time, so the next frame's deflection check is what
        // ends it.
        rig.C.sprintToggle();
        Assert.True(rig.C.isSprinting);
        world.Step(PlayerFixture.Step);
        Assert.False(rig.C.isSprinting);
    }

    [Fact]
    public void Jump_leaves_the_ground_and_ends_combat()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        rig.C.inCombat = true;
        rig.C.jumpButton();
        // Read before any step: the button method itself ends combat, without waiting for the
        // animator or the physics.
        Assert.False(rig.C.InCombat);
        rig.Run(0.2f);
        Assert.False(rig.C.Grounded);
        Assert.True(rig.Player.Transform.Position.Y > 0.5f);
        rig.RunUntil(() => rig.C.Grounded, 3f, "landing");
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "jump", "dead" }, { "jump", "rolling" }, { "jump", "airborne" },
        { "roll", "dead" }, { "roll", "rolling" }, { "roll", "airborne" },
        { "attack", "dead" }, { "attack", "rolling" }, { "attack", "airborne" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Actions_are_refused_while_dead_rolling_or_airborne(string action, string condition)
    {
        using var world = new World(1);
        // The airborne case skips settling and starts 6 m up, so that the body is still falling
        // when the button is pressed.
        var rig = PlayerFixture.Build(world, at: condition == "airborne" ? new Vector3(0f, 6f, 0f) : null, settle: condition != "airborne");
        var anim = rig.Parts.Animator;
        switch (condition)
        {
            case "dead": rig.C.die(); break;
            case "rolling":
                rig.C.rollButton();
                // Waiting for the roll also lets the first press's trigger be used up. The checks
                // below want Roll unset whatever the action, so a leftover trigger would look like
                // an accepted press.
                rig.RunUntil(() => rig.C.isRolling, 1f, "the roll");
                break;
            case "airborne":
                rig.Run(0.1f);
                Assert.False(rig.C.Grounded);
                break;
        }
        float vy = rig.Body.Velocity.Y;
        switch (action)
        {
            case "jump": rig.C.jumpButton(); break;
            case "roll": rig.C.rollButton(); break;
            case "attack": rig.C.attackButton(); break;
        }
        Assert.False(anim.IsTriggerSet("Jump"));
        Assert.False(anim.IsTriggerSet("Roll"));
        Assert.False(anim.IsTriggerSet("attack"));
        Assert.False(rig.C.InCombat);
        world.Step(PlayerFixture.Step);
        // Gravity can only lower the vertical speed, so a rise beyond the small tolerance would
        // mean that a jump got through.
        Assert.True(rig.Body.Velocity.Y <= vy + 0.05f, "no jump impulse");
    }

    [Fact]
    public void Roll_pushes_forward_and_sounds_half_a_second_in()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        // The roll sound and the footsteps share a source, so a step would make IsPlaying true too
        // early.
        rig.Quiet();
        rig.C.inCombat = true;
        rig.Stick(0f, 1f);
        rig.C.rollButton();
        Assert.False(rig.C.InCombat);
        Assert.False(rig.Parts.Animator.GetBool("inCombat"));
        rig.Run(0.3f);
        Assert.Equal("Stand To Roll", rig.State);
        Assert.False(rig.Parts.Audio.IsPlaying, "the roll sound waits");
        rig.Run(0.3f);
        Assert.True(rig.Parts.Audio.IsPlaying);
        Assert.True(rig.Player.Transform.Position.Z > 1.5f, $"rolled forward: {rig.Player.Transform.Position}");
        rig.RunUntil(() => rig.State == "Locomotion", 2f, "the end of the roll");
    }

    /// <summary>
    /// One angle below the band, one inside and one above it. The edges themselves are not pinned
    /// here.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(30f, true)]
    [InlineData(50f, false)]
    public void Within_the_slope_band_the_velocity_follows_the_ground(float degrees, bool inPlane)
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world, PlayerFixture.Slope(degrees));
        var probe = world.CreateObject("Probe").AddComponent<VelocityProbe>(p => { p.Body = rig.Body; p.Controller = rig.C; });
        rig.Stick(0f, 1f); // uphill
        rig.Run(1f);
        var n = rig.C.groundHit.Normal;
        Assert.Equal(degrees, Mathx.Angle(Vector3.UnitY, n), 1);
        // The steep slope slides the body about, so judge the steps where the controller moved it.
        int moved = 0;
        for (int i = 0; i < probe.Seen.Count; i++)
        {
            // Steps in the air or outside normal locomotion are not steered along the ground.
            // Near-zero velocities are skipped next because they have no direction to normalize.
            if (!probe.OnGround[i]) continue;
            var v = probe.Seen[i];
            if (v.Length() < 1e-3f) continue;
            moved++;
            // The sine of the angle between the velocity and the ground plane. A level velocity
            // straight up a 10 degree slope gives sin 10 = 0.17, above the 0.1 asked for below,
            // and one lying in the plane gives 0.
            float across = MathF.Abs(Vector3.Dot(Vector3.Normalize(v), n));
            if (inPlane) Assert.True(across < 1e-4f, $"step {i}: in the ground plane, off by {across}");
            else
            {
                Assert.True(across > 0.1f, $"step {i}: left horizontal, off the plane by {across}");
                Assert.Equal(0f, v.Y, 5);
            }
        }
        // Without this count the loop could skip each step and the test would pass having checked
        // nothing.
        Assert.True(moved >= 3, $"the controller moved the body along the ground in {moved} steps");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Falling_out_of_the_world_returns_to_the_saved_position_or_the_origin(bool saved)
    {
        using var world = new World(1);
        if (saved)
        {
            SaveStore.SetFloat(SavedKeys.PlayerPosX, 3f);
            SaveStore.SetFloat(SavedKeys.PlayerPosY, 2f);
            SaveStore.SetFloat(SavedKeys.PlayerPosZ, -4f);
        }
        // Off the edge of the terrain, just above the limit.
        var rig = PlayerFixture.Build(world, at: new Vector3(60f, -24.5f, 0f), settle: false);
        // The terrain ends at X = 40 and both targets lie below X = 10, so crossing 10 means the
        // reset happened. Stepping stops right there, before gravity acts again, which allows
        // exact comparisons of position and velocity.
        rig.RunUntil(() => rig.Player.Transform.Position.X < 10f, 2f, "the reset");
        Assert.Equal(saved ? new Vector3(3f, 2f, -4f) : Vector3.Zero, rig.Player.Transform.Position);
        Assert.Equal(Vector3.Zero, rig.Body.Velocity);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(2.2f, true)]
    public void Landing_sounds_only_after_more_than_three_tenths_of_a_second_in_the_air(float height, bool sound)
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        rig.Quiet();
        rig.Player.Transform.Position = new Vector3(0f, height, 0f);
        rig.Body.Velocity = Vector3.Zero;
        int airSteps = 0;
        // Grounded still holds the value from before the move until a step has run, so without
        // this step the loop would end at once.
        world.Step(PlayerFixture.Step);
        while (!rig.C.Grounded && airSteps < 200) { airSteps++; world.Step(PlayerFixture.Step); }
        float air = airSteps * PlayerFixture.Step;
        // Confirms that each height gives an air time on its intended side of 0.3 s, so a change
        // in gravity shows up here and not as a puzzling sound failure.
        if (sound) Assert.InRange(air, 0.32f, 0.5f);
        else Assert.InRange(air, 0.1f, 0.28f);
        // The air time rests at 1 after a landing, not at 0.
        Assert.Equal(1f, rig.C.AirTime);
        rig.Run(0.04f);
        Assert.Equal(sound, rig.Parts.Audio.IsPlaying);
        Assert.Equal(PlayerController.StandingHeight, rig.Parts.Capsule.Height);
    }

    [Theory]
    [InlineData("river", true)]
    [InlineData("ocean", true)]
    [InlineData("River", false)]
    [InlineData("OCEAN", false)]
    [InlineData("river2", false)]
    public void Water_splashes_only_for_volumes_named_exactly_river_or_ocean(string name, bool splash)
    {
        using var world = new World(1);
        var effect = world.CreateObject("Splash");
        effect.SetActive(false);
        var rig = PlayerFixture.Build(world);
        rig.Quiet();
        rig.C.splashEffect = effect;
        var water = world.CreateObject(name, new Vector3(0f, 0f, 3f));
        // Centred at Z = 3 and 2 deep, so it spans Z from 2 to 4 across the player's path. As a
        // trigger it does not block the walk.
        water.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4f, 1f, 2f); b.IsTrigger = true; });
        rig.Stick(0f, 1f);
        bool heard = false;
        for (int i = 0; i < 75; i++)
        {
            world.Step(PlayerFixture.Step);
            // Gathered over the whole walk, as the splash may be over before the last step.
            heard |= rig.Parts.Audio.IsPlaying;
        }
        // Makes the silent rows meaningful: the player did enter the volume.
        Assert.True(rig.Player.Transform.Position.Z > 2.5f, "walked into the volume");
        Assert.Equal(splash, effect.ActiveSelf);
        Assert.Equal(splash, heard);
    }
}
