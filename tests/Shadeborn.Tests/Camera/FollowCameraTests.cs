/*
 * Steps a camera rig through a small world and checks how its offset from the target reacts to
 * what stands between or around them. The tests work with three offsets: the wanted one
 * (unobstructedOffset), the one a pull-in or ease-out works from (obstructedOffset) and the one in
 * use (offset). A test builds the rig with CameraFixture, places walls or spheres, steps frames of
 * 0.02 s and reads the controller's fields. Results therefore depend on the frame count and on
 * followSpeed, which sets the share covered per frame. The last tests drive the pivot's follow
 * component alone, without a camera.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Camera;
using static Shadeborn.Tests.CameraControl.CameraFixture;

namespace Shadeborn.Tests.CameraControl;

public sealed class FollowCameraTests
{
    /// <summary>
    /// Slanted and about 6.71 m long, so a pull-in has to shorten height and depth together to keep
    /// its direction.
    /// </summary>
    private static readonly Vector3 Offset = new(0f, 3f, -6f);

    [Fact]
    public void A_wall_pulls_the_camera_in_along_its_offset_until_one_metre_then_it_eases_out_at_twice_the_rate_and_snaps()
    {
        using var world = new World();
        var rig = Rig(world, Offset, followSpeed: 2f);
        var cam = rig.Controller;
        var wall = Wall(world, -0.6f);

        // One frame takes followSpeed × Dt = 2 × 0.02 = 4 % off the offset: (0, 3, −6) becomes (0,
        // 2.88, −5.76).
        Frames(world, 1);
        Assert.True(cam.obstructed);
        AssertNear(Offset * (1f - Dt * 2f), cam.offset);
        AssertNear(cam.offset, rig.CameraObject.Transform.LocalPosition);

        Frames(world, 200);
        float pulled = cam.offset.Length();
        // The wall's near face is 0.5 m behind the player, so the view is still blocked at 1 m and
        // only the limit ends the pull. The last 4 % step may start just above 1 m, hence the
        // lower bound of 0.96.
        Assert.InRange(pulled, 1f - Dt * 2f, 1f);
        AssertNear(Vector3.Normalize(Offset), Vector3.Normalize(cam.offset));

        wall.SetActive(false);
        Frames(world, 1);
        Assert.False(cam.obstructed);
        // Easing out covers 0.02 × 2 × 2 = 8 % of the gap between the pulled-in and the wanted
        // offset in its first frame.
        var expected = cam.obstructedOffset + (Offset - cam.obstructedOffset) * Dt * 2f * 2f;
        AssertNear(expected, cam.offset);

        // The loop waits for exact equality, which steps by a share of the gap reach only through
        // the final snap. Without a snap the count ends at 501 and the assertion fails.
        int frames = 0;
        while (cam.offset != cam.unobstructedOffset && frames++ < 500) Frames(world, 1);
        Assert.True(frames < 500, "never snapped to the wanted offset");
        Assert.Equal(Offset, cam.offset);
    }

    [Fact]
    public void The_camera_holds_still_while_its_own_line_is_clear_but_the_wanted_place_is_blocked()
    {
        using var world = new World();
        var rig = Rig(world, new Vector3(0f, 0f, -6f));
        Wall(world, -4f);
        Frames(world, 200);
        // Pulled in until just in front of the wall, then held there.
        float z = rig.Controller.offset.Z;
        // The wall's near face is at −3.9. At 2 % a frame, 6 m first drops below 3.9 m after 22
        // frames, at about 3.85 m.
        Assert.InRange(z, -3.95f, -3.7f);
        Frames(world, 50);
        // Exact equality rules out a slow creep or a jitter between pulling in and easing out,
        // while obstructed stays true because the wanted place is still behind the wall.
        Assert.Equal(z, rig.Controller.offset.Z);
        Assert.True(rig.Controller.obstructed);
    }

    [Fact]
    public void A_pulled_in_camera_reaches_back_out_as_far_as_its_line_stays_clear_and_stops_at_its_minimum_distance()
    {
        using var world = new World();
        var rig = Rig(world, new Vector3(0f, 0f, -6f), followSpeed: 2f);
        var cam = rig.Controller;
        // Here minDistance replaces the 1 m limit seen in the first test. The near face at −0.5
        // keeps the view blocked, so the pull ends between 2 m and one 4 % step below it, 1.92 m.
        cam.minDistance = 2f;
        var wall = Wall(world, -0.6f);
        Frames(world, 200);
        Assert.InRange(cam.offset.Length(), 2f - Dt * 2f * 2f, 2f);

        // The wall moves back but still hides the wanted place: the camera follows it out, not holding at 2 m.
        wall.Transform.Position = new Vector3(0f, 0f, -4.5f);
        // The near face is now at −4.4, in front of the wanted −6. The camera may move out only up
        // to that face, and obstructed stays set while it does.
        Frames(world, 200);
        Assert.True(cam.obstructed);
        Assert.InRange(cam.offset.Z, -4.4f, -3.9f);
    }

    [Fact]
    public void The_camera_keeps_clear_of_a_crown_it_looks_past_and_comes_back_out_once_past_it()
    {
        using var world = new World();
        var rig = Rig(world, new Vector3(0f, 0f, -6f), followSpeed: 2f);
        var cam = rig.Controller;
        const int crowns = 7;
        // Layer 7 is not in the rig's view mask, which holds only the scenery layer. The sphere
        // can act only through clearanceMask, so obstructed stays false.
        cam.clearanceMask = 1 << crowns;
        cam.minDistance = 2f;
        // A crown round the wanted place, on a layer that does not block the view.
        var crown = world.CreateObject("Crown", new Vector3(0.5f, 0f, -6.5f));
        crown.Layer = crowns;
        crown.AddComponent<SphereCollider>(c => c.Radius = 2f);
        Frames(world, 5);
        Assert.False(cam.obstructed);
        float gap = Vector3.Distance(rig.CameraObject.Transform.Position, crown.Transform.Position);
        // The wanted place is about 0.71 m from the crown's centre, well inside its 2 m radius.
        // The camera must end one clearance outside the surface, having moved only along its own
        // direction.
        Assert.InRange(gap, 2f + cam.clearance - 0.05f, 2f + cam.clearance + 0.05f);
        AssertNear(Vector3.Normalize(new Vector3(0f, 0f, -6f)), Vector3.Normalize(cam.offset));

        // Deep in a crown that also holds the wanted place, the camera stops at its minimum distance;
        // once the crown is gone it eases back out.
        crown.Transform.Position = new Vector3(0f, 0f, -4f);
        // The crown now reaches from −2 to −6, so keeping clear of it would need less than the 2 m
        // minimum, and the minimum wins. Two frames are enough, so this pull-in is a jump: at 4 %
        // a frame it would take far longer.
        Frames(world, 2);
        Assert.Equal(2f, cam.offset.Length(), 3);
        crown.SetActive(false);
        Frames(world, 300);
        Assert.Equal(new Vector3(0f, 0f, -6f), cam.offset);
    }

    [Fact]
    public void A_camera_pulled_in_among_trees_eases_back_out_through_them_once_its_wanted_place_is_clear()
    {
        using var world = new World();
        var rig = Rig(world, new Vector3(0f, 0f, -6f), followSpeed: 2f);
        var cam = rig.Controller;
        const int trunks = 7;
        cam.clearanceMask = 1 << trunks;
        // The crown spans −1 to −7 along the line and leaves no clear length beyond the minimum,
        // so the camera falls back to 2 m.
        cam.minDistance = 2f;
        // A crown round the whole offset (the player dropped in through it) pulls the camera to its minimum.
        var crown = world.CreateObject("Crown", new Vector3(0f, 0f, -4f));
        crown.Layer = trunks;
        crown.AddComponent<SphereCollider>(c => c.Radius = 3f);
        Frames(world, 5);
        Assert.Equal(2f, cam.offset.Length(), 3);

        // What is left is a trunk just behind the camera: every length past it still touches, the wanted place does not.
        crown.SetActive(false);
        var trunk = world.CreateObject("Trunk", new Vector3(0f, 0f, -2.6f));
        trunk.Layer = trunks;
        trunk.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        // The trunk fills −2.2 to −3.0, directly in the way out. Reaching −6 exactly shows that a
        // clear wanted place is enough to let the camera pass through it; testing only the next
        // length would leave it stuck at 2 m.
        Frames(world, 300);
        Assert.Equal(new Vector3(0f, 0f, -6f), cam.offset);

        // A trunk at the wanted place itself still holds the camera in front of it.
        trunk.Transform.Position = new Vector3(0f, 0f, -6f);
        Frames(world, 30);
        // The trunk's near face is at 5.6 m, so the range leaves a gap of 0.35 to 0.5 m in front
        // of it.
        Assert.InRange(cam.offset.Length(), 5.1f, 5.25f);
    }

    [Fact]
    public void Under_a_crown_the_camera_first_comes_down_keeping_its_distance_behind()
    {
        using var world = new World();
        var rig = Rig(world, Offset, followSpeed: 2f);
        var cam = rig.Controller;
        const int crowns = 7;
        // The crown goes into crownMask and not clearanceMask, which makes the camera sink instead
        // of shortening its offset.
        cam.crownMask = 1 << crowns;
        cam.crownClearance = 1f;
        // A crown 1.5 m over the wanted place, clear of the pivot's height.
        var crown = world.CreateObject("Crown", new Vector3(0f, Offset.Y + 1.5f, Offset.Z));
        crown.Layer = crowns;
        crown.AddComponent<SphereCollider>(c => c.Radius = 1.5f);
        Frames(world, 5);
        Assert.Equal(Offset.Z, cam.offset.Z, 3);
        // The crown's underside is at 4.5 − 1.5 = 3 m, level with the wanted place. A clearance of
        // 1 m brings the camera down to about 2 m, with its depth still −6.
        Assert.InRange(cam.offset.Y, Offset.Y - 1.05f, Offset.Y - 0.95f);
    }

    [Fact]
    public void A_block_that_begins_while_easing_out_starts_the_pull_in_from_where_the_camera_is()
    {
        using var world = new World();
        var rig = Rig(world, Offset, followSpeed: 2f);
        var cam = rig.Controller;
        var wall = Wall(world, -0.6f);
        Frames(world, 100);
        wall.SetActive(false);
        Frames(world, 5);
        var easing = cam.offset;
        // A precondition for the rest: the camera must still be on its way out, or the new block
        // would start from the full offset and prove nothing.
        Assert.True(easing.Length() < Offset.Length() - 0.1f);

        wall.SetActive(true);
        Frames(world, 1);
        Assert.True(cam.obstructed);
        // The 4 % is taken from the offset reached while easing, so the camera does not jump back
        // to the earlier pulled-in place.
        AssertNear(easing * (1f - Dt * 2f), cam.offset);
    }

    [Theory]
    // checkObstrurcted off: scenery ignored. A trigger on a blocking layer: not a block. A solid on another layer: not a block.
    [InlineData(false, false, SceneryLayer)]
    [InlineData(true, true, SceneryLayer)]
    [InlineData(true, false, 0)]
    public void Cases_that_do_not_block_leave_the_camera_at_its_wanted_offset(bool check, bool trigger, int layer)
    {
        using var world = new World();
        var rig = Rig(world, Offset);
        rig.Controller.checkObstrurcted = check;
        // The near face is 1.9 m behind the player and the offset reaches 6 m back, so this wall
        // would cut the line if it counted.
        Wall(world, -2f, trigger, layer);
        Frames(world, 30);
        Assert.False(rig.Controller.obstructed);
        Assert.Equal(Offset, rig.Controller.offset);
    }

    [Fact]
    public void Switching_the_check_off_while_pulled_in_eases_back_out()
    {
        using var world = new World();
        var rig = Rig(world, Offset, followSpeed: 3f);
        Wall(world, -0.6f);
        Frames(world, 100);
        Assert.True(rig.Controller.offset.Length() <= 1f);
        // The wall stays active, so only the flag can release the camera. The first frame must
        // already lengthen the offset.
        rig.Controller.checkObstrurcted = false;
        Frames(world, 1);
        Assert.False(rig.Controller.obstructed);
        Assert.True(rig.Controller.offset.Length() > 1f);
        Frames(world, 200);
        Assert.Equal(Offset, rig.Controller.offset);
    }

    [Fact]
    public void The_camera_looks_at_its_target_and_its_marker_sits_under_the_target()
    {
        using var world = new World();
        var rig = Rig(world, Offset);
        Frames(world, 1);
        // A turned offset keeps its length: the camera snaps to it.
        rig.Controller.unobstructedOffset = new Vector3(6f, 3f, 0f);
        // (6, 3, 0) is as long as (0, 3, −6), so one frame is enough; a longer offset would be
        // eased towards.
        Frames(world, 1);
        var cam = rig.Controller;
        Assert.Same(rig.Target.Transform, cam.primaryCamPos.Transform.Parent);
        Assert.Equal("primaryCamPos", cam.primaryCamPos.Name);
        AssertNear(new Vector3(6f, 3f, 0f), cam.offset);
        var toTarget = Vector3.Normalize(rig.Target.Transform.Position - rig.CameraObject.Transform.Position);
        AssertNear(toTarget, rig.CameraObject.Transform.Forward);

        // No frame is stepped between the move and setOffset, so the new offset can only come from
        // the camera's position relative to the target.
        rig.CameraObject.Transform.Position = new Vector3(1f, 2f, 3f);
        cam.setOffset();
        AssertNear(new Vector3(1f, 2f, 3f) - rig.Target.Transform.Position, cam.offset);
    }

    [Fact]
    public void The_pivot_keeps_an_unfollowed_axis_and_offsets_along_the_followed_objects_own_axes()
    {
        using var world = new World();
        var followed = world.CreateObject("Followed", new Vector3(10f, 1f, 5f));
        followed.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);

        // X is not followed and keeps its own −4; Y becomes 1 + 2 = 3, and Z is taken over as 5.
        var perAxis = world.CreateObject("PerAxis", new Vector3(-4f, 0f, 0f)).AddComponent<followPositionAndRoataion>(f =>
        {
            f.objectToFollow = followed;
            f.x = false;
            f.yOfsset = 2f;
            f.followRotation = false;
        });
        // With useObjectAxis the position is followed although x, y and z are off, and the offsets
        // turn with the followed object.
        var own = world.CreateObject("OwnAxes").AddComponent<followPositionAndRoataion>(f =>
        {
            f.objectToFollow = followed;
            f.useObjectAxis = true;
            f.x = f.y = f.z = false;
            f.yOfsset = 2f;
            f.zOfsset = -3f;
        });
        Frames(world, 1);

        AssertNear(new Vector3(-4f, 3f, 5f), perAxis.Transform.Position);
        Assert.Equal(Quaternion.Identity, perAxis.Transform.Rotation);
        // Facing +X: 3 m behind is 3 m towards −X.
        AssertNear(new Vector3(7f, 3f, 5f), own.Transform.Position);
        AssertNear(Vector3.UnitX, own.Transform.Forward);
    }

    [Fact]
    public void Smoothed_following_moves_a_clamped_fraction_of_the_way_each_frame()
    {
        using var world = new World();
        var followed = world.CreateObject("Followed", new Vector3(10f, 0f, 0f));
        followed.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        var f = world.CreateObject("Smooth").AddComponent<followPositionAndRoataion>(c =>
        {
            c.objectToFollow = followed;
            c.lerpPos = true;
            c.lerpSpeedPos = 5f;
            c.lerpRot = true;
            c.lerpSpeedRot = 100f;
        });
        Frames(world, 1);
        // The share is 0.02 × 5 = 0.1, so one frame covers 1 m of the 10 m.
        AssertNear(new Vector3(10f * Dt * 5f, 0f, 0f), f.Transform.Position);
        // 100 × 0.02 = 2, clamped to 1: the rotation is reached at once.
        AssertNear(Vector3.UnitX, f.Transform.Forward);
    }
}
