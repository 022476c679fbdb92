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
    /// <summary>A minute of walking and fighting before measuring: the packs met so far are in tow.</summary>
    private const int WarmUpFrames = 3600;
    private const float NearbyMetres = 30f;

    public IEnumerable<BenchResult> Run(BenchOptions options) => Rows(options.Quick ? 900 : 3600);

    private static IEnumerable<BenchResult> Rows(int frames)
    {
        var mean = new Dictionary<int, double>();
        // A fight nobody records first: the rows measure optimised code, not the runtime's first tiers.
        Fight(50, 600, null, warmUp: 600);
        // The 0 row plays back the 50 row's input, so the two differ only by the creatures.
        var tape = new InputTape(WarmUpFrames + frames);
        var rows = new List<BenchResult>();
        foreach (int n in new[] { 50, 0, 200 })
        {
            var (row, ms) = Fight(n, frames, tape);
            mean[n] = ms;
            if (n == 200)
            {
                double first = (mean[50] - mean[0]) * 1000.0 / 50, then = (mean[200] - mean[50]) * 1000.0 / 150;
                row = row with { note = row.note + $"; median frame cost per creature {first:0.0} µs (0→50), {then:0.0} µs (50→200)" };
            }
            rows.Add(row);
        }
        return rows.OrderBy(r => r.n);
    }

    private static (BenchResult row, double meanMs) Fight(int creatures, int frames, InputTape? tape, int warmUp = WarmUpFrames)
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
        // The island's own creatures leave, so a row's n is every creature there is; the 0 row walks
        // the 50 row's tour, so the two differ only by the creatures.
        int own = RemoveIslandCreatures(world);
        var (packSize, spread, centres, spawned) = Spawn(world, player, Math.Max(creatures, 50), creatures > 0);
        foreach (var c in spawned)
        {
            var h = c.GetComponent<HealthManager>()!;
            h.cannotDie = true;
            h.hitSmall.AddListener(() => struck++);
            h.hitLarge.AddListener(() => struck++);
        }
        var tour = Tour(world, centres, player.Transform.Position);
        // Set down a short walk from the first pack, so the fight starts within the warm-up.
        var start = tour[0] + new Vector3(9f, 0f, 0f);
        if (world.Navigation.SamplePosition(start, 6f, out var ground)) player.Transform.Position = ground + new Vector3(0f, 0.1f, 0f);
        var driver = new FightingPlayer(world, player, tour, spawned);
        bool replay = creatures == 0 && tape != null;
        if (creatures == 50) driver.Tape = tape;
        int frame = 0;
        void Act()
        {
            if (replay) tape!.Play(world, frame);
            else driver.Act(Dt);
            frame++;
        }

        var brains = new List<AIBehabiourScript>();
        var scripted = new List<EnemyBehaviourScript>();
        foreach (var c in spawned)
        {
            if (c.GetComponent<AIBehabiourScript>() is { } ai) brains.Add(ai);
            else if (c.GetComponent<EnemyBehaviourScript>() is { } e) scripted.Add(e);
        }

        for (int i = 0; i < warmUp; i++) { Act(); world.Step(Dt); }

        var samples = new double[frames];
        double total = 0;
        int seconds = frames / 60;
        var engagedPerSecond = new int[Math.Max(1, seconds)];
        long chasing = 0, attacking = 0, nearby = 0, nearbyEngaged = 0;
        blows = 0;
        struck = 0;
        int swings0 = driver.Swings, packs0 = driver.PacksReached;
        int gen0 = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        long alloc0 = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            Act();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            samples[i] = ms;
            total += ms;
            int chase = 0, attack = 0;
            var at = player.Transform.Position;
            for (int k = 0; k < brains.Count; k++)
            {
                var s = brains[k].AIState;
                bool hunting = s == AIBehabiourScript.Alert, striking = s == AIBehabiourScript.Attacking;
                if (hunting) chase++;
                else if (striking) attack++;
                Near(brains[k].Transform.Position, hunting || striking);
            }
            for (int k = 0; k < scripted.Count; k++)
            {
                var s = scripted[k].currentState;
                bool hunting = s == EnemyBehaviourScript.States.Following, striking = s == EnemyBehaviourScript.States.Attacking;
                if (hunting) chase++;
                else if (striking) attack++;
                Near(scripted[k].Transform.Position, hunting || striking);
            }
            void Near(Vector3 p, bool engaged)
            {
                if (Vector3.DistanceSquared(p, at) > NearbyMetres * NearbyMetres) return;
                nearby++;
                if (engaged) nearbyEngaged++;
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
        if (creatures == 0) note = $"the 50 row's input played back without creatures (the island's own {own} taken out in every row), {collections * 3600.0 / frames:0.#} GC/min";
        else
        {
            double engaged = (chasing + attacking) / (double)frames;
            double leastSecond = engagedPerSecond.Min() / 60.0;
            note = $"engaged {engaged:0.#} of {creatures} ({100 * engaged / creatures:0}%; least in any second {leastSecond:0.#}): " +
                   $"{chasing / (double)frames:0.#} chasing, {attacking / (double)frames:0.#} attacking; " +
                   $"{100.0 * nearbyEngaged / Math.Max(1, nearby):0}% of the {nearby / (double)frames:0.#} within {NearbyMetres:0} m engaged; " +
                   $"{blows / runSeconds:0.#} blows/s on the player, {struck / runSeconds:0.#} blows/s by it ({(driver.Swings - swings0) / runSeconds:0.#} swings/s), " +
                   $"{driver.PacksReached - packs0} packs reached, packs of {packSize} within {spread:0.#} m, {collections * 3600.0 / frames:0.#} GC/min";
        }
        var row = new BenchResult("island.fight", creatures, Measure.Pct(samples, 0.5), Measure.Pct(samples, 0.95), "ms", allocPerFrame)
        {
            p99 = Measure.Pct(samples, 0.99),
            note = note,
        };
        return (row, Measure.Pct(samples, 0.5));
    }

    private static int RemoveIslandCreatures(World world)
    {
        var brains = new List<AIBehabiourScript>();
        var scripted = new List<EnemyBehaviourScript>();
        world.FindComponents(brains, includeInactive: true);
        world.FindComponents(scripted, includeInactive: true);
        foreach (var b in brains) world.Remove(b.SceneObject);
        foreach (var e in scripted) world.Remove(e.SceneObject);
        world.Step(Dt);
        return brains.Count + scripted.Count;
    }

    /// <summary>
    /// Pack centres in walking order: each next the one the shortest walk away among the few nearest
    /// as the crow flies (a river or a ridge can make the nearest a long way round), from where the player starts.
    /// </summary>
    private static List<Vector3> Tour(World world, List<Vector3> centres, Vector3 from)
    {
        var left = new List<Vector3>(centres);
        var tour = new List<Vector3>(centres.Count);
        var path = new Shadeborn.Engine.Navigation.NavPath(256);
        var at = from;
        while (left.Count > 0)
        {
            var near = left.OrderBy(c => Vector3.DistanceSquared(c, at)).Take(5).ToList();
            var best = near[0];
            float bestLength = float.MaxValue;
            foreach (var c in near)
            {
                bool walkable = world.Navigation.CalculatePath(at, c, path) && path.Status == Shadeborn.Engine.Navigation.NavPathStatus.Complete;
                float length = walkable ? path.Length : 10f * Vector3.Distance(at, c);
                if (length < bestLength) { bestLength = length; best = c; }
            }
            at = best;
            tour.Add(at);
            left.Remove(at);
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
