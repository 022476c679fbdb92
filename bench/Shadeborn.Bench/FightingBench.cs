/*
 * Measures the two sides of health handling: steps of a world where n objects regenerate health
 * with a bar and a text attached, and direct damage calls on a single target. Each part has its
 * own world, stepped once before anything is timed.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Player;

namespace Shadeborn.Bench;

/// <summary>Health upkeep: a frame with n regenerating health bars, and one immediate hit.</summary>
public sealed class FightingBench : IBenchmark
{
    public string Group => "fighting";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int iterations = options.Quick ? 300 : 3000;
        foreach (int n in new[] { 100, 1000 })
        {
            using var world = new World(1);
            var healths = new List<HealthManager>();
            for (int i = 0; i < n; i++)
            {
                var o = world.CreateObject("creature" + i);
                var bar = world.CreateObject("bar" + i).AddComponent<Image>(b => b.fillMethod = FillMethod.Horizontal);
                var text = world.CreateObject("text" + i).AddComponent<Text>();
                healths.Add(o.AddComponent<HealthManager>(h =>
                {
                    h.shouldRegenHealth = true; h.regenDelay = 0f; h.regenAmountPerSec = 0.001f;
                    h.maxHealth = 1e9f; h.healthFillImage = bar; h.healthAmountText = text;
                }));
            }
            world.Step(1f / 60f);
            // Far below the maximum, so regeneration never finishes: 3060 full-run frames at 0.001
            // a second add only about 0.05.
            foreach (var h in healths) h.currentHealth = 1f;
            var (p50, p95, p99, alloc) = Measure.Micro(iterations, () => world.Step(1f / 60f), warmup: 60);
            yield return new BenchResult("fighting.regenFrame", n, p50, p95, "us", alloc) { p99 = p99 };
        }

        using (var world = new World(1))
        {
            var target = world.CreateObject("target").AddComponent<HealthManager>(h => h.maxHealth = 1e9f);
            world.Step(1f / 60f);
            target.takeDamage(0f, 0f, null); // the flash stays on an object without a renderer
            // No steps run between the hits. A full run makes 30,200 of them with Micro's 200
            // warm-up calls, a total damage tiny beside the 1e9 maximum.
            var (p50, p95, p99, alloc) = Measure.Micro(iterations * 10, () => target.takeDamage(1f, 0f, null));
            yield return new BenchResult("fighting.takeDamage", 1, p50, p95, "us", alloc) { p99 = p99 };
        }
    }
}
