/*
 * Gives animation tests an actor that records its events and a way to move time on. Animated puts
 * the probe and the state machine on the same object, so clip events named after the probe's
 * methods reach it, and Run steps the world in equal frames.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;

namespace Shadeborn.Tests.Animation;

/// <summary>Counts the animation events it receives, by name.</summary>
public sealed class EventProbe : Component
{
    public readonly List<string> Calls = new();
    public void Hit() => Calls.Add(nameof(Hit));
    public void Step() => Calls.Add(nameof(Step));
    public void Swing() => Calls.Add(nameof(Swing));
    public int Count(string name) => Calls.Count(c => c == name);
}

internal static class AnimationFixture
{
    /// <summary>An object carrying a probe and a state machine running <paramref name="controller"/>.</summary>
    public static (AnimationStateMachine sm, EventProbe probe) Animated(World world, AnimationController controller, string name = "Actor")
    {
        var o = world.CreateObject(name);
        var probe = o.AddComponent<EventProbe>();
        var sm = o.AddComponent<AnimationStateMachine>(m => m.Controller = controller);
        return (sm, probe);
    }

    public static void Run(World world, float seconds, float dt = 0.05f)
    {
        // Without rounding, a quotient just under 40 would be cut to 39 frames.
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) world.Step(dt);
    }
}
