/*
 * Fills Creatures with spawn points and patrol routes, in one pass of Build. Boars, wolves and the
 * companion get positions from Spot, which searches at random near a wished point, while skeletons
 * and goblins walk fixed loops that Rotated shifts so they start apart. Props must be placed
 * before Build runs, since Spot avoids only those the shared Clearance already knows. Random draws
 * come from one Rng in sequence, so adding or reordering a draw changes the later ones.
 */
using System.Numerics;
using Shadeborn.Engine;
using static Shadeborn.Game.Content.Island.IslandBlueprint;

namespace Shadeborn.Game.Content.Island;

/// <summary>Creature spawn points and their patrol routes, region by region.</summary>
internal sealed class CreaturePlanner
{
    /// <summary>
    /// These are chapter numbers, not counts: three boars belong to chapter 2.
    /// </summary>
    public const int ChapterBoars = 2, ChapterSkeletons = 5, ChapterGoblins = 6;

    private static readonly Vector2[] ChapterBoarHomes = [new(-52, -12), new(-64, 6), new(-72, -26)];
    private static readonly Vector2[] OtherBoarHomes = [new(-90, -4), new(-80, 14), new(-60, -42)];
    private static readonly Vector2 WolfDenNorth = new(80, 9);
    private static readonly Vector2 Companion = new(54, -13);

    private readonly Heightfield field;
    private readonly Clearance clearance;
    private readonly Rng rng;

    public CreaturePlanner(Heightfield field, Clearance clearance, Rng rng)
    {
        this.field = field;
        this.clearance = clearance;
        this.rng = rng;
    }

    public List<CreatureSpawn> Creatures { get; } = [];

    public void Build(RuinsBuilder ruins)
    {
        // Numbering runs on across both lists, so the chapter boars are 1 to 3 and the others 4 to
        // 6.
        int boar = 0;
        foreach (var home in ChapterBoarHomes) Boar(home, ++boar, ChapterBoars);
        foreach (var home in OtherBoarHomes) Boar(home, ++boar, 0);

        WolfPack("Quarry Pit Pack", Quarry, 1);
        WolfPack("Quarry Rim Pack", WolfDenNorth, 4);
        Creatures.Add(new CreatureSpawn("Wolf Companion", CreatureKind.WolfCompanion, Spot(Companion, 0, 2), 90f, 0, "Tamed", null));

        // The skeletons walk one loop round the camp, each starting a step further along it.
        var loop = ruins.CampLoop(6f, 6, 0.3f);
        for (int i = 0; i < 4; i++)
        {
            // Integer division gives starts 0, 2, 3 and 5 for i = 0 to 3.
            var route = Rotated(loop, i * 3 / 2 + i % 2);
            Creatures.Add(new CreatureSpawn($"Skeleton {i + 1}", CreatureKind.Skeleton, route[0], 0f, ChapterSkeletons, "Camp",
                new PatrolRoute(PatrolOrder.RoundRobin, true, route)));
        }
        var captain = ruins.CampLoop(2.5f, 3, 0f);
        Creatures.Add(new CreatureSpawn("Skeleton Captain", CreatureKind.SkeletonCaptain, ruins.Camp().Position, RuinsYaw + 180f,
            ChapterSkeletons, "Camp", new PatrolRoute(PatrolOrder.RoundRobin, true, captain)));

        var ring = new List<Vector3>();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            // Six points 60 degrees apart on a circle of radius 7, the first at Plateau + (7, 0).
            // They go straight to the ground without Spot's checks.
            ring.Add(field.Ground(Plateau + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 7f));
        }
        for (int i = 0; i < 4; i++)
        {
            // Starts are 0, 1, 3 and 4, so no two goblins share a first waypoint.
            var route = Rotated(ring, i * 3 / 2);
            Creatures.Add(new CreatureSpawn($"Goblin {i + 1}", CreatureKind.Goblin, route[0], 0f, ChapterGoblins, "Plateau",
                new PatrolRoute(PatrolOrder.RoundRobin, true, route)));
        }
    }

    private void Boar(Vector2 home, int number, int chapter)
    {
        var start = Spot(home, 0f, 3f);
        Creatures.Add(new CreatureSpawn($"Boar {number}", CreatureKind.Boar, start, rng.Range(0f, 360f), chapter,
            chapter == ChapterBoars ? "Hunt" : "Forest", new PatrolRoute(PatrolOrder.Random, true, Waypoints(home, 4, 5f, 10f))));
    }

    private void WolfPack(string group, Vector2 den, int first)
    {
        // The three wolves share this one route object; only their start spots and headings
        // differ.
        var route = new PatrolRoute(PatrolOrder.Random, true, Waypoints(den, 4, 3f, 7f));
        for (int i = 0; i < 3; i++)
            Creatures.Add(new CreatureSpawn($"Wolf {first + i}", CreatureKind.Wolf, Spot(den, 1f, 3f), rng.Range(0f, 360f), 0, group, route));
    }

    private List<Vector3> Waypoints(Vector2 home, int count, float minRadius, float maxRadius)
    {
        var points = new List<Vector3>(count);
        float phase = rng.Range(0f, MathF.Tau);
        for (int i = 0; i < count; i++)
        {
            // Directions are evenly spread from a random phase, 90 degrees apart for four points,
            // so the route surrounds the home.
            var dir = new Vector2(MathF.Cos(phase + i * MathF.Tau / count), MathF.Sin(phase + i * MathF.Tau / count));
            points.Add(Spot(home + dir * rng.Range(minRadius, maxRadius), 0f, 2f));
        }
        return points;
    }

    /// <summary>A free, dry, walkable spot near p; falls back to p itself when none is found.</summary>
    private Vector3 Spot(Vector2 p, float minJitter, float maxJitter)
    {
        for (int attempt = 0; attempt < 40; attempt++)
        {
            // The search disc widens with each attempt: for jitter 1 to 3 its radius grows from
            // 1.02 to 2.97. minJitter is therefore the disc's starting size, not a least distance
            // from p.
            var q = p + rng.InsideUnitCircle() * Shape.Lerp(minJitter, maxJitter, attempt / 40f + 0.01f);
            // IsFree looks only at placed props, so reserved spots and paths do not rule a point
            // out.
            if (field.HeightAt(q.X, q.Y) > 0.5f && field.SlopeAt(q.X, q.Y) < 30f && clearance.IsFree(q, 1.2f)) return field.Ground(q);
        }
        // This point has passed none of the checks above.
        return field.Ground(p);
    }

    private static List<Vector3> Rotated(List<Vector3> loop, int start)
    {
        var r = new List<Vector3>(loop.Count);
        // Wraps past the end: start 5 of six points gives 5, 0, 1, 2, 3, 4. The input list stays
        // unchanged, so each walker can rotate the same loop.
        for (int i = 0; i < loop.Count; i++) r.Add(loop[(start + i) % loop.Count]);
        return r;
    }
}
