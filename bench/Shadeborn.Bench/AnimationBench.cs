/*
 * Times how long the animation system takes to advance n rigged characters by one frame. For each
 * n it builds a fresh world and one controller shared by all characters, runs frames for a fixed
 * time as warm-up, then hands the same frame function to Measure.Micro. Only the animation system
 * is advanced, not the whole world, so the row holds animation cost plus the few parameter writes
 * that drive it.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;

namespace Shadeborn.Bench;

/// <summary>
/// Cost of one animation frame for n characters: a locomotion blend tree, attacks on a trigger with
/// cross-fades, footstep and hit events, and a 12-bone rig written every frame.
/// </summary>
public sealed class AnimationBench : IBenchmark
{
    public string Group => "animation";

    private static readonly string[] boneNames =
        { "Hips", "Spine", "Chest", "Neck", "Head", "ArmL", "ForearmL", "ArmR", "ForearmR", "LegL", "ShinL", "LegR" };

    /// <summary>
    /// Its method names match the event names put on the clips; counting keeps the handlers' own
    /// cost close to nothing.
    /// </summary>
    public sealed class Listener : Component
    {
        public int Calls;
        public void PlayStepSound1() => Calls++;
        public void dealDamage() => Calls++;
    }

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        foreach (int n in new[] { 10, 50, 200 })
        {
            using var world = new World(1);
            var controller = MakeController();
            var machines = new List<AnimationStateMachine>();
            for (int i = 0; i < n; i++) machines.Add(MakeCharacter(world, controller, i));
            int frame = 0;
            void Frame()
            {
                frame++;
                for (int i = 0; i < machines.Count; i++)
                {
                    var m = machines[i];
                    // Swings between 0 and 1, the full span of the blend tree, with i as a phase
                    // offset so the characters sit at different blends in the same frame.
                    m.SetFloat("Speed", 0.5f + 0.5f * MathF.Sin(frame * 0.01f + i));
                    // Triggers one character every 90 frames (1.5 s), staggered by index: with n =
                    // 10 at most one fires in a frame, with n = 200 two or three do.
                    if ((frame + i) % 90 == 0) m.SetTrigger("attack");
                }
                world.Animation.Advance(1f / 60f);
            }
            // Long enough for the tiered JIT to settle before the measured frames.
            var warm = System.Diagnostics.Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 400) Frame();
            // The timed loop above was the warm-up, so Micro adds none. The frame counter runs on
            // from it.
            var (p50, p95, p99, alloc) = Measure.Micro(options.Quick ? 300 : 3000, Frame, warmup: 0);
            yield return new BenchResult("animation.advance", n, p50, p95, "us", alloc) { p99 = p99 };
        }
    }

    private static AnimationController MakeController()
    {
        // Keys start and end at zero with the peak halfway, so a looping clip joins without a
        // jump. Walk, for example, has keys at 0, 0.5 and 1 s with (25, 0, 7.5) in the middle.
        AnimationClip Clip(string name, float length, bool loop, float swing)
        {
            var c = new AnimationClip(name, length, loop);
            foreach (var b in boneNames)
                c.Bone(b).Rotation(0f, Vector3.Zero).Rotation(length * 0.5f, new Vector3(swing, 0, swing * 0.3f)).Rotation(length, Vector3.Zero);
            c.Bone("Hips").Position(0f, Vector3.Zero).Position(length * 0.5f, new Vector3(0, 0.05f, 0)).Position(length, Vector3.Zero);
            return c;
        }
        var idle = Clip("Idle", 2f, true, 3f);
        var walk = Clip("Walk", 1f, true, 25f).AddEvent(0.25f, "PlayStepSound1").AddEvent(0.75f, "PlayStepSound1");
        var run = Clip("Run", 0.6f, true, 45f).AddEvent(0.25f, "PlayStepSound1").AddEvent(0.75f, "PlayStepSound1");
        var attack = Clip("Attack", 0.9f, false, 70f).AddEvent(0.45f, "dealDamage");
        return new ControllerBuilder("Bench").Float("Speed").Float("attackSpeed", 1f).Trigger("attack")
            .State("Locomotion", new BlendTree1D("Speed", (0f, idle), (0.5f, walk), (1f, run)))
            .State("Attack", attack, speedParameter: "attackSpeed")
            .Transition("Locomotion", "Attack", t => t.If("attack").Blend(0.1f))
            .Transition("Attack", "Locomotion", t => t.ExitTime(0.9f).Blend(0.2f))
            .Build();
    }

    private static AnimationStateMachine MakeCharacter(World world, AnimationController controller, int i)
    {
        var root = world.CreateObject("Character " + i);
        var parent = root.Transform;
        foreach (var b in boneNames) parent = world.CreateObject(b, parent).Transform; // one chain: every write dirties the bones below
        root.AddComponent<Listener>();
        // The machine sits on the root beside the Listener, above the bone chain.
        return root.AddComponent<AnimationStateMachine>(m => m.Controller = controller);
    }
}
