using System.Diagnostics;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Game;
using Shadeborn.Game.Content.Creatures;

namespace Shadeborn.Bench;

/// <summary>
/// Frame cost of the island headless: the whole scene loaded (with its own creatures), the player
/// walking a wide circle on a scripted stick, and n more creatures spawned round the player hunting it.
/// The player cannot die (the designers' switch): a death would stop the clock under the failed
/// chapter's window and leave the rest of the run measuring a paused island. Bytes are counted over every thread.
/// </summary>
public sealed class IslandBench : IBenchmark
{
    public string Group => "island";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        if (!options.Wants("island.frame")) yield break;
        foreach (int n in CreatureCounts)
            yield return Frame(n, options.Quick ? 600 : 3600);
    }

    private static readonly int[] CreatureCounts = { 0, 10, 50, 200 };

    private static BenchResult Frame(int creatures, int frames)
    {
        using var world = new World(1);
        GameBootstrap.Install(world, new RunOptions { Headless = true });
        world.Scenes.LoadNow(GameBootstrap.IslandScene);
        Shadeborn.Game.Content.Story.StoryStep.SkipOpening(world);
        IslandBenchCreatures.Spawn(world, creatures);
        world.FindWithTag("Player")!.GetComponent<Shadeborn.Game.Player.HealthManager>()!.cannotDie = true;
        const float dt = 1f / 60f;
        // Settle the scene and let the first-time work pass before measuring: the creatures reach the
        // player, land their first blows and raise the first pop-up in these ten seconds.
        for (int i = 0; i < 600; i++) { Steer(world, i); world.Step(dt); }

        var samples = new double[frames];
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long alloc0 = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            Steer(world, i);
            long t0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            samples[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        double allocPerFrame = (GC.GetTotalAllocatedBytes(precise: true) - alloc0) / (double)frames;
        int collections = GC.CollectionCount(0) - gen0 + GC.CollectionCount(1) - gen1 + GC.CollectionCount(2) - gen2;
        // Per minute of play at 60 frames a second.
        double perMinute = collections * 3600.0 / frames;
        Array.Sort(samples);
        return new BenchResult("island.frame", creatures, Measure.Pct(samples, 0.5), Measure.Pct(samples, 0.95), "ms", allocPerFrame)
        {
            p99 = Measure.Pct(samples, 0.99),
            note = $"{perMinute:0.#} GC/min",
        };
    }

    /// <summary>Full stick, turning slowly, so the player walks a wide circle and sprints.</summary>
    internal static void Steer(World world, int frame)
    {
        float a = frame * 0.004f;
        world.Input.SetStick(MathF.Sin(a), MathF.Cos(a));
    }
}

/// <summary>Spawns creatures round the player for the island bench, close enough to notice and hunt it.</summary>
internal static class IslandBenchCreatures
{
    private static readonly string[] Kinds = { "Boar", "Wolf", "Skeleton", "Goblin" };

    public static void Spawn(World world, int count)
    {
        var player = world.FindWithTag("Player") ?? throw new InvalidOperationException("The island has no player to hunt.");
        var centre = player.Transform.Position;
        for (int i = 0; i < count; i++)
        {
            float angle = i * 2.39996f;
            float radius = 6f + 10f * ((i * 0.618034f) % 1f);
            var at = centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            if (!world.Navigation.SamplePosition(at, 8f, out var ground)) ground = centre;
            CreatureFactory.Create(world, Kinds[i % Kinds.Length], ground, new CreatureOptions { Name = $"Bench {Kinds[i % Kinds.Length]} {i}", Player = player });
        }
    }
}
