/*
 * Checks that machines far from the viewer write their bone poses less often while their time and
 * events still run every frame. Actor builds identical machines at chosen places, so a near one
 * serves as the reference for a far one under the same steps. The tests count changes of the arm's
 * rotation, compare arms frame by frame, and call AnimationSystem.PoseDue directly for the
 * distance bands.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using static Shadeborn.Tests.Animation.PlaybackTests;

namespace Shadeborn.Tests.Animation;

public class PoseCullingTests
{
    private const float Dt = 1f / 60f;

    /// <summary>An actor with one animated bone and an event probe, running a two-second raise with a blow half a second in.</summary>
    private static (Transform actor, Transform arm, EventProbe probe) Actor(World world, Vector3 at, AnimatorCullingMode mode)
    {
        var actor = world.CreateObject("Actor", at);
        var arm = world.CreateObject("Arm", actor.Transform).Transform;
        var probe = actor.AddComponent<EventProbe>();
        // Two seconds are 120 frames of Dt, and the arm turns all the way through, so each pose
        // written in that time differs from the one before. The event at 0.25 of the clip falls at
        // 0.5 s.
        var raise = new AnimationClip("Raise", 2f, loop: false);
        raise.Bone("Arm").Rotation(0f, Vector3.Zero).Rotation(2f, new Vector3(0, 120, 30));
        raise.AddEvent(0.25f, nameof(EventProbe.Hit));
        var c = new ControllerBuilder("Raise").State("Raise", raise).Build();
        actor.AddComponent<AnimationStateMachine>(m => { m.Controller = c; m.CullingMode = mode; });
        return (actor.Transform, arm, probe);
    }

    [Fact]
    public void A_far_machine_runs_its_events_every_frame_poses_less_often_and_ends_on_the_same_pose()
    {
        using var world = new World();
        world.Animation.Viewer = world.CreateObject("Viewer").Transform;
        // The near actor at distance 5 is inside this range; the other two, at 100, are well
        // outside, and differ only in culling mode.
        world.Animation.FullPoseDistance = 10f;
        var near = Actor(world, new Vector3(5, 0, 0), AnimatorCullingMode.ReducePoseWhenFar);
        var far = Actor(world, new Vector3(0, 0, 100), AnimatorCullingMode.ReducePoseWhenFar);
        var farAlways = Actor(world, new Vector3(0, 0, -100), AnimatorCullingMode.AlwaysAnimate);

        int nearChanges = 0, farChanges = 0, alwaysChanges = 0;
        Quaternion nearLast = near.arm.LocalRotation, farLast = far.arm.LocalRotation, alwaysLast = farAlways.arm.LocalRotation;
        // 90 frames are 1.5 s, short of the clip's end, so counting changes of rotation is the
        // same as counting written poses.
        for (int i = 0; i < 90; i++)
        {
            world.Step(Dt);
            Assert.Equal(near.probe.Count("Hit"), far.probe.Count("Hit")); // the blow lands on the same frame
            if (near.arm.LocalRotation != nearLast) { nearChanges++; nearLast = near.arm.LocalRotation; }
            if (far.arm.LocalRotation != farLast) { farChanges++; farLast = far.arm.LocalRotation; }
            if (farAlways.arm.LocalRotation != alwaysLast) { alwaysChanges++; alwaysLast = farAlways.arm.LocalRotation; }
        }
        Assert.Equal(1, far.probe.Count("Hit"));
        Assert.Equal(90, nearChanges);
        Assert.Equal(90, alwaysChanges);
        // Whole division gives the number of full intervals in 90 frames. One more is allowed
        // because the first due frame may fall anywhere within its interval: with an interval of
        // 8, that is 11 or 12.
        Assert.InRange(farChanges, 90 / AnimationSystem.MaxPoseInterval, 90 / AnimationSystem.MaxPoseInterval + 1);

        // Past the clip's end, within one interval, the far bone holds the last key like the near one.
        for (int i = 0; i < 90 + AnimationSystem.MaxPoseInterval; i++) world.Step(Dt);
        AssertRotation(new Vector3(0, 120, 30), near.arm.LocalRotation);
        AssertRotation(new Vector3(0, 120, 30), far.arm.LocalRotation);
    }

    [Fact]
    public void A_machine_that_comes_near_poses_on_its_next_frame_and_without_a_viewer_every_pose_is_written()
    {
        using var world = new World();
        var viewer = world.CreateObject("Viewer").Transform;
        world.Animation.Viewer = viewer;
        world.Animation.FullPoseDistance = 10f;
        var near = Actor(world, new Vector3(5, 0, 0), AnimatorCullingMode.ReducePoseWhenFar);
        var far = Actor(world, new Vector3(0, 0, 100), AnimatorCullingMode.ReducePoseWhenFar);
        for (int i = 0; i < 29; i++) world.Step(Dt);

        // Distance 6 is inside the full pose range, so the very next step must write a current
        // pose. Exact equality is right here: both machines sample the same clip at the same time.
        far.actor.Position = new Vector3(0, 0, 6);
        world.Step(Dt);
        Assert.Equal(near.arm.LocalRotation, far.arm.LocalRotation);

        // The viewer gone and no camera in the world: nothing is thinned.
        far.actor.Position = new Vector3(0, 0, 100);
        world.Remove(viewer.SceneObject);
        world.Step(Dt);
        world.Animation.Viewer = null;
        // Read after the viewer is cleared, so only the 20 frames below can raise it. The clip is
        // still moving then, about 51 of its 120 frames in, so a skipped pose would also show as
        // unequal arms.
        long deferred = world.Animation.PosesDeferred;
        for (int i = 0; i < 20; i++)
        {
            world.Step(Dt);
            Assert.Equal(near.arm.LocalRotation, far.arm.LocalRotation);
        }
        Assert.Equal(deferred, world.Animation.PosesDeferred);
    }

    /// <summary>
    /// PoseDue takes squared distances, hence 100 for a full pose range of 10. A band includes its
    /// lower edge: 20 already gives interval 4, due in 16 of the 64 phases. From 40 on the interval
    /// stays at 8. 64 is a multiple of each interval, so the count comes out exact wherever the due
    /// phases start.
    /// </summary>
    [Theory]
    [InlineData(9.9f, 1)]
    [InlineData(10f, 2)]
    [InlineData(19.9f, 2)]
    [InlineData(20f, 4)]
    [InlineData(39.9f, 4)]
    [InlineData(40f, 8)]
    [InlineData(500f, 8)]
    public void The_pose_interval_doubles_with_each_doubling_of_distance(float distance, int interval)
    {
        int due = 0;
        for (long phase = 0; phase < 64; phase++)
            if (AnimationSystem.PoseDue(distance * distance, 100f, phase)) due++;
        Assert.Equal(64 / interval, due);
    }
}
