using System.Diagnostics;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Game;
using Shadeborn.Game.Content.Scene;

namespace Shadeborn.Bench;

/// <summary>
/// Frame cost of the island headless: the whole scene loaded, the player walking a circle on a
/// scripted stick, n creatures spawned round the player and hunting it.
/// </summary>
public sealed class IslandBench : IBenchmark
{
    public string Group => "island";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        foreach (int n in CreatureCounts)
            yield return Frame(n, options.Quick ? 600 : 3600);
    }

    /// <summary>Creature counts measured; only 0 until creatures can be spawned.</summary>
    private static int[] CreatureCounts => IslandBenchCreatures.CanSpawn ? new[] { 0, 10, 50, 200 } : new[] { 0 };

    private static BenchResult Frame(int creatures, int frames)
    {
        using var world = new World(1);
        GameBootstrap.Install(world, new RunOptions { Headless = true });
        world.Scenes.LoadNow(GameBootstrap.IslandScene);
        IslandBenchCreatures.Spawn(world, creatures);
        const float dt = 1f / 60f;
        // Settle the scene and let first-frame work pass before measuring.
        for (int i = 0; i < 120; i++) { Steer(world, i); world.Step(dt); }

        var samples = new double[frames];
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            Steer(world, i);
            long t0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            samples[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        double allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)frames;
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
    private static void Steer(World world, int frame)
    {
        float a = frame * 0.004f;
        world.Input.SetStick(MathF.Sin(a), MathF.Cos(a));
    }
}

/// <summary>Spawns creatures round the player for the island bench.</summary>
internal static class IslandBenchCreatures
{
    public static bool CanSpawn => false;

    public static void Spawn(World world, int count)
    {
        if (count > 0 && !CanSpawn) throw new InvalidOperationException("Creatures cannot be spawned yet.");
        _ = world;
    }
}
