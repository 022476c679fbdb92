/*
 * Checks how an AnimationStateMachine keeps time and state: speed parameters, controller and
 * override swaps, template copies, clock modes, and direct jumps with bad input. Each test builds
 * a controller in code, attaches it to an object in its own World, advances that world with Run or
 * Step, then reads normalized time, parameters and event calls back from the machine. Normalized
 * time counts passes of the clip, so 1.55 is just past the middle of the second pass.
 * AssertRotation, at the end, also serves the pose tests of this namespace.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using static Shadeborn.Tests.Animation.AnimationFixture;

namespace Shadeborn.Tests.Animation;

public class PlaybackTests
{
    [Fact]
    public void The_speed_multiplier_parameter_scales_time_and_length()
    {
        using var world = new World();
        var clip = new AnimationClip("Attack", 1f, loop: false);
        // The state's own speed and its speed parameter multiply, and Length shrinks by the same
        // factor. Attack after 1 s: 1 s clip / (0.5 × 4) = 0.5 s a pass, so normalized time 2. It
        // passes 1 although the clip does not loop, because time keeps counting after the end.
        // Walk: 2 s / 0.5 = 4 s a pass, so 1 s gives 0.25.
        var c = new ControllerBuilder("P").Float("attackSpeed", 1f).Float("locomotion animation speed factor", 1f)
            .State("Attack", clip, speed: 0.5f, speedParameter: "attackSpeed")
            .Layer("Legs").State("Walk", new AnimationClip("Walk", 2f, loop: true), speedParameter: "locomotion animation speed factor")
            .Build();
        var (sm, _) = Animated(world, c);
        sm.SetFloat("attackSpeed", 4f);                        // 0.5 × 4 = 2 passes a second
        sm.SetFloat("locomotion animation speed factor", 0.5f); // a 2 s clip at half speed: 4 s a pass
        Run(world, 1f);
        var attack = sm.GetCurrentState(0);
        Assert.Equal(2f, attack.NormalizedTime, 3);
        Assert.Equal(0.5f, attack.Length, 3);
        Assert.False(attack.Loop);
        Assert.Equal(0.25f, sm.GetCurrentState(1).NormalizedTime, 3);
        Assert.Equal(4f, sm.GetCurrentState(1).Length, 3);
        // A state on a further layer answers to its name with the layer's name in front.
        Assert.True(sm.GetCurrentState(1).IsName("Legs.Walk"));

        sm.Speed = 0f; // overall speed stops every layer
        Run(world, 0.5f);
        Assert.Equal(2f, sm.GetCurrentState(0).NormalizedTime, 3);
    }

    [Fact]
    public void Swapping_the_controller_keeps_shared_parameters_and_restarts_in_the_default_state()
    {
        using var world = new World();
        var clip = new AnimationClip("Any", 1f, loop: true);
        var sword = new ControllerBuilder("Sword").Float("Speed").Bool("inCombat").Int("Combo").Trigger("attack")
            .State("Locomotion", clip).State("Attack", clip)
            .Transition("Locomotion", "Attack", When.If("attack"))
            .Build();
        // The parameters differ from the sword's on purpose: inCombat changes from bool to int,
        // and Combo has a default of 7, so reading 3 after the swap proves the value was carried
        // over and not reset.
        var bow = new ControllerBuilder("Bow").Float("Speed").Int("inCombat").Int("Combo", 7).Trigger("attack")
            .State("Combat Locomotion", clip).State("Locomotion", clip).Default("Locomotion")
            .Build();
        var (sm, _) = Animated(world, sword);
        sm.SetFloat("Speed", 0.6f);
        sm.SetBool("inCombat", true);
        sm.SetInteger("Combo", 3);
        // Moves the sword to Attack, a state the bow lacks, so that the swap cannot pass by simply
        // keeping the current state.
        sm.SetTrigger("attack");
        Run(world, 0.5f);
        Assert.Equal("Attack", sm.GetCurrentState(0).Name);

        // The checks below run without a step between, so the setter itself must do the whole
        // switch: state, time and parameters.
        sm.Controller = bow;
        Assert.Equal("Locomotion", sm.GetCurrentState(0).Name);
        Assert.Equal(0f, sm.GetCurrentState(0).NormalizedTime);
        Assert.False(sm.IsInTransition(0));
        Assert.Equal(0.6f, sm.GetFloat("Speed"));
        Assert.Equal(3, sm.GetInteger("Combo"));
        Assert.Equal(0, sm.GetInteger("inCombat")); // a bool before, an int now: starts at its default

        // Giving it the controller it already runs changes nothing.
        Run(world, 0.3f);
        sm.Controller = bow;
        Assert.Equal(0.3f, sm.GetCurrentState(0).NormalizedTime, 3);
    }

    [Fact]
    public void Overrides_swap_the_clips_but_keep_the_playback()
    {
        using var world = new World();
        var o = world.CreateObject("Actor");
        var arm = world.CreateObject("Arm", o.Transform);
        // Event times are fractions of a pass, not seconds: 0.5 is half a second into this clip
        // but a full second into the two-second one below. A single rotation key holds for the
        // whole clip, so the arm's angle, 10° or 80°, tells which clip is writing the pose.
        var swing = new AnimationClip("Swing", 1f, loop: true).AddEvent(0.5f, "Hit");
        swing.Bone("Arm").Rotation(0f, new Vector3(0, 10, 0));
        var heavy = new AnimationClip("Heavy Swing", 2f, loop: true).AddEvent(0.5f, "Swing");
        heavy.Bone("Arm").Rotation(0f, new Vector3(0, 80, 0));
        var c = new ControllerBuilder("Player").State("Attack", swing).Build();
        var probe = o.AddComponent<EventProbe>();
        var sm = o.AddComponent<AnimationStateMachine>(m => m.Controller = c);

        Run(world, 0.6f);
        Assert.Equal(new[] { "Hit" }, probe.Calls);
        AssertRotation(new Vector3(0, 10, 0), arm.Transform.LocalRotation);

        // Overrides find the clip to replace by its name, here "Swing", the clip of the Attack
        // state.
        var axe = new AnimationOverrides("Axe").Set("Swing", heavy);
        sm.Use(axe);
        Assert.Equal(0.6f, sm.GetCurrentState(0).NormalizedTime, 3); // same state, same time
        Assert.Equal(2f, sm.GetCurrentState(0).Length, 3);
        // 1.9 s of a 2 s clip adds 0.95 passes to 0.6. Only the 1.5 mark is crossed on the way, so
        // the new event is expected once, and "Hit" must not come again.
        Run(world, 1.9f); // 0.6 -> 1.55: the new clip's event at 1.5
        Assert.Equal(new[] { "Hit", "Swing" }, probe.Calls);
        AssertRotation(new Vector3(0, 80, 0), arm.Transform.LocalRotation);

        // A whole controller drops the overrides.
        sm.Use(c);
        Assert.Null(sm.Overrides);
        Run(world, 0.1f);
        AssertRotation(new Vector3(0, 10, 0), arm.Transform.LocalRotation);

        // Overrides that name their controller switch to it first.
        var other = new ControllerBuilder("Other").State("Idle", swing).Build();
        sm.Use(new AnimationOverrides("Set", other).Set("Swing", heavy));
        Assert.Same(other, sm.Controller);
        Assert.Equal("Idle", sm.GetCurrentState(0).Name);
    }

    [Fact]
    public void Copies_of_a_template_play_independently()
    {
        using var world = new World();
        var clip = new AnimationClip("C", 1f, loop: true);
        var c = new ControllerBuilder("Boar").Float("Speed").State("locomotion", clip).Build();
        var template = world.CreateTemplate("Boar");
        var tsm = template.AddComponent<AnimationStateMachine>(m => m.Controller = c);
        // Set on the template's machine so that the copies can be seen to start from its current
        // value, not from the controller's default.
        tsm.SetFloat("Speed", 2f);

        var a = world.Copy(template, Vector3.Zero, Quaternion.Identity).GetComponent<AnimationStateMachine>()!;
        // Only the first copy lives through this half second. After the shared 0.05 s step it
        // stands at 0.55 and the later copy at 0.05.
        Run(world, 0.5f);
        var b = world.Copy(template, Vector3.Zero, Quaternion.Identity).GetComponent<AnimationStateMachine>()!;
        a.SetFloat("Speed", 5f);
        world.Step(0.05f);
        // Three machines exist, but the template's is not counted among the playing ones, and its
        // time stays at 0 below.
        Assert.Equal(2, world.Animation.Count);
        Assert.Equal(0.55f, a.GetCurrentState(0).NormalizedTime, 3);
        Assert.Equal(0.05f, b.GetCurrentState(0).NormalizedTime, 3);
        Assert.Equal(2f, b.GetFloat("Speed"));
        Assert.Equal(2f, tsm.GetFloat("Speed"));
        Assert.Equal(0f, tsm.GetCurrentState(0).NormalizedTime);
    }

    [Fact]
    public void Real_time_machines_play_while_the_game_clock_is_stopped_and_disabled_ones_pause()
    {
        using var world = new World();
        var clip = new AnimationClip("Panel", 1f, loop: false);
        var c = new ControllerBuilder("Panel").Bool("AnimateIn").State("Hidden", clip).Build();
        var (game, _) = Animated(world, c, "World");
        var (panel, _) = Animated(world, c, "Panel");
        panel.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        world.ClockSpeed = 0f;
        Run(world, 0.5f);
        Assert.Equal(0f, game.GetCurrentState(0).NormalizedTime);
        Assert.Equal(0.5f, panel.GetCurrentState(0).NormalizedTime, 3);

        // The time spent disabled is not made up later: 0.5 before, 0.5 after, then 0.25 s more
        // gives 0.75 and not 1.25.
        panel.Enabled = false;
        Run(world, 0.5f);
        Assert.Equal(0.5f, panel.GetCurrentState(0).NormalizedTime, 3);
        panel.Enabled = true;
        Run(world, 0.25f);
        Assert.Equal(0.75f, panel.GetCurrentState(0).NormalizedTime, 3);
    }

    [Fact]
    public void Play_jumps_to_a_state_and_unknown_names_are_logged_once_and_ignored()
    {
        using var world = new World();
        // The log is static and shared by all tests, so it is emptied first; otherwise lines left
        // by an earlier test would upset the Assert.Single counts below.
        Log.EchoToStderr = false;
        Log.Reset();
        var clip = new AnimationClip("C", 1f, loop: true);
        var c = new ControllerBuilder("P").Float("Speed").Bool("Dead")
            .State("A", clip).State("B", clip).Transition("A", "B", t => t.If("Dead").Blend(0.5f))
            .Build();
        var (sm, _) = Animated(world, c);
        sm.SetBool("Dead", true);
        world.Step(0.05f);
        Assert.True(sm.IsInTransition(0));
        // Play ends the running blend at once and sets the time, without a step. "Dead" is still
        // true, so a step added after this line could start the blend to B again and break the
        // later check for state A.
        sm.Play("A", 0, 0.5f);
        Assert.False(sm.IsInTransition(0));
        Assert.Equal(0.5f, sm.GetCurrentState(0).NormalizedTime);

        // A known good value; the wrong-kind and NaN writes below must leave it at 0.3.
        sm.SetFloat("Speed", 0.3f);
        sm.SetFloat("Nope", 1f);
        sm.SetFloat("Nope", 2f);
        sm.SetInteger("Speed", 4);   // wrong kind
        sm.SetFloat("Speed", float.NaN);
        sm.Play("Missing");
        Assert.Equal(0.3f, sm.GetFloat("Speed"));
        Assert.Equal(0f, sm.GetFloat("Nope"));
        Assert.Equal("A", sm.GetCurrentState(0).Name);
        Assert.Single(Log.Lines, l => l.Contains("'Nope'"));
        Assert.Single(Log.Lines, l => l.Contains("is a Float, not a Int"));
        Assert.Single(Log.Lines, l => l.Contains("'Missing'"));
        // Unknown names and wrong kinds are only logged, whereas a negative speed or a layer index
        // out of range throws. This controller has one layer, so 1 is the first bad index.
        Assert.Throws<ArgumentOutOfRangeException>(() => sm.Speed = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => sm.GetCurrentState(1));
    }

    /// <summary>
    /// Compares by the angle between the two rotations with a tolerance of 0.05°, so small rounding
    /// errors from sampling and blending do not fail a test.
    /// </summary>
    internal static void AssertRotation(Vector3 expectedEuler, Quaternion actual)
    {
        var expected = Mathx.Euler(expectedEuler);
        float angle = Mathx.Angle(expected, actual);
        Assert.True(angle < 0.05f, $"rotation off by {angle}°");
    }
}
