using Shadeborn.Bot.Seeing;
using Shadeborn.Engine.Input;

namespace Shadeborn.Bot.Behaviours;

/// <summary>
/// Picks the nearest living creature that passes a filter, closes in along a planned route and
/// presses attack while it is in reach (the character faces what it strikes at), until it is dead.
/// With the bow it keeps its distance and looses arrows. Fails when the player dies, when health runs
/// under <c>fleeBelow</c> (so the caller can retreat and heal), or when nothing is found.
/// </summary>
public sealed class Fight : IBehaviour
{
    private const double MeleeEvery = 0.25, BowEvery = 0.45;

    private readonly Func<CreatureSeen, bool> which;
    private readonly float searchRadius;
    private readonly float fleeBelow;
    private readonly double timeout;
    private readonly Walker walker = new();
    private readonly Spells spells = new();
    private string? targetName;
    private double? started;
    private double nextPress;
    private double lostSince = double.NaN;

    public Fight(Func<CreatureSeen, bool> which, string what, float searchRadius = 80f, float fleeBelow = 0f, double timeout = 120)
    {
        this.which = which;
        this.searchRadius = searchRadius;
        this.fleeBelow = fleeBelow;
        this.timeout = timeout;
        Name = $"fight {what}";
    }

    public string Name { get; }

    /// <summary>The creature being fought, once chosen.</summary>
    public string? Target => targetName;

    /// <summary>Spells cast in this fight.</summary>
    public int SpellsCast => spells.Cast;

    /// <summary>Why the last fight ended without a kill ("dead", "low health", "none", "timeout").</summary>
    public string? Outcome { get; private set; }

    public static bool IsBow(string weapon) => weapon == "Bow";

    public BehaviourStatus Step(BotContext c)
    {
        started ??= c.Now;
        var seen = c.Seen;
        if (seen.Dead) return End(c, "dead");
        if (fleeBelow > 0f && seen.HealthFraction < fleeBelow) return End(c, "low health");
        if (c.Now - started > timeout) return End(c, "timeout");

        CreatureSeen? target = targetName != null ? seen.Find(targetName) : null;
        if (targetName != null && (target == null || !target.Alive))
        {
            // Gone from the list or at zero health: the kill is done.
            c.Hands.ReleaseStick();
            c.Note($"{Name}: {targetName} defeated");
            Outcome = "killed";
            return BehaviourStatus.Succeeded;
        }
        if (target == null)
        {
            target = seen.Nearest(which, searchRadius);
            if (target == null)
            {
                // Creatures can stand just out of the report's sight for a moment: look a little longer.
                if (double.IsNaN(lostSince)) lostSince = c.Now;
                c.Hands.ReleaseStick();
                return c.Now - lostSince > 2.0 ? End(c, "none") : BehaviourStatus.Running;
            }
            targetName = target.Name;
            c.Note($"{Name}: target {target.Name} at {Walker.Fmt(target.Position)}, {Flat.Distance(target.Position, seen.Position):0.0} m");
        }

        bool bow = IsBow(seen.Weapon);
        float reach = bow ? 11f : 2.0f;
        float d = Flat.Distance(seen.Position, target.Position);
        if (spells.MendIfHurt(c)) return BehaviourStatus.Running;
        if (d > reach)
        {
            // Walking at it faces it: the bolt flies where the character looks.
            walker.Steer(c, target.Position);
            if (!bow) spells.BoltAt(c, d);
            return BehaviourStatus.Running;
        }
        c.Hands.ReleaseStick();
        if (!bow && spells.JetAtCrowd(c)) return BehaviourStatus.Running;
        if (c.Now >= nextPress)
        {
            c.Hands.Tap(Key.E);
            nextPress = c.Now + (bow ? BowEvery : MeleeEvery);
        }
        return BehaviourStatus.Running;
    }

    private BehaviourStatus End(BotContext c, string why)
    {
        c.Hands.ReleaseStick();
        Outcome = why;
        c.Note($"{Name}: stopped ({why})");
        return BehaviourStatus.Failed;
    }
}
