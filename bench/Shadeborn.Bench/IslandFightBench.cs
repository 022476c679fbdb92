using System.Diagnostics;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Game;
using Shadeborn.Game.Content.Creatures;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Player;

namespace Shadeborn.Bench;

/// <summary>
/// The island frame with creatures that really fight, headless: n creatures in packs shaped like the
/// island's own (its pack size and spread), the packs spread over the whole island's walkable ground.
/// The player walks from pack to pack and fights at each (<see cref="FightingPlayer"/>); neither the
/// player nor the creatures can die (the designer switch), so the crowd stays n strong and hunts,
/// chases and blows go on for the whole run. The 0 row walks the same tour without the extra
/// creatures, the baseline of the cost per creature. Bytes are counted over every thread.
/// </summary>
public sealed class IslandFightBench : IBenchmark
{
    public string Group => "island.fight";

    private static readonly string[] Kinds = { "Boar", "Wolf", "Skeleton", "Goblin" };
    private const float Dt = 1f / 60f;
    private const int WarmUpFrames = 1800;

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int frames = options.Quick ? 900 : 3600;
        var mean = new Dictionary<int, double>();
        // A fight nobody records first: the rows measure optimised code, not the runtime's first tiers.
        Fight(50, 600, warmUp: 600);
        foreach (int n in new[] { 0, 50, 200 })
        {
            var (row, ms) = Fight(n, frames);
            mean[n] = ms;
            if (n == 200)
            {
                double first = (mean[50] - mean[0]) * 1000.0 / 50, then = (mean[200] - mean[50]) * 1000.0 / 150;
                row = row with { note = row.note + $"; mean frame cost per creature {first:0.0} µs (0→50), {then:0.0} µs (50→200)" };
            }
            yield return row;
        }
    }

    private static (BenchResult row, double meanMs) Fight(int creatures, int frames, int warmUp = WarmUpFrames)
    {
        using var world = new World(1);
        GameBootstrap.Install(world, new RunOptions { Headless = true });
        world.Scenes.LoadNow(GameBootstrap.IslandScene);
        Shadeborn.Game.Content.Story.StoryStep.SkipOpening(world);
        var player = world.FindWithTag("Player") ?? throw new InvalidOperationException("The island has no player.");
        var health = player.GetComponent<HealthManager>() ?? throw new InvalidOperationException("The player has no health.");
        health.cannotDie = true;
        int blows = 0, struck = 0;
        health.hitSmall.AddListener(() => blows++);
        health.hitLarge.AddListener(() => blows++);
        // The 0 row walks the 50 row's tour, so the two differ only by the creatures.
        var (packSize, spread, centres, spawned) = Spawn(world, player, Math.Max(creatures, 50), creatures > 0);
        foreach (var c in spawned)
        {
            var h = c.GetComponent<HealthManager>()!;
            h.cannotDie = true;
            h.hitSmall.AddListener(() => struck++);
            h.hitLarge.AddListener(() => struck++);
        }
        var tour = Tour(centres, player.Transform.Position);
        // Set down a short walk from the first pack, so the fight starts within the warm-up.
        var start = tour[0] + new Vector3(9f, 0f, 0f);
        if (world.Navigation.SamplePosition(start, 6f, out var ground)) player.Transform.Position = ground + new Vector3(0f, 0.1f, 0f);
        var driver = new FightingPlayer(world, player, tour, spawned);

        var brains = new List<AIBehabiourScript>();
        var scripted = new List<EnemyBehaviourScript>();
        foreach (var c in spawned)
        {
            if (c.GetComponent<AIBehabiourScript>() is { } ai) brains.Add(ai);
            else if (c.GetComponent<EnemyBehaviourScript>() is { } e) scripted.Add(e);
        }

        for (int i = 0; i < warmUp; i++) { driver.Act(Dt); world.Step(Dt); }

        var samples = new double[frames];
        double total = 0;
        int seconds = frames / 60;
        var engagedPerSecond = new int[Math.Max(1, seconds)];
        long chasing = 0, attacking = 0;
        blows = 0;
        struck = 0;
        int swings0 = driver.Swings, packs0 = driver.PacksReached;
        int gen0 = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        long alloc0 = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            driver.Act(Dt);
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            samples[i] = ms;
            total += ms;
            int chase = 0, attack = 0;
            for (int k = 0; k < brains.Count; k++)
            {
                var s = brains[k].AIState;
                if (s == AIBehabiourScript.Alert) chase++;
                else if (s == AIBehabiourScript.Attacking) attack++;
            }
            for (int k = 0; k < scripted.Count; k++)
            {
                var s = scripted[k].currentState;
                if (s == EnemyBehaviourScript.States.Following) chase++;
                else if (s == EnemyBehaviourScript.States.Attacking) attack++;
            }
            chasing += chase;
            attacking += attack;
            if (i / 60 < engagedPerSecond.Length) engagedPerSecond[i / 60] += chase + attack;
        }
        double allocPerFrame = (GC.GetTotalAllocatedBytes(precise: true) - alloc0) / (double)frames;
        int collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gen0;
        Array.Sort(samples);
        double runSeconds = frames * Dt;
        string note;
        if (creatures == 0) note = $"the 50 row's tour without its creatures, {collections * 3600.0 / frames:0.#} GC/min";
        else
        {
            double engaged = (chasing + attacking) / (double)frames;
            double leastSecond = engagedPerSecond.Min() / 60.0;
            note = $"engaged {engaged:0.#} of {creatures} ({100 * engaged / creatures:0}%; least in any second {leastSecond:0.#}): " +
                   $"{chasing / (double)frames:0.#} chasing, {attacking / (double)frames:0.#} attacking; " +
                   $"{blows / runSeconds:0.#} blows/s on the player, {struck / runSeconds:0.#} blows/s by it ({(driver.Swings - swings0) / runSeconds:0.#} swings/s), " +
                   $"{driver.PacksReached - packs0} packs reached, packs of {packSize} within {spread:0.#} m, {collections * 3600.0 / frames:0.#} GC/min";
        }
        var row = new BenchResult("island.fight", creatures, Measure.Pct(samples, 0.5), Measure.Pct(samples, 0.95), "ms", allocPerFrame)
        {
            p99 = Measure.Pct(samples, 0.99),
            note = note,
        };
        return (row, total / frames);
    }

    /// <summary>Pack centres in walking order: each next the nearest one not yet visited, from where the player starts.</summary>
    private static List<Vector3> Tour(List<Vector3> centres, Vector3 from)
    {
        var left = new List<Vector3>(centres);
        var tour = new List<Vector3>(centres.Count);
        var at = from;
        while (left.Count > 0)
        {
            int best = 0;
            for (int i = 1; i < left.Count; i++)
                if (Vector3.DistanceSquared(left[i], at) < Vector3.DistanceSquared(left[best], at)) best = i;
            at = left[best];
            tour.Add(at);
            left.RemoveAt(best);
        }
        return tour;
    }

    /// <summary>Places the creatures in packs like the island's own and returns the pack size and spread used.</summary>
    private static (int packSize, float spread, List<Vector3> centres, List<SceneObject> spawned) Spawn(World world, SceneObject player, int count, bool spawn)
    {
        var layout = IslandSceneInfo.instance?.layout ?? throw new InvalidOperationException("The island has no layout.");
        var packs = layout.Creatures.GroupBy(c => c.Group).Where(g => g.Count() > 1).ToList();
        int packSize = Math.Max(2, (int)MathF.Round((float)packs.Average(g => g.Count())));
        float spread = (float)packs.Average(g =>
        {
            var centre = g.Aggregate(Vector3.Zero, (s, c) => s + c.Position) / g.Count();
            return g.Average(c => Vector3.Distance(c.Position, centre));
        });
        var field = layout.Terrain;
        int packCount = (count + packSize - 1) / packSize, placed = 0;
        var centres = new List<Vector3>();
        var spawned = new List<SceneObject>();
        // Pack centres on a low-discrepancy sequence over the terrain, kept where the ground is walkable land.
        for (int k = 1; placed < count && k < 20000; k++)
        {
            var at = new Vector3(field.Origin.X + Halton(k, 2) * field.SizeX, 0f, field.Origin.Z + Halton(k, 3) * field.SizeZ);
            at.Y = field.HeightAt(at.X, at.Z);
            if (at.Y < 1f || !world.Navigation.SamplePosition(at, 2f, out var centre)) continue;
            centres.Add(centre);
            for (int m = 0; m < packSize && placed < count; m++, placed++)
            {
                if (!spawn) continue;
                float angle = m * 2.39996f + k;
                var spot = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * spread;
                if (!world.Navigation.SamplePosition(spot, 3f, out var ground)) ground = centre;
                string kind = Kinds[(k + packCount) % Kinds.Length];
                spawned.Add(CreatureFactory.Create(world, kind, ground, new CreatureOptions { Name = $"Fight {kind} {placed}", Player = player }));
            }
        }
        return (packSize, spread, centres, spawned);
    }

    private static float Halton(int index, int radix)
    {
        float result = 0f, f = 1f / radix;
        for (int i = index; i > 0; i /= radix, f /= radix) result += f * (i % radix);
        return result;
    }
}
