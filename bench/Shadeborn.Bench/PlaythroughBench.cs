/*
 * Has the bot play the game once per seed, then turns the collected times into rows, one game-time
 * and one wall-time row per chapter. Play does a single run in its own temporary save folder and
 * condenses it into a Played record. All runs finish before the first row is yielded, because each
 * row compares the seeds. Look is independent of the runs: it loads the island in a fresh world
 * and times only the bot's observation.
 */
using Shadeborn.Bot;
using Shadeborn.Bot.Playthrough;
using Shadeborn.Bot.Seeing;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Game;

namespace Shadeborn.Bench;

/// <summary>
/// A playthrough by the bot, headless through the program: the game time and the wall time each
/// chapter took (n = chapter; n = 0 the whole run), over the seeds played (p50 the lesser, p95 the
/// greater), and what one look of the bot's eyes costs.
/// </summary>
public sealed class PlaythroughBench : IBenchmark
{
    public string Group => "playthrough";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int[] seeds = options.Quick ? [1] : [1, 2];
        // ToList plays the seeds here, one after another; left lazy, each later query over runs
        // would play them all again.
        var runs = seeds.Select(Play).ToList();
        string deaths = "deaths " + string.Join(", ", runs.Select(r => r.Deaths));
        for (int chapter = 0; chapter <= PlaythroughPlan.ChapterCount; chapter++)
        {
            // Sorted ascending before the percentiles are taken; in quick mode there is one seed,
            // so p50 and p95 come from the same value.
            var game = runs.Select(r => r.Game(chapter)).Order().ToArray();
            var wall = runs.Select(r => r.Wall(chapter)).Order().ToArray();
            string note = chapter == 0 ? $"seeds {string.Join(", ", seeds)}; {deaths}; chapters {string.Join(", ", runs.Select(r => r.Chapters))}" : $"seeds {string.Join(", ", seeds)}";
            yield return new BenchResult("playthrough.gameTime", chapter, Measure.Pct(game, 0.5), Measure.Pct(game, 0.95), "s", 0) { note = note };
            yield return new BenchResult("playthrough.wallTime", chapter, Measure.Pct(wall, 0.5), Measure.Pct(wall, 0.95), "s", 0) { note = note };
        }
        yield return Look();
    }

    /// <summary>
    /// The totals differ in scope: TotalGame sums the completed chapters only, while TotalWall
    /// times the whole Run call, start-up and any unfinished chapter included.
    /// </summary>
    private sealed record Played(IReadOnlyList<ChapterTime> Times, double TotalGame, double TotalWall, int Deaths, int Chapters)
    {
        /// <summary>
        /// Chapter 0 stands for the whole run; a chapter the run did not complete has no entry and
        /// is read from the default ChapterTime.
        /// </summary>
        public double Game(int chapter) => chapter == 0 ? TotalGame : Times.FirstOrDefault(t => t.Chapter == chapter).GameSeconds;
        public double Wall(int chapter) => chapter == 0 ? TotalWall : Times.FirstOrDefault(t => t.Chapter == chapter).WallSeconds;
    }

    private static Played Play(int seed)
    {
        // A fresh GUID for each run keeps one seed's saves from being loaded by another.
        var dir = Path.Combine(Path.GetTempPath(), "shadeborn-bench-playthrough-" + Guid.NewGuid().ToString("N"));
        try
        {
            PlaythroughPlan? plan = null;
            // The plan can be built only once the run has its world, so the callback stores it in
            // the captured local, to be read after Run returns.
            var run = new BotRun(world => plan = new PlaythroughPlan(world));
            var watch = System.Diagnostics.Stopwatch.StartNew();
            run.Run(new RunOptions { Headless = true, Scene = 1, Seed = seed, Seconds = PlaythroughPlan.GameSecondsCap, SaveDir = dir });
            double wall = watch.Elapsed.TotalSeconds;
            return new Played(plan!.Times.Completed, plan.Times.Completed.Sum(t => t.GameSeconds), wall, plan.Deaths, plan.ChaptersCompleted);
        }
        finally
        {
            // Closed before the delete, since an open file in the folder can block its removal on
            // some platforms.
            Log.CloseFile();
            // A failed delete leaves the folder behind but must not cost the result of a long run.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>One look: the game's report sections built in-process and read into the bot's observation.</summary>
    private static BenchResult Look()
    {
        using var world = new World(1);
        GameBootstrap.Install(world, new RunOptions { Headless = true });
        world.Scenes.LoadNow(GameBootstrap.IslandScene);
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
        var eyes = new Eyes(world);
        // The world is not stepped between samples, so each look is forced instead of waiting for
        // its frame interval.
        var (p50, p95, p99, alloc) = Measure.Micro(2000, () => eyes.Look(force: true));
        return new BenchResult("playthrough.look", eyes.Seen.Creatures.Count, p50, p95, "us", alloc)
        {
            p99 = p99,
            note = $"n = creatures seen; one look every {Eyes.DefaultLookEvery} frames",
        };
    }
}
