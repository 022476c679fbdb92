using System.Numerics;
using Shadeborn.Bot.Seeing;

namespace Shadeborn.Bot.Behaviours;

/// <summary>
/// Follows the wisp to the chapter's objective: walks after the wisp while it leads the way, and
/// once it waits at the objective (or the objective is close), walks onto the spot itself. The map
/// shows where the objective lies, so a wisp still hovering at the last chapter's spot (or none at
/// all) does not mislead: then the bot walks to the spot on the map.
/// </summary>
public sealed class FollowWisp : IBehaviour
{
    /// <summary>How far the wisp's objective may lie from the one on the map and still be taken as the same.</summary>
    public const float SameObjective = 12f;
    private const float KeepBehind = 2.5f, CloseToObjective = 10f;

    private readonly Vector3 onTheMap;
    private readonly float arrive;
    private readonly double timeout;
    private readonly Walker walker = new();
    private double? started;

    public FollowWisp(Vector3 onTheMap, float arrive, string what, double timeout = 300)
    {
        this.onTheMap = onTheMap;
        this.arrive = arrive;
        this.timeout = timeout;
        Name = what;
    }

    public string Name { get; }

    /// <summary>Frames spent walking after the wisp rather than to the spot.</summary>
    public int FramesBehindWisp { get; private set; }

    public BehaviourStatus Step(BotContext c)
    {
        started ??= c.Now;
        var seen = c.Seen;
        if (seen.Dead || c.Now - started > timeout || walker.Stuck >= WalkTo.GiveUpAfterStuck)
        {
            c.Hands.ReleaseStick();
            return BehaviourStatus.Failed;
        }
        var objective = onTheMap;
        bool wispLeads = false;
        if (seen.GuideTarget is Vector3 t && Flat.Distance(t, onTheMap) <= SameObjective)
        {
            objective = t;
            // The wisp is followed while it is ahead on the way; one that has turned back, or that
            // waits at the water's edge it cannot cross, is passed by.
            float mine = Flat.Distance(seen.Position, objective);
            wispLeads = seen.GuideState is "Leading" && seen.GuidePosition is Vector3 w
                && mine > CloseToObjective && Flat.Distance(w, objective) > CloseToObjective && Flat.Distance(w, objective) < mine;
        }
        if (Flat.Distance(seen.Position, objective) <= arrive)
        {
            c.Hands.ReleaseStick();
            return BehaviourStatus.Succeeded;
        }
        if (wispLeads)
        {
            FramesBehindWisp++;
            // Right behind the wisp it slows and waits; stay a step back rather than run through it.
            if (Flat.Distance(seen.Position, seen.GuidePosition!.Value) <= KeepBehind) walker.Pause(c);
            else walker.Steer(c, seen.GuidePosition.Value);
        }
        else walker.Steer(c, objective);
        return BehaviourStatus.Running;
    }
}
