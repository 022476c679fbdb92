using System.Numerics;

namespace Shadeborn.Bot.Behaviours;

/// <summary>Walks to a point (fixed, or one that moves, like the wisp) along a planned route, and stops there.</summary>
public sealed class WalkTo : IBehaviour
{
    public const int GiveUpAfterStuck = 12;

    private readonly Func<BotContext, Vector3?> goal;
    private readonly float arrive;
    private readonly double timeout;
    private readonly Walker walker = new();
    private double? started;

    public WalkTo(Vector3 point, float arrive = 2f, double timeout = 240, string? name = null)
        : this(_ => point, arrive, timeout, name ?? $"walk to {Walker.Fmt(point)}") { }

    /// <summary>Walks to wherever <paramref name="goal"/> says each frame; fails once it says null.</summary>
    public WalkTo(Func<BotContext, Vector3?> goal, float arrive, double timeout, string name)
    {
        this.goal = goal;
        this.arrive = arrive;
        this.timeout = timeout;
        Name = name;
    }

    public string Name { get; }

    public BehaviourStatus Step(BotContext c)
    {
        started ??= c.Now;
        if (c.Seen.Dead) return BehaviourStatus.Failed;
        var g = goal(c);
        if (g is not Vector3 target) return BehaviourStatus.Failed;
        if (walker.Steer(c, target) <= arrive)
        {
            c.Hands.ReleaseStick();
            return BehaviourStatus.Succeeded;
        }
        if (walker.Stuck >= GiveUpAfterStuck || c.Now - started > timeout)
        {
            c.Hands.ReleaseStick();
            c.Note($"{Name}: gave up at {Walker.Fmt(c.Seen.Position)}");
            return BehaviourStatus.Failed;
        }
        return BehaviourStatus.Running;
    }
}
