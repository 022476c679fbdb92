using System.Diagnostics;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Engine.Navigation;
using Shadeborn.Game;

namespace Shadeborn.Bench;

/// <summary>
/// Path queries across an island-sized grid (256 m at 0.5 m cells, hills, a shore and a few hundred
/// rocks and trees), one frame of 200 agents walking on it, and the navigation share of the real
/// island's frame with creatures hunting the player.
/// </summary>
public sealed class NavigationBench : IBenchmark
{
    public string Group => "nav";

    private const float Size = 256f;
    private const float Dt = 1f / 60f;

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int iterations = options.Quick ? 300 : 2000;
        var rng = new Rng(7);
        var terrain = Island();
        var obstacles = Obstacles(rng, terrain);
        var settings = new NavBakeSettings { WaterLevel = 0.5f };

        long t0 = Stopwatch.GetTimestamp();
        var mesh = NavMesh.Bake(terrain, obstacles, settings);
        double bakeMs = (Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency;
        yield return new BenchResult("nav.bake", mesh.CellCount, bakeMs, bakeMs, "ms", 0)
        { note = $"{obstacles.Count} obstacles, {mesh.WalkableCellCount} walkable cells, {mesh.RegionCount} regions, once" };

        // Shore to shore through the hills and the woods.
        var path = new NavPath();
        var from = OnMesh(mesh, new Vector3(40f, 0f, 60f));
        var to = OnMesh(mesh, new Vector3(215f, 0f, 200f));
        mesh.CalculatePath(from, to, path);
        int cells = mesh.Pathfinder.LastRawLength;
        int expanded = mesh.Pathfinder.LastExpanded;
        Action cross = () => mesh.CalculatePath(from, to, path);
        WarmUp(cross);
        var (p50, p95, p99, alloc) = Measure.Micro(iterations / 4, cross, warmup: 20);
        yield return new BenchResult("nav.path", cells, p50, p95, "us", alloc)
        { p99 = p99, note = $"n = cells on the grid path; {expanded} cells expanded, {path.CornerCount} corners, {path.Length:0} m, {path.Status}" };

        // Random pairs of walkable points: the mix a patrolling island sees.
        var pairs = new (Vector3, Vector3)[256];
        for (int i = 0; i < pairs.Length; i++) pairs[i] = (RandomOnMesh(mesh, rng), RandomOnMesh(mesh, rng));
        int q = 0;
        Action random = () =>
        {
            var (a, b) = pairs[q++ & (pairs.Length - 1)];
            mesh.CalculatePath(a, b, path);
        };
        WarmUp(random);
        (p50, p95, p99, alloc) = Measure.Micro(iterations, random);
        yield return new BenchResult("nav.path.random", pairs.Length, p50, p95, "us", alloc) { p99 = p99, note = "n = distinct queries, random walkable pairs" };

        // Unreachable: a goal out at sea settles for the nearest shore.
        var sea = new Vector3(250f, 0f, 250f);
        Action offMesh = () => mesh.CalculatePath(from, sea, path);
        WarmUp(offMesh);
        (p50, p95, p99, alloc) = Measure.Micro(iterations / 4, offMesh, warmup: 20);
        yield return new BenchResult("nav.path.offmesh", 1, p50, p95, "us", alloc) { p99 = p99, note = $"goal at sea; {path.Status}, {mesh.Pathfinder.LastExpanded} cells expanded" };

        foreach (var r in Agents(terrain, obstacles, settings, iterations, chase: false)) yield return r;
        foreach (var r in Agents(terrain, obstacles, settings, iterations, chase: true)) yield return r;
        foreach (int n in IslandCreatures) yield return IslandFrame(n, options.Quick ? 600 : 3600);
    }

    private static readonly int[] IslandCreatures = { 0, 10, 50, 200 };

    /// <summary>
    /// Milliseconds per frame spent in navigation on the island (the creatures' path requests made in
    /// their frame callbacks, the queued searches and the agents' motion), with n more creatures
    /// hunting the walking player, as in island.frame. p99 is the worst frame but a few; max is in the note.
    /// </summary>
    private static BenchResult IslandFrame(int creatures, int frames)
    {
        using var world = new World(1);
        GameBootstrap.Install(world, new RunOptions { Headless = true });
        world.Scenes.LoadNow(GameBootstrap.IslandScene);
        Shadeborn.Game.Content.Story.StoryStep.SkipOpening(world);
        IslandBenchCreatures.Spawn(world, creatures);
        for (int i = 0; i < 120; i++) { Steer(world, i); world.Step(Dt); }
        var samples = new double[frames];
        int maxNodes = 0;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            Steer(world, i);
            long t0 = world.Navigation.SpentTicks;
            world.Step(Dt);
            samples[i] = (world.Navigation.SpentTicks - t0) * 1000.0 / Stopwatch.Frequency;
            maxNodes = Math.Max(maxNodes, world.Navigation.SearchNodesLastFrame);
        }
        double alloc = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)frames;
        Array.Sort(samples);
        return new BenchResult("nav.island", creatures, Measure.Pct(samples, 0.5), Measure.Pct(samples, 0.95), "ms", alloc)
        {
            p99 = Measure.Pct(samples, 0.99),
            note = $"n = creatures added; max {samples[^1]:0.###} ms; {world.Navigation.AgentCount} agents; at most {maxNodes} cells searched in a frame; alloc is the whole frame's",
        };
    }

    /// <summary>The island bench's stick: full, turning slowly, so the player walks a wide circle.</summary>
    private static void Steer(World world, int frame)
    {
        float a = frame * 0.004f;
        world.Input.SetStick(MathF.Sin(a), MathF.Cos(a));
    }

    private static IEnumerable<BenchResult> Agents(Heightfield terrain, List<NavObstacle> obstacles, NavBakeSettings settings, int iterations, bool chase)
    {
        const int count = 200;
        using var world = new World(11);
        var mesh = world.Navigation.Bake(terrain, obstacles, settings);
        var rng = new Rng(3);
        var agents = new NavMeshAgent[count];
        var homes = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var at = RandomOnMesh(mesh, rng);
            homes[i] = at;
            agents[i] = world.CreateObject("creature", at).AddComponent<NavMeshAgent>(a => a.Speed = 2f);
            // Walks long enough not to arrive while measured (2 m/s for the run's length).
            var dest = RandomOnMesh(mesh, rng);
            for (int tries = 0; tries < 20 && Vector3.Distance(dest, at) < 80f; tries++) dest = RandomOnMesh(mesh, rng);
            agents[i].SetDestination(dest);
        }
        int frame = 0;
        Action op = chase
            ? () =>
            {
                // Each creature re-aims at a quarry circling near its home, as chasing AI does every frame.
                float a = ++frame * 0.02f;
                for (int i = 0; i < count; i++)
                    agents[i].SetDestination(homes[i] + new Vector3(MathF.Cos(a + i) * 6f, 0f, MathF.Sin(a + i) * 6f));
                world.Navigation.Advance(Dt);
            }
            : () => world.Navigation.Advance(Dt);
        WarmUp(op, 150);
        var (p50, p95, p99, alloc) = Measure.Micro(iterations, op);
        int moving = 0;
        foreach (var ag in agents) if (ag.Velocity.LengthSquared() > 0.01f) moving++;
        yield return new BenchResult(chase ? "nav.agents.chase" : "nav.agents", count, p50, p95, "us", alloc)
        { p99 = p99, note = (chase ? "destination set every frame; " : "") + $"{moving} moving at the end" };
    }

    /// <summary>
    /// Runs the operation for a while first, so the runtime has moved its code to the optimised tier
    /// (a count of calls is not enough: promotion waits for a quiet spell after the calls).
    /// </summary>
    private static void WarmUp(Action op, int milliseconds = 400)
    {
        long end = Stopwatch.GetTimestamp() + milliseconds * Stopwatch.Frequency / 1000;
        while (Stopwatch.GetTimestamp() < end) op();
        Thread.Sleep(150);
    }

    private static Heightfield Island()
    {
        int n = (int)Size + 1;
        var hf = new Heightfield(n, n, 1f, Vector3.Zero);
        var c = new Vector2(Size / 2f, Size / 2f);
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
        {
            float d = Vector2.Distance(new Vector2(i, j), c) / (Size * 0.46f);
            float land = 6f * (1f - d * d);
            float hills = 5f * MathF.Sin(i * 0.045f) * MathF.Cos(j * 0.038f) + 2f * MathF.Sin(i * 0.13f + j * 0.11f);
            hf[i, j] = land + MathF.Max(0f, land) * 0.25f * hills;
        }
        return hf;
    }

    private static List<NavObstacle> Obstacles(Rng rng, Heightfield terrain)
    {
        var list = new List<NavObstacle>();
        for (int i = 0; i < 500; i++)
        {
            var p = new Vector3(rng.Range(20f, Size - 20f), 0f, rng.Range(20f, Size - 20f));
            p.Y = terrain.HeightAt(p.X, p.Z);
            list.Add(i % 3 == 0
                ? NavObstacle.Box(p, new Vector2(rng.Range(0.5f, 3f), rng.Range(0.5f, 4f)), rng.Range(0f, 180f))
                : NavObstacle.Circle(p, rng.Range(0.3f, 0.8f)));
        }
        return list;
    }

    private static Vector3 OnMesh(NavMesh mesh, Vector3 p) =>
        mesh.SamplePosition(p with { Y = mesh.Terrain.HeightAt(p.X, p.Z) }, 30f, out var hit) ? hit : throw new InvalidOperationException($"no mesh near {p}");

    private static Vector3 RandomOnMesh(NavMesh mesh, Rng rng)
    {
        while (true)
        {
            var p = new Vector3(rng.Range(10f, Size - 10f), 0f, rng.Range(10f, Size - 10f));
            p.Y = mesh.Terrain.HeightAt(p.X, p.Z);
            // The largest region: the island itself, not a ledge cut off by obstacles.
            if (mesh.IsWalkable(p) && mesh.RegionAt(p) == mesh.RegionAt(OnMesh(mesh, new Vector3(Size / 2f, 0f, Size / 2f)))) return p;
        }
    }
}
