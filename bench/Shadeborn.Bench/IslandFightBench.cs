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
/// island's own (its pack size and spread), the packs spread over the whole island's walkable ground;
/// the player goes from pack to pack and cannot die (the designer switch), so hunts, chases
/// and blows go on for the whole run. Bytes are counted over every thread.
/// </summary>
public sealed class IslandFightBench : IBenchmark
{
    public string Group => "island.fight";

    private static readonly string[] Kinds = { "Boar", "Wolf", "Skeleton", "Goblin" };

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        foreach (int n in new[] { 50, 200 })
            yield return Fight(n, options.Quick ? 900 : 3600);
    }

    private static BenchResult Fight(int creatures, int frames)
    {
        using var world = new World(1);
        GameBootstrap.Install(world, new RunOptions { Headless = true });
        world.Scenes.LoadNow(GameBootstrap.IslandScene);
        Shadeborn.Game.Content.Story.StoryStep.SkipOpening(world);
        var player = world.FindWithTag("Player") ?? throw new InvalidOperationException("The island has no player.");
        var health = player.GetComponent<HealthManager>() ?? throw new InvalidOperationException("The player has no health.");
        health.cannotDie = true;
        int blows = 0;
        health.hitSmall.AddListener(() => blows++);
        health.hitLarge.AddListener(() => blows++);
        var (packSize, spread, centres) = Spawn(world, player, creatures);
        const float dt = 1f / 60f;
        int visit = 0;
        for (int i = 0; i < 120; i++) { Walk(world, player, centres, i, ref visit); world.Step(dt); }

        var fighters = new List<AIBehabiourScript>();
        world.FindComponents(fighters);
        var samples = new double[frames];
        long engaged = 0;
        blows = 0;
        int gen0 = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        long alloc0 = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            Walk(world, player, centres, 120 + i, ref visit);
            long t0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            samples[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            if ((i & 15) == 0)
                for (int k = 0; k < fighters.Count; k++)
                    if (fighters[k].AIState is AIBehabiourScript.Alert or AIBehabiourScript.Attacking) engaged++;
        }
        double allocPerFrame = (GC.GetTotalAllocatedBytes(precise: true) - alloc0) / (double)frames;
        int collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gen0;
        Array.Sort(samples);
        double seconds = frames * dt;
        return new BenchResult("island.fight", creatures, Measure.Pct(samples, 0.5), Measure.Pct(samples, 0.95), "ms", allocPerFrame)
        {
            p99 = Measure.Pct(samples, 0.99),
            note = $"{engaged / (double)((frames + 15) / 16):0.#} creatures hunting or attacking on average, {blows / seconds:0.#} blows/s on the player, " +
                   $"packs of {packSize} within {spread:0.#} m, {collections * 3600.0 / frames:0.#} GC/min, player dead: {health.isDead}",
        };
    }

    /// <summary>
    /// The player goes from pack to pack: every <see cref="VisitFrames"/> frames it is set down by the
    /// next pack and walks slowly there, so each pack in turn hunts it and the ones left behind chase.
    /// </summary>
    private static void Walk(World world, SceneObject player, List<Vector3> centres, int frame, ref int visit)
    {
        if (frame % VisitFrames == 0 && centres.Count > 0)
            player.Transform.Position = centres[visit++ % centres.Count] + new Vector3(0f, 0.1f, 0f);
        float a = frame * 0.01f;
        world.Input.SetStick(0.15f * MathF.Sin(a), 0.15f * MathF.Cos(a));
    }

    private const int VisitFrames = 240;

    /// <summary>Places the creatures in packs like the island's own and returns the pack size and spread used.</summary>
    private static (int packSize, float spread, List<Vector3> centres) Spawn(World world, SceneObject player, int count)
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
        // Pack centres on a low-discrepancy sequence over the terrain, kept where the ground is walkable land.
        for (int k = 1; placed < count && k < 20000; k++)
        {
            var at = new Vector3(field.Origin.X + Halton(k, 2) * field.SizeX, 0f, field.Origin.Z + Halton(k, 3) * field.SizeZ);
            at.Y = field.HeightAt(at.X, at.Z);
            if (at.Y < 1f || !world.Navigation.SamplePosition(at, 2f, out var centre)) continue;
            centres.Add(centre);
            for (int m = 0; m < packSize && placed < count; m++, placed++)
            {
                float angle = m * 2.39996f + k;
                var spot = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * spread;
                if (!world.Navigation.SamplePosition(spot, 3f, out var ground)) ground = centre;
                string kind = Kinds[(k + packCount) % Kinds.Length];
                CreatureFactory.Create(world, kind, ground, new CreatureOptions { Name = $"Fight {kind} {placed}", Player = player });
            }
        }
        return (packSize, spread, centres);
    }

    private static float Halton(int index, int radix)
    {
        float result = 0f, f = 1f / radix;
        for (int i = index; i > 0; i /= radix, f /= radix) result += f * (i % radix);
        return result;
    }
}
