using System.Diagnostics;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Game;
using Shadeborn.Game.Player;
using Shadeborn.Game.Skills;

namespace Shadeborn.Bench;

/// <summary>
/// The island frame with the flame jet and the ember ring at work against n creatures round the
/// player: both spells at their third level cast together, and only the frames in which both are
/// alive measured (a cast itself is a one-off, not a frame of steady play). Creatures and player are
/// made too sturdy to die, so every measured frame hurts its creatures without a death in it.
/// </summary>
public sealed class SpellsBench : IBenchmark
{
    public string Group => "island";

    private const float Dt = 1f / 60f;

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        if (!options.Wants("island.spellsFrame")) yield break;
        yield return Frame(50, options.Quick ? 4 : 20);
    }

    private static BenchResult Frame(int creatures, int casts)
    {
        using var world = new World(1);
        GameBootstrap.Install(world, new RunOptions { Headless = true });
        // The flame jet in slot 1 and the ember ring in slot 2, both at level 3.
        world.Store.SetString("skillContainer2", "3300");
        world.Store.SetString("EquippedSkill", "2021NNNN");
        world.Scenes.LoadNow(GameBootstrap.IslandScene);
        Shadeborn.Game.Content.Story.StoryStep.SkipOpening(world);
        IslandBenchCreatures.Spawn(world, creatures);
        var player = world.FindComponent<PlayerController>()!;
        for (int i = 0; i < 30; i++) world.Step(Dt);
        Sturdy(world, player);

        // Room for every sample up front, so the list never grows inside a measured frame.
        var samples = new List<double>(casts * 400);
        long allocated = 0;
        int measured = 0;
        int gen0 = GC.CollectionCount(0);
        // The first two casts are not measured: they give each creature in reach its first flash
        // component and its renderers their own materials, and play its hit clips a first time.
        for (int c = -2; c < casts; c++)
        {
            player.manaManager.currentMana = player.manaManager.maxMana;
            player.performSkill(0);
            player.performSkill(1);
            // Past the spawn delay and the first frames of each spell (its burst, first copies).
            for (int i = 0; i < 45; i++) world.Step(Dt);
            while (BothAlive(world))
            {
                if (c < 0) { world.Step(Dt); continue; }
                long a0 = GC.GetTotalAllocatedBytes(precise: true);
                long t0 = Stopwatch.GetTimestamp();
                world.Step(Dt);
                samples.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
                allocated += GC.GetTotalAllocatedBytes(precise: true) - a0;
                measured++;
            }
            for (int i = 0; i < 30; i++) world.Step(Dt);
        }
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return new BenchResult("island.spellsFrame", creatures, Measure.Pct(sorted, 0.5), Measure.Pct(sorted, 0.95), "ms", measured > 0 ? (double)allocated / measured : 0)
        {
            p99 = Measure.Pct(sorted, 0.99),
            note = $"flame jet + ember ring, {measured} frames, {GC.CollectionCount(0) - gen0} GC",
        };
    }

    private static readonly List<spellEffects> spells = new();

    private static bool BothAlive(World world)
    {
        world.FindComponents(spells);
        bool beam = false, area = false;
        foreach (var s in spells)
        {
            if (!s.IsLive) continue;
            beam |= s.spellDetails.spellType == spellEffects.ContinuosEffect;
            area |= s.spellDetails.spellType == spellEffects.AreaOfEffect;
        }
        spells.Clear();
        return beam && area;
    }

    /// <summary>Health enough that nothing dies while measured.</summary>
    private static void Sturdy(World world, PlayerController player)
    {
        var all = new List<HealthManager>();
        world.FindComponents(all);
        foreach (var h in all)
        {
            h.maxHealth = 1e7f;
            h.currentHealth = 1e7f;
        }
        player.health.isInvulnerable = true;
    }
}
