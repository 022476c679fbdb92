/*
 * Builds the same kind of flat, populated field for two measurements. The first settles it for a
 * second and then calls one creature's enemy search repeatedly while the world stands still; the
 * second runs it for ten seconds and then times whole steps. Field creates the ground, the
 * navigation data, the target and the creatures, and the caller disposes the world it returns.
 */
using System.Diagnostics;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Content.Creatures;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Player;

namespace Shadeborn.Bench;

/// <summary>
/// Creatures on a flat 200 m field: the enemy search of one combatant among n, and whole frames
/// with n creatures from the factory patrolling, chasing and fighting a player-tagged target.
/// </summary>
public sealed class CreaturesBench : IBenchmark
{
    public string Group => "creatures";

    private const float Size = 200f;
    private const int GroundLayer = 10;
    private static readonly string[] kinds = { "Boar", "Wolf", "Skeleton", "Goblin", "SkeletonCaptain" };

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        foreach (int n in new[] { 10, 50, 200 })
        {
            using var world = Field(n, out var all, out _);
            Step(world, 60);
            // First throws if no creature carries this behaviour, so the mix of kinds must include
            // one that does.
            var probe = all.OfType<AIBehabiourScript>().First();
            var (p50, p95, p99, alloc) = Measure.Micro(options.Quick ? 2000 : 20000, probe.checkForEnemy);
            yield return new BenchResult("creatures.search", n, p50, p95, "us", alloc) { p99 = p99 };
        }
        foreach (int n in new[] { 10, 50, 200 })
        {
            using var world = Field(n, out _, out _);
            Step(world, 600); // ten seconds: every path buffer has grown to its size
            int frames = options.Quick ? 300 : 1800;
            var ms = new double[frames];
            // Read after the sample array is allocated, so the array is not counted. Only this
            // thread's allocations are included.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Step(1f / 60f);
                ms[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            }
            double alloc = (double)(GC.GetAllocatedBytesForCurrentThread() - a0) / frames;
            // Pct reads by index and needs ascending order; the order of the frames is lost here.
            Array.Sort(ms);
            yield return new BenchResult("creatures.frame", n, Measure.Pct(ms, 0.5), Measure.Pct(ms, 0.95), "ms", alloc) { p99 = Measure.Pct(ms, 0.99) };
        }
    }

    private static void Step(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(1f / 60f);
    }

    /// <summary>n creatures of mixed kinds on patrol loops over the field, with a player standing among them.</summary>
    private static World Field(int n, out List<Component> behaviours, out SceneObject player)
    {
        var world = new World(3);
        // One sample more than the metres, since 200 intervals of 1 m need 201 points.
        int samples = (int)Size + 1;
        var hf = new Heightfield(samples, samples, 1f, Vector3.Zero);
        var ground = world.CreateObject("Ground");
        ground.Layer = GroundLayer;
        ground.AddComponent<TerrainCollider>(t => t.Terrain = hf);
        world.Navigation.Bake(hf);

        player = world.CreateObject("Player", new Vector3(Size / 2f, 0f, Size / 2f));
        player.Tag = "Player";
        player.Layer = 9;
        // The centre is half the height, which puts the foot of the capsule at ground level.
        player.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 2.1f; c.Center = new Vector3(0f, 1.05f, 0f); });
        player.AddComponent<HealthManager>();

        // A fixed seed with two draws per creature: the first 10 creatures of a 200 run start
        // where those of a 10 run do.
        var rng = new Rng(11);
        behaviours = new List<Component>();
        var p = player;
        for (int i = 0; i < n; i++)
        {
            // The 10 m margin keeps the routes on the field: the furthest start is 190, and the
            // route adds 8, giving 198 of 200.
            var at = new Vector3(rng.Range(10f, Size - 10f), 0f, rng.Range(10f, Size - 10f));
            var route = new[] { at, at + new Vector3(8f, 0f, 0f), at + new Vector3(8f, 0f, 8f) };
            var c = CreatureFactory.Create(world, kinds[i % kinds.Length], at, new CreatureOptions { Player = p, Patrol = route, Name = $"Creature {i}" });
            // Creatures come with one of two behaviour types; the list holds whichever is present,
            // preferring the first.
            behaviours.Add((Component?)c.GetComponent<AIBehabiourScript>() ?? c.GetComponent<EnemyBehaviourScript>()!);
        }
        return world;
    }
}
