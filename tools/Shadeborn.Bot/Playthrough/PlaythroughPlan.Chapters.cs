using System.Numerics;
using Shadeborn.Bot.Behaviours;
using Shadeborn.Bot.Seeing;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Bot.Playthrough;

public sealed partial class PlaythroughPlan
{
    private const int ResourceGoal = 5;
    private const float HealBelow = 0.35f;

    private const float BowFrom = 10f, SwordWithin = 3.5f;
    private double nextWeaponChange;

    /// <summary>The bow from the chest (once unlocked) opens each fight from a distance...</summary>
    private IBehaviour? BowForTheOpening(BotContext c)
    {
        var seen = c.Seen;
        if (seen.Weapon == "Bow" || !BowUnlocked(seen) || c.Now < nextWeaponChange) return null;
        if (seen.Nearest(x => x.Hostile, BowFrom) != null) return null;
        nextWeaponChange = c.Now + 3;
        return new ChooseWeapon("Bow");
    }

    /// <summary>...and the sword finishes it once the enemy is close.</summary>
    private IBehaviour? SwordUpClose(BotContext c)
    {
        var seen = c.Seen;
        if (seen.Weapon != "Bow" || c.Now < nextWeaponChange) return null;
        if (seen.Nearest(x => x.Hostile, SwordWithin) == null) return null;
        nextWeaponChange = c.Now + 3;
        return new ChooseWeapon("Sword");
    }

    private static bool BowUnlocked(Observation seen)
    {
        foreach (var n in seen.Notifications)
            if (n.Heading == "Weapon Unlocked" && n.Text.EndsWith(" Bow", StringComparison.Ordinal)) return true;
        return seen.Chapter > 4;
    }

    /// <summary>What the chapter on screen asks for next.</summary>
    private IBehaviour Chapter(BotContext c, int chapter)
    {
        var seen = c.Seen;
        var layout = c.Map.Layout;
        switch (chapter)
        {
            case 1:
                return FollowWisp(c, layout.Altar.Position, "follow the wisp to the altar", arrive: 1.2f);
            case 2:
                return HuntNear(c, x => x.Name.StartsWith("Boar", StringComparison.Ordinal), "the boars of the forest", Guided(c) ?? layout.Zone(IslandNames.WestForest).Center);
            case 3:
                foreach (var item in new[] { "Wood", "Stone" })
                {
                    if (seen.Carried(item) >= ResourceGoal) continue;
                    foreach (var spot in c.Map.Resources(item, seen.Position))
                    {
                        if (!harvested.Add(spot)) continue;
                        return new Harvest(spot, item);
                    }
                }
                return FollowWisp(c, layout.Campfire.Position, "walk into the campfire", arrive: 0.8f);
            case 4:
                return FollowWisp(c, layout.BowChest.Position, "open the chest in the ruins", arrive: 0.8f);
            case 5:
                if (BowForTheOpening(c) is { } bow) return bow;
                return HuntNear(c, x => x.Tag == "Enemy", "the skeleton camp", layout.SkeletonCamp.Position);
            default:
                if (BowForTheOpening(c) is { } opening) return opening;
                // The map shows the sandbar out to the islet: wade along it rather than through the deep water.
                var bar = layout.Sandbar;
                if (Flat.Distance(seen.Position, layout.SunkenShrine.Position) > Flat.Distance(bar.To, layout.SunkenShrine.Position) + 4f)
                    return new Legs("wade the sandbar to the islet",
                        new WalkTo(bar.From, 2f, 240, "walk to the sandbar"),
                        new WalkTo(bar.To, 1.5f, 60, "wade along the sandbar"),
                        FollowWisp(c, layout.SunkenShrine.Position, "reach the sunken shrine", arrive: 0.8f));
                return FollowWisp(c, layout.SunkenShrine.Position, "reach the sunken shrine", arrive: 0.8f);
        }
    }

    /// <summary>Where the wisp shows the way: the spot it leads to once it is seen, else where it hovers.</summary>
    private static Vector3? Guided(BotContext c) => c.Seen.GuideTarget ?? c.Seen.GuidePosition;

    private static IBehaviour FollowWisp(BotContext c, Vector3 onTheMap, string what, float arrive) =>
        new FollowWisp(onTheMap, arrive, what);

    /// <summary>Fights the creature nearest to a place (the camp, the forest) that passes the filter.</summary>
    private static IBehaviour HuntNear(BotContext c, Func<CreatureSeen, bool> which, string what, Vector3 around)
    {
        var seen = c.Seen;
        CreatureSeen? best = null;
        float bestDistance = float.MaxValue;
        foreach (var x in seen.Creatures)
        {
            if (!x.Alive || !which(x)) continue;
            float d = Flat.Distance(x.Position, around) + 0.5f * Flat.Distance(x.Position, seen.Position);
            if (d < bestDistance) { bestDistance = d; best = x; }
        }
        if (best == null) return new WalkTo(around, 4f, 120, $"look for {what}");
        var name = best.Name;
        return new Fight(x => x.Name == name, $"{name} ({what})", searchRadius: 400f, fleeBelow: HealBelow);
    }

    /// <summary>Heals when hurt and nothing is near; shelters when the sun burns.</summary>
    private IBehaviour? Recover(BotContext c)
    {
        var seen = c.Seen;
        // Hurt: break off and run for the altar, whatever is near (a sprint outruns most of it).
        if (seen.HealthFraction < HealBelow)
            return Rest(c, "heal at the altar");
        if (seen.Burning == true)
        {
            if (Flat.Distance(seen.Position, c.Map.Layout.Altar.Position) < 60f) return Rest(c, "rest out the noon at the altar");
            var shade = c.Map.NearestShade(seen.Position);
            return new Legs("shelter in the shade",
                new WalkTo(shade, 1.5f, 60, "into the shade"),
                new WaitFor(30, x => x.Seen.Burning != true && x.Seen.InSun != true, "wait in the shade"));
        }
        return null;
    }

    private static IBehaviour Rest(BotContext c, string why) => new RestAtAltar(c.Map.Layout.Altar.Position, why);
}
