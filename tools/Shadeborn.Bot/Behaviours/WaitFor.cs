/*
 * Holds the stick released on each step and measures time from the first step, not from
 * construction, so a wait queued early still runs its full length.
 */
namespace Shadeborn.Bot.Behaviours;

/// <summary>Stands still for a while of real time, or until a condition holds.</summary>
public sealed class WaitFor : IBehaviour
{
    private readonly double seconds;
    private readonly Func<BotContext, bool>? until;
    private double? started;

    public WaitFor(double seconds, Func<BotContext, bool>? until = null, string? why = null)
    {
        this.seconds = seconds;
        this.until = until;
        Name = why ?? $"wait {seconds:0.#} s";
    }

    public string Name { get; }

    public BehaviourStatus Step(BotContext c)
    {
        started ??= c.Now;
        c.Hands.ReleaseStick();
        if (until != null && until(c)) return BehaviourStatus.Succeeded;
        // Running out of time is success for a plain wait but failure when a condition was given;
        // the condition is tested first, so it still wins on the last step.
        if (c.Now - started >= seconds) return until == null ? BehaviourStatus.Succeeded : BehaviourStatus.Failed;
        return BehaviourStatus.Running;
    }
}
