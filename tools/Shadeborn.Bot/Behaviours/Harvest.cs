using System.Numerics;
using Shadeborn.Bot.Acting;
using Shadeborn.Bot.Seeing;
using Shadeborn.Engine.Input;

namespace Shadeborn.Bot.Behaviours;

/// <summary>
/// Walks up to a tree or a rock, turns to face it and strikes it until what it drops has reached the
/// inventory bar (the count of <c>item</c> goes up), or gives up on it after a while.
/// </summary>
public sealed class Harvest : IBehaviour
{
    private const float StrikeFrom = 1.6f;
    private const double StrikeEvery = 0.3, Patience = 14, FaceFor = 0.25;

    private readonly Vector3 at;
    private readonly string item;
    private readonly Walker walker = new();
    private double? started, strikingSince;
    private double nextStrike;
    private int before = -1;

    public Harvest(Vector3 at, string item)
    {
        this.at = at;
        this.item = item;
        Name = $"harvest {item} at {Walker.Fmt(at)}";
    }

    public string Name { get; }

    public BehaviourStatus Step(BotContext c)
    {
        started ??= c.Now;
        var seen = c.Seen;
        if (before < 0) before = seen.Carried(item);
        if (seen.Dead || c.Now - started > 60) return Stop(c, BehaviourStatus.Failed);
        if (seen.Carried(item) > before) return Stop(c, BehaviourStatus.Succeeded);
        float d = Flat.Distance(seen.Position, at);
        if (strikingSince == null && d > StrikeFrom)
        {
            walker.Steer(c, at);
            if (walker.Stuck >= 6) return Stop(c, BehaviourStatus.Failed);
            return BehaviourStatus.Running;
        }
        strikingSince ??= c.Now;
        if (c.Now - strikingSince < FaceFor)
        {
            // A short push towards the trunk turns the character to face it.
            c.Hands.Stick = Steering.StickTowards(seen.Position, at, seen.CameraOffset) * 0.3f;
            return BehaviourStatus.Running;
        }
        c.Hands.ReleaseStick();
        if (c.Now - strikingSince > Patience) return Stop(c, BehaviourStatus.Failed);
        if (c.Now >= nextStrike)
        {
            c.Hands.Tap(Key.E);
            nextStrike = c.Now + StrikeEvery;
        }
        return BehaviourStatus.Running;
    }

    private BehaviourStatus Stop(BotContext c, BehaviourStatus status)
    {
        c.Hands.ReleaseStick();
        return status;
    }
}
