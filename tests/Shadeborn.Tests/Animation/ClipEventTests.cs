/*
 * Pins down when a clip's events fire as the state machine steps. The tests build a controller,
 * put it on an actor, step the world and compare the calls received with the passes played.
 * NormalizedTime counts passes, so 2.5 means halfway through the third, and event times are
 * fractions of a pass: 0.5 on a half-second clip falls at 0.25 s. Frames are often longer than the
 * gap between events, so what counts is the stretch a frame covers, not where it ends.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using static Shadeborn.Tests.Animation.AnimationFixture;

namespace Shadeborn.Tests.Animation;

public class ClipEventTests
{
    private static AnimationController OneState(AnimationClip clip) =>
        new ControllerBuilder("One").State("S", clip).Build();

    [Theory]
    [InlineData(1f, 0.05f)]
    [InlineData(5f, 0.05f)]
    [InlineData(25f, 0.1f)] // two and a half passes per frame
    public void An_event_fires_once_per_pass_whatever_the_speed(float speed, float dt)
    {
        using var world = new World();
        var clip = new AnimationClip("Swing", 1f, loop: true).AddEvent(0.5f, "Hit");
        var (sm, probe) = Animated(world, OneState(clip));
        sm.Speed = speed;
        Run(world, 2f, dt);
        double passes = sm.GetCurrentState(0).NormalizedTime;
        Assert.Equal(2 * speed, passes, 3);
        // The event is crossed at 0.5, 1.5, 2.5 and so on. Speed 5 plays 10 passes in 2 s, and
        // floor(9.5) + 1 = 10 hits.
        Assert.Equal((int)Math.Floor(passes - 0.5) + 1, probe.Count("Hit"));
    }

    [Fact]
    public void A_frame_that_skips_over_an_event_still_fires_it_and_start_events_fire_on_entry()
    {
        using var world = new World();
        var clip = new AnimationClip("Short", 0.1f, loop: true).AddEvent(0f, "Step").AddEvent(0.4f, "Hit");
        var (_, probe) = Animated(world, OneState(clip));
        world.Step(0.08f); // 0 -> 0.8: both events lie inside the frame
        Assert.Equal(new[] { "Step", "Hit" }, probe.Calls);
        // The time wraps past 1, so the event at 0 fires for the second pass, while Hit is not due
        // again until 1.4.
        world.Step(0.03f); // 0.8 -> 1.1: the next pass starts
        Assert.Equal(new[] { "Step", "Hit", "Step" }, probe.Calls);
    }

    [Fact]
    public void A_clip_that_does_not_loop_fires_its_events_in_its_one_pass()
    {
        using var world = new World();
        var clip = new AnimationClip("Die", 0.5f, loop: false).AddEvent(0.5f, "Hit").AddEvent(1f, "Step");
        var (sm, probe) = Animated(world, OneState(clip));
        Run(world, 2f);
        // The time keeps growing after the clip has ended: 2 s over 0.5 s is 4. Events still fire
        // for the first pass only, including the one placed at its very end.
        Assert.Equal(4f, sm.GetCurrentState(0).NormalizedTime, 3);
        Assert.Equal(new[] { "Hit", "Step" }, probe.Calls);
    }

    [Fact]
    public void The_state_being_blended_out_does_not_fire_and_a_restarted_state_fires_again_once()
    {
        using var world = new World();
        var attack = new AnimationClip("Attack", 1f, loop: false).AddEvent(0.5f, "Hit");
        var next = new AnimationClip("Next", 1f, loop: true).AddEvent(0.1f, "Swing");
        // CanTransitionToSelf lets "again" restart Attack while Attack is already playing, which
        // the test needs twice.
        var c = new ControllerBuilder("Fight").Trigger("again").Trigger("leave")
            .State("Attack", attack).State("Next", next)
            .AnyState("Attack", t => t.If("again").Blend(0.1f).CanTransitionToSelf())
            .Transition("Attack", "Next", t => t.If("leave").Blend(0.5f))
            .Build();
        var (sm, probe) = Animated(world, c);

        // Restart just before the hit: the old pass crosses 0.5 while blended out and stays silent.
        Run(world, 0.4f);
        sm.SetTrigger("again");
        // The new pass crosses 0.5 within this second and gives the one hit; Attack does not loop,
        // so no other follows.
        Run(world, 1f);
        Assert.Equal(1, probe.Count("Hit"));

        // Leave a fresh attack at 0.2: its hit falls inside the half-second blend and must not fire.
        sm.SetTrigger("again");
        Run(world, 0.2f);
        sm.SetTrigger("leave");
        // Attack would reach its hit 0.3 s into this run, still inside the blend. Next plays from
        // the start of the blend, so it passes 0.1 once, and its second Swing would come only at
        // 1.1.
        Run(world, 0.6f);
        Assert.Equal(1, probe.Count("Hit"));
        Assert.Equal(1, probe.Count("Swing"));
        Assert.Equal("Next", sm.GetCurrentState(0).Name);
    }

    [Fact]
    public void Events_reach_every_component_of_the_animated_object_only_and_missing_methods_are_logged_once()
    {
        using var world = new World();
        // The log is shared by the whole process, so it is emptied before its lines are counted.
        Log.EchoToStderr = false;
        Log.Reset();
        var clip = new AnimationClip("C", 0.5f, loop: true).AddEvent(0.5f, "Hit").AddEvent(0.6f, "NoSuchMethod");
        var (sm, first) = Animated(world, OneState(clip));
        var second = sm.SceneObject.AddComponent<EventProbe>();
        var child = world.CreateObject("Child", sm.Transform).AddComponent<EventProbe>();
        // 1.6 s over a 0.5 s clip is 3.2 passes, so both events come due three times, yet the
        // missing method leaves a single log line.
        Run(world, 1.6f); // three passes
        Assert.Equal(3, first.Count("Hit"));
        Assert.Equal(3, second.Count("Hit"));
        Assert.Empty(child.Calls);
        Assert.Single(Log.Lines, l => l.Contains("NoSuchMethod"));
    }

    /// <summary>Counts its events without allocating.</summary>
    public sealed class Tally : Component
    {
        /// <summary>
        /// Plain counters, because the growing list in EventProbe would show up in the measured
        /// bytes.
        /// </summary>
        public int Hits, Swings;
        public void Hit() => Hits++;
        public void Swing() => Swings++;
    }

    [Fact]
    public void A_clip_first_played_late_fires_its_event_without_binding_anything_then()
    {
        using var world = new World();
        var idle = new AnimationClip("Idle", 0.5f, loop: true).AddEvent(0.5f, "Hit");
        var rare = new AnimationClip("Rare", 0.5f, loop: true).AddEvent(0.2f, "Swing");
        var c = new ControllerBuilder("Two").State("Idle", idle).State("Rare", rare).Build();
        (AnimationStateMachine, Tally) Actor(string name)
        {
            var o = world.CreateObject(name);
            var tally = o.AddComponent<Tally>();
            return (o.AddComponent<AnimationStateMachine>(m => m.Controller = c), tally);
        }
        // A first actor runs both clips, so every step of the way has run once.
        var (warm, _) = Actor("Warm");
        Run(world, 1f);
        warm.Play("Rare", 0, 0f);
        Run(world, 1f);

        var (late, tally) = Actor("Late");
        Run(world, 1f); // its idle hits bind its events
        late.Play("Rare", 0, 0f);
        // Counting starts after Play, so only the stepping is measured. Ten frames of 0.05 s take
        // Rare through one pass, with its event due after 0.1 s. Warm lives in the same world, so
        // its stepping is counted too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(world, 0.5f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(tally.Hits >= 1 && tally.Swings == 1, $"{tally.Hits} hits, {tally.Swings} swings");
        // Zero bytes means the binding for Rare was done earlier, along with that of Idle, and not
        // when its event first came due.
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_blend_tree_fires_the_events_of_its_dominant_clip_only()
    {
        using var world = new World();
        var walk = new AnimationClip("Walk", 1f, loop: true).AddEvent(0.5f, "Step");
        var run = new AnimationClip("Run", 0.5f, loop: true).AddEvent(0.5f, "Step");
        var c = new ControllerBuilder("Loco").Float("Speed")
            .State("Locomotion", new BlendTree1D("Speed", (0f, walk), (1f, run)))
            .Build();
        var (sm, probe) = Animated(world, c);
        // With equal weights the length is 0.5 * 1 + 0.5 * 0.5 = 0.75 s, so 1.5 s makes two
        // passes.
        sm.SetFloat("Speed", 0.5f); // equal weights: one pass lasts 0.75 s
        Run(world, 1.5f);
        Assert.Equal(2f, sm.GetCurrentState(0).NormalizedTime, 3);
        Assert.Equal(0.75f, sm.GetCurrentState(0).Length, 3);
        // Both clips have a Step at 0.5, so firing both would give four.
        Assert.Equal(2, probe.Count("Step"));
    }

    /// <summary>Restarts its own state machine from an event, as a handler may.</summary>
    public sealed class Restarter : Component
    {
        public void Restart() => GetComponent<AnimationStateMachine>()!.Play("S", 0, 0f);
    }

    [Fact]
    public void A_handler_that_restarts_the_machine_stops_the_rest_of_that_frame()
    {
        using var world = new World();
        var clip = new AnimationClip("C", 1f, loop: true).AddEvent(0.2f, "Hit").AddEvent(0.5f, "Restart");
        var (sm, probe) = Animated(world, OneState(clip));
        sm.SceneObject.AddComponent<Restarter>();
        sm.Speed = 25f; // 2.5 passes a frame
        // The frame would cover 0 to 2.5 and so three hits, at 0.2, 1.2 and 2.2. Restart at 0.5
        // comes after the first, and the remaining two are dropped along with the rest of the
        // frame's time.
        world.Step(0.1f);
        Assert.Equal(1, probe.Count("Hit"));
        Assert.Equal(0f, sm.GetCurrentState(0).NormalizedTime);
        // The second frame starts from 0 and runs the same way, adding one hit before the next
        // restart.
        world.Step(0.1f);
        Assert.Equal(2, probe.Count("Hit"));
    }
}
