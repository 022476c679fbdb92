/*
 * Checks when a state machine leaves a state: conditions, exit times, any-state transitions,
 * triggers and blends. Most tests extend the parameters and states given by Base with their own
 * transitions, start a machine through Animated, and step the world before asking which state is
 * current. Blend(0f) is used where only the decision matters, since the target is then current
 * after the same step. The shared clip lasts 1 s, so its normalized time equals the seconds
 * played.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using static Shadeborn.Tests.Animation.AnimationFixture;

namespace Shadeborn.Tests.Animation;

public class TransitionTests
{
    private static readonly AnimationClip loop1 = new("Loop", 1f, loop: true);

    /// <summary>
    /// Makes a new builder on each call, so transitions added by one test do not reach another. A
    /// is added first and is where machines start, which the tests rely on.
    /// </summary>
    private static ControllerBuilder Base() => new ControllerBuilder("Test")
        .Float("F").Int("I").Bool("B").Trigger("T")
        .State("A", loop1).State("B", loop1).State("C", loop1);

    /// <summary>
    /// Each case pairs a condition with one action that leaves it unmet and one that meets it.
    /// Greater and Less are strict, so the unmet value is the limit itself: F at 0.5 fails Greater
    /// 0.5, and 0.51 passes.
    /// </summary>
    public static IEnumerable<object[]> ConditionCases()
    {
        object[] Case(AnimatorCondition c, Action<AnimationStateMachine> unmet, Action<AnimationStateMachine> met) => new object[] { c, unmet, met };
        yield return Case(When.Greater("F", 0.5f), m => m.SetFloat("F", 0.5f), m => m.SetFloat("F", 0.51f));
        yield return Case(When.Less("F", 0.5f), m => m.SetFloat("F", 0.5f), m => m.SetFloat("F", 0.49f));
        yield return Case(When.If("B"), m => m.SetBool("B", false), m => m.SetBool("B", true));
        yield return Case(When.IfNot("B"), m => m.SetBool("B", true), m => m.SetBool("B", false));
        yield return Case(When.Equal("I", 3), m => m.SetInteger("I", 2), m => m.SetInteger("I", 3));
        yield return Case(When.NotEqual("I", 3), m => m.SetInteger("I", 3), m => m.SetInteger("I", 4));
        yield return Case(When.Greater("I", 3), m => m.SetInteger("I", 3), m => m.SetInteger("I", 4));
        yield return Case(When.Less("I", 3), m => m.SetInteger("I", 3), m => m.SetInteger("I", 2));
        yield return Case(When.If("T"), m => m.ResetTrigger("T"), m => m.SetTrigger("T"));
    }

    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void Each_condition_kind_gates_its_transition(AnimatorCondition condition, Action<AnimationStateMachine> unmet, Action<AnimationStateMachine> met)
    {
        using var world = new World();
        var (sm, _) = Animated(world, Base().Transition("A", "B", t => t.When(condition).Blend(0f)).Build());
        // Must come before the first step: some conditions hold with the starting values, such as
        // Less("I", 3) with an int that starts at 0, and would fire at once.
        unmet(sm);
        Run(world, 0.2f);
        Assert.True(sm.GetCurrentState(0).IsName("A"));
        met(sm);
        world.Step(0.05f);
        Assert.True(sm.GetCurrentState(0).IsName("B"), $"{condition} did not fire");
    }

    [Fact]
    public void Exit_time_below_one_recurs_each_pass_and_from_one_on_stays_reached()
    {
        using var world = new World();
        var c = Base()
            .Transition("A", "B", t => t.ExitTime(0.75f).If("B").Blend(0f))
            .Transition("C", "A", t => t.ExitTime(2f).Blend(0f))
            .Build();
        var (sm, _) = Animated(world, c);

        // The bool turns true after the 0.75 point of the first pass: the transition waits for the next pass.
        Run(world, 0.8f);
        // At 0.8 the exit point of this pass is already gone. At 1.7 the bool has been true for
        // 0.9 s and still nothing fires; crossing 1.75 lets the transition go.
        sm.SetBool("B", true);
        Run(world, 0.9f); // normalized time 1.7
        Assert.Equal("A", sm.GetCurrentState(0).Name);
        Run(world, 0.1f); // crosses 1.75
        Assert.Equal("B", sm.GetCurrentState(0).Name);

        // An exit time of 2 is reached once; with no conditions the state leaves right there.
        sm.SetBool("B", false);
        // Play starts C from time 0, so 1.9 s stays short of the exit time and the next 0.15 s
        // brings it to 2.05.
        sm.Play("C");
        Run(world, 1.9f);
        Assert.Equal("C", sm.GetCurrentState(0).Name);
        Run(world, 0.15f);
        Assert.Equal("A", sm.GetCurrentState(0).Name);
    }

    [Fact]
    public void Exit_time_of_a_clip_that_does_not_loop_is_met_after_its_end()
    {
        using var world = new World();
        var once = new AnimationClip("Once", 0.5f, loop: false);
        var c = new ControllerBuilder("Attack").Bool("done")
            .State("Attack", once).State("Idle", loop1)
            .Transition("Attack", "Idle", t => t.ExitTime(1f).If("done").Blend(0f))
            .Build();
        var (sm, _) = Animated(world, c);
        // 1.25 s / 0.5 s = 2.5. The exit time of 1 was passed long before "done" turns true, yet
        // the next step leaves: unlike 0.75 in the test above, it need not be crossed anew.
        Run(world, 1.25f); // 2.5 passes of a clip that holds its last frame
        Assert.Equal("Attack", sm.GetCurrentState(0).Name);
        Assert.Equal(2.5f, sm.GetCurrentState(0).NormalizedTime, 3);
        sm.SetBool("done", true);
        world.Step(0.05f);
        Assert.Equal("Idle", sm.GetCurrentState(0).Name);
    }

    [Fact]
    public void Any_state_transitions_come_first_and_respect_the_self_flag()
    {
        using var world = new World();
        var c = Base()
            .Trigger("Hit").Trigger("Again")
            .State("Hurt", loop1).State("Hurt2", loop1)
            .Transition("A", "B", t => t.If("Hit").Blend(0f))
            .AnyState("Hurt", t => t.If("Hit").Blend(0f))
            .AnyState("Hurt2", t => t.If("Again").Blend(0f).CanTransitionToSelf())
            .Build();
        var (sm, _) = Animated(world, c);
        world.Step(0.05f);
        sm.SetTrigger("Hit");
        world.Step(0.05f);
        Assert.Equal("Hurt", sm.GetCurrentState(0).Name);

        // Not allowed to restart itself: time runs on and the trigger stays set.
        Run(world, 0.5f);
        sm.SetTrigger("Hit");
        world.Step(0.05f);
        Assert.Equal("Hurt", sm.GetCurrentState(0).Name);
        Assert.True(sm.GetCurrentState(0).NormalizedTime > 0.5f);
        Assert.True(sm.IsTriggerSet("Hit"));
        // Hit would otherwise still be set when Hurt2 is current, and from there the any-state
        // transition to Hurt is no longer a self transition and could fire.
        sm.ResetTrigger("Hit");

        // Allowed to restart itself: back to the start, trigger consumed.
        sm.SetTrigger("Again");
        world.Step(0.05f);
        Run(world, 0.5f);
        sm.SetTrigger("Again");
        world.Step(0.05f);
        Assert.Equal("Hurt2", sm.GetCurrentState(0).Name);
        // The step that fires the transition does not also advance the restarted state; had it
        // done so, the time would read 0.05.
        Assert.True(sm.GetCurrentState(0).NormalizedTime < 0.01f);
        Assert.False(sm.IsTriggerSet("Again"));
    }

    [Fact]
    public void A_trigger_is_consumed_by_one_transition_and_otherwise_waits()
    {
        using var world = new World();
        var c = Base()
            .Transition("A", "B", t => t.If("B").Blend(0f))
            .Transition("B", "C", t => t.If("T").Blend(0f))
            .Transition("C", "A", t => t.If("T").Blend(0f))
            .Build();
        var (sm, _) = Animated(world, c);

        // Set while no transition of the current state uses it: it waits, set, for one that does.
        sm.SetTrigger("T");
        Run(world, 0.5f);
        Assert.Equal("A", sm.GetCurrentState(0).Name);
        Assert.True(sm.IsTriggerSet("T"));
        // Both conditions are now met along A, B, C, but a step takes one transition only, even
        // with no blend time: the first step reaches B, the second C.
        sm.SetBool("B", true);
        world.Step(0.05f);
        Assert.Equal("B", sm.GetCurrentState(0).Name);
        world.Step(0.05f);
        Assert.Equal("C", sm.GetCurrentState(0).Name);

        // Consumed by B -> C, so C -> A does not fire on it.
        Run(world, 0.5f);
        Assert.Equal("C", sm.GetCurrentState(0).Name);
        Assert.False(sm.IsTriggerSet("T"));

        // A reset before the next step withdraws the trigger, so C to A must not fire.
        sm.SetTrigger("T");
        sm.ResetTrigger("T");
        Run(world, 0.2f);
        Assert.Equal("C", sm.GetCurrentState(0).Name);
    }

    [Fact]
    public void A_blend_keeps_the_source_current_until_it_ends()
    {
        using var world = new World();
        var (sm, _) = Animated(world, Base().Transition("A", "B", t => t.If("T").Blend(0.2f)).Build());
        world.Step(0.05f);
        Assert.False(sm.IsInTransition(0));
        sm.SetTrigger("T");
        // Starts the blend. The source stays current and the target is reported as the next state
        // until 0.2 s have passed; only then does B become current, which the 0.25 s run below
        // covers.
        world.Step(0.05f);
        Assert.True(sm.IsInTransition(0));
        Assert.Equal("A", sm.GetCurrentState(0).Name);
        Assert.Equal("B", sm.GetNextState(0).Name);
        Run(world, 0.25f);
        Assert.False(sm.IsInTransition(0));
        Assert.Equal("B", sm.GetCurrentState(0).Name);
        Assert.Equal("", sm.GetNextState(0).Name);
    }
}
