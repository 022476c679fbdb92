/*
 * Runs the headless island with extra creatures and splits each step's time into enemy checks and
 * the rest. The behaviour class adds up its check time in a static counter while a static switch
 * is on; Sample resets the counter before a step and reads it afterwards. Both result rows come
 * from the same frames.
 */
using System.Diagnostics;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Game;
using Shadeborn.Game.Creatures;

namespace Shadeborn.Bench;

/// <summary>
/// The enemy check's share of the island frame with n creatures hunting the player: the time the
/// frame spends inside the creatures' enemy checks (timed by the behaviour's bench switch), as a
/// percentage of the whole frame and in microseconds per frame.
/// </summary>
public sealed class EnemyCheckBench : IBenchmark
{
    public string Group => "island";

    private static readonly int[] CreatureCounts = { 10, 50, 200 };

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        // Another benchmark shares this group name, so a prefix such as island.frame gets past the
        // harness's group test and must be turned away here.
        if (!options.Wants("island.enemyCheck")) yield break;
        foreach (int n in CreatureCounts)
        {
            var (share, us) = Sample(n, options.Quick ? 600 : 3600);
            yield return share;
            yield return us;
        }
    }

    private static (BenchResult share, BenchResult us) Sample(int creatures, int frames)
    {
        using var world = new World(1);
        GameBootstrap.Install(world, new RunOptions { Headless = true });
        world.Scenes.LoadNow(GameBootstrap.IslandScene);
        Shadeborn.Game.Content.Story.StoryStep.SkipOpening(world);
        IslandBenchCreatures.Spawn(world, creatures);
        const float dt = 1f / 60f;
        // Two seconds of play with the timing switch still off.
        for (int i = 0; i < 120; i++) { IslandBench.Steer(world, i); world.Step(dt); }

        var share = new double[frames];
        var checkUs = new double[frames];
        long checks = 0;
        AIBehabiourScript.TimeEnemyCheck = true;
        try
        {
            for (int i = 0; i < frames; i++)
            {
                IslandBench.Steer(world, i);
                // The counter accumulates, so without the reset a frame would include the checks
                // of those before it.
                AIBehabiourScript.EnemyCheckTicks = 0;
                long t0 = Stopwatch.GetTimestamp();
                world.Step(dt);
                long frameTicks = Stopwatch.GetTimestamp() - t0;
                long inCheck = AIBehabiourScript.EnemyCheckTicks;
                checks += inCheck;
                // 50 check ticks in a 200-tick frame give 25 %.
                share[i] = frameTicks > 0 ? 100.0 * inCheck / frameTicks : 0.0;
                checkUs[i] = inCheck * 1e6 / Stopwatch.Frequency;
            }
        }
        finally
        {
            // The switch is static and would otherwise stay on for later benchmarks if a step
            // threw.
            AIBehabiourScript.TimeEnemyCheck = false;
        }
        double meanUs = checks * 1e6 / Stopwatch.Frequency / frames;
        // The arrays are sorted separately, so the two rows' p95 values may belong to different
        // frames.
        Array.Sort(share);
        Array.Sort(checkUs);
        var s = new BenchResult("island.enemyCheck.share", creatures, Measure.Pct(share, 0.5), Measure.Pct(share, 0.95), "%", 0)
        {
            p99 = Measure.Pct(share, 0.99),
        };
        var u = new BenchResult("island.enemyCheck.time", creatures, Measure.Pct(checkUs, 0.5), Measure.Pct(checkUs, 0.95), "us", 0)
        {
            p99 = Measure.Pct(checkUs, 0.99),
            note = $"mean {meanUs:0.#} us/frame",
        };
        return (s, u);
    }
}
