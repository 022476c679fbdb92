/*
 * Checks the pose that reaches the bones: keys sampled on a nested bone, cross-fades, blend trees,
 * and the memory use of a steady frame. Rig builds a small hierarchy for a machine to drive, and
 * Hold makes clips with one fixed yaw, so a mixed angle shows the blend weights directly. Tests
 * set parameters, advance the world and compare the arm's local transform.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using static Shadeborn.Tests.Animation.AnimationFixture;
using static Shadeborn.Tests.Animation.PlaybackTests;

namespace Shadeborn.Tests.Animation;

public class PoseTests
{
    /// <summary>Actor / Hips / Arm, plus an unanimated Head.</summary>
    private static (SceneObject actor, Transform arm, Transform head) Rig(World world)
    {
        // Clips name only "Arm", which lies two levels below the actor that holds the machine, so
        // a bone must be found deeper than the direct children.
        var actor = world.CreateObject("Actor");
        var hips = world.CreateObject("Hips", actor.Transform);
        var arm = world.CreateObject("Arm", hips.Transform);
        var head = world.CreateObject("Head", actor.Transform);
        return (actor, arm.Transform, head.Transform);
    }

    /// <summary>
    /// One key at time 0 holds for the whole pass, so the result depends on the weights alone and
    /// not on the moment of sampling.
    /// </summary>
    private static AnimationClip Hold(string name, float yaw)
    {
        var c = new AnimationClip(name, 1f, loop: true);
        c.Bone("Arm").Rotation(0f, new Vector3(0, yaw, 0));
        return c;
    }

    [Fact]
    public void The_pose_sampled_at_a_known_time_lands_on_a_nested_bone()
    {
        using var world = new World();
        var (actor, arm, head) = Rig(world);
        // A rotation other than identity, so that a reset of the unanimated bone would be noticed.
        head.LocalRotation = Mathx.Euler(5, 0, 0);
        var raise = new AnimationClip("Raise", 2f, loop: false);
        raise.Bone("Arm")
            .Rotation(0f, new Vector3(0, 0, 0)).Rotation(1f, new Vector3(0, 90, 0)).Rotation(2f, new Vector3(0, 90, 40))
            .Position(0f, Vector3.Zero).Position(2f, new Vector3(0, 2, 0));
        var c = new ControllerBuilder("Raise").State("Raise", raise).Build();
        actor.AddComponent<AnimationStateMachine>(m => m.Controller = c);

        // Each channel is interpolated between its own keys. At 0.5 s the rotation is half way
        // from 0° to 90°, giving 45°, while the position, with keys at 0 and 2 s, is a quarter of
        // the way to 2, giving 0.5.
        Run(world, 0.5f); // a quarter of the clip: half way to the first key
        AssertRotation(new Vector3(0, 45, 0), arm.LocalRotation);
        Assert.Equal(0.5f, arm.LocalPosition.Y, 4);
        Run(world, 2f);   // past the end: the last key holds
        AssertRotation(new Vector3(0, 90, 40), arm.LocalRotation);
        Assert.Equal(2f, arm.LocalPosition.Y, 4);
        AssertRotation(new Vector3(5, 0, 0), head.LocalRotation); // no channel: left alone
    }

    [Fact]
    public void A_blend_cross_fades_and_a_clip_without_channels_leaves_the_bones_alone()
    {
        using var world = new World();
        var (actor, arm, _) = Rig(world);
        var c = new ControllerBuilder("Fade").Trigger("go").Trigger("still")
            .State("Low", Hold("Low", 0f)).State("High", Hold("High", 80f)).State("Still", new AnimationClip("Empty", 1f, true))
            .Transition("Low", "High", t => t.If("go").Blend(0.2f))
            .Transition("High", "Still", t => t.If("still").Blend(0f))
            .Build();
        var sm = actor.AddComponent<AnimationStateMachine>(m => m.Controller = c);
        world.Step(0.05f);
        sm.SetTrigger("go");
        world.Step(0.05f); // the blend starts at weight 0
        // 0.1 s of a 0.2 s blend is weight 0.5, and half of 0° to 80° is 40°.
        Run(world, 0.1f);  // half way
        AssertRotation(new Vector3(0, 40, 0), arm.LocalRotation);
        Run(world, 0.15f);
        AssertRotation(new Vector3(0, 80, 0), arm.LocalRotation);

        sm.SetTrigger("still");
        world.Step(0.05f);
        // Turned by hand once the Still state is current. If a state without channels wrote a rest
        // pose or the last pose, this rotation would be lost in the steps below.
        arm.LocalRotation = Mathx.Euler(0, 0, 15);
        Run(world, 0.2f);
        AssertRotation(new Vector3(0, 0, 15), arm.LocalRotation);
    }

    [Fact]
    public void A_blend_tree_mixes_its_clips_by_the_parameter()
    {
        using var world = new World();
        var (actor, arm, _) = Rig(world);
        var c = new ControllerBuilder("Loco").Float("Speed")
            .State("Locomotion", new BlendTree1D("Speed").Add(0f, Hold("Idle", 0f)).Add(0.5f, Hold("Walk", 30f)).Add(1f, Hold("Run", 90f)))
            .Build();
        var sm = actor.AddComponent<AnimationStateMachine>(m => m.Controller = c);
        // 0.25 lies midway between the 0 and 0.5 clips (0° and 30°), giving 15°; 0.75 lies midway
        // between 30° and 90°, giving 60°. Values beyond the ends, 2 and -1, take the last or
        // first clip instead of extrapolating.
        foreach (var (speed, yaw) in new[] { (0.25f, 15f), (0.75f, 60f), (2f, 90f), (-1f, 0f) })
        {
            sm.SetFloat("Speed", speed);
            world.Step(0.05f);
            AssertRotation(new Vector3(0, yaw, 0), arm.LocalRotation);
        }
    }

    /// <summary>Counts calls without allocating.</summary>
    public sealed class CountingProbe : Component
    {
        public int Steps;
        /// <summary>
        /// Called by the clip events named "Step" below; the name has to match them.
        /// </summary>
        public void Step() => Steps++;
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var world = new World();
        var walk = new AnimationClip("Walk", 0.8f, loop: true).AddEvent(0.25f, "Step").AddEvent(0.75f, "Step");
        walk.Bone("Arm").Rotation(0f, Vector3.Zero).Rotation(0.4f, new Vector3(30, 0, 0)).Rotation(0.8f, Vector3.Zero);
        var run = new AnimationClip("Run", 0.5f, loop: true).AddEvent(0.5f, "Step");
        // Run also moves the arm while walk only turns it, so the mix includes a channel that just
        // one of its clips has.
        run.Bone("Arm").Rotation(0f, Vector3.Zero).Rotation(0.25f, new Vector3(60, 0, 0)).Rotation(0.5f, Vector3.Zero).Position(0.25f, Vector3.One);
        var c = new ControllerBuilder("Loco").Float("Speed").Trigger("flip")
            .State("A", new BlendTree1D("Speed", (0f, walk), (1f, run))).State("B", walk)
            .Transition("A", "B", t => t.If("flip").Blend(0.2f))
            .Transition("B", "A", t => t.If("flip").Blend(0.2f))
            .Build();
        var probes = new List<CountingProbe>();
        var machines = new List<AnimationStateMachine>();
        for (int i = 0; i < 20; i++)
        {
            var (actor, _, _) = Rig(world);
            probes.Add(actor.AddComponent<CountingProbe>());
            var sm = actor.AddComponent<AnimationStateMachine>(m => m.Controller = c);
            // Between the tree's points at 0 and 1, so both clips are sampled and mixed while in
            // A.
            sm.SetFloat("Speed", 0.4f);
            machines.Add(sm);
        }
        // Sets the trigger on each tenth frame, counted from 0 in each call. A blend of 0.2 s
        // lasts 12 frames, so triggers also arrive while one is running, and the measured frames
        // include transitions as well as plain playback.
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                if (f % 10 == 0) foreach (var m in machines) m.SetTrigger("flip");
                // Advances the animation system directly, not through world.Step, so allocations
                // elsewhere in a world step do not count.
                world.Animation.Advance(1f / 60f);
            }
        }
        Frames(120); // warm up: bindings and event delegates are made once
        long allocated = AllocationProbe.LeastOf3(() => Frames(300));
        Assert.Equal(0, allocated);
        // Proves that events were delivered to all the actors; without it, zero allocations could
        // merely mean that nothing played.
        Assert.All(probes, p => Assert.True(p.Steps > 10));
    }
}
