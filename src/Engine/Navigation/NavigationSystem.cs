using System.Diagnostics;
using System.Numerics;

namespace Shadeborn.Engine.Navigation;

/// <summary>
/// Holds the world's navigation mesh, answers queries on it, serves the agents' path requests from a
/// node budget per frame and moves every enabled agent once per frame, after the routines, with the
/// scaled frame time.
/// </summary>
public sealed class NavigationSystem
{
    private const int MaxNeighbours = 16;
    /// <summary>Strongest push apart between two overlapping agents, metres per second.</summary>
    private const float SeparationSpeed = 1.5f;

    private readonly World world;
    private readonly List<NavMeshAgent> agents = new();
    private readonly AgentSpatialHash hash = new(2f);
    private Vector3[] separation = new Vector3[64];
    private int maxSearchNodes = GridPathfinder.DefaultMaxNodes;
    private int pathNodeBudget = DefaultPathNodeBudget;
    private readonly NavPathQueue queue = new(DefaultPathNodeBudget);

    /// <summary>Well under a millisecond of searching on the island's grid (a cell costs about 0.15 to 0.2 µs).</summary>
    public const int DefaultPathNodeBudget = 4000;

    internal NavigationSystem(World world) { this.world = world; }

    /// <summary>The current mesh, or null before one is baked or set.</summary>
    public NavMesh? Mesh { get; private set; }
    /// <summary>Bumped whenever the mesh changes; agents plan their paths anew.</summary>
    public int MeshVersion { get; private set; }
    public int AgentCount => agents.Count;
    /// <summary>Nearby moving agents push each other apart.</summary>
    public bool SeparationEnabled { get; set; } = true;

    /// <summary>Cells one path search may expand before it settles for the nearest cell reached.</summary>
    public int MaxSearchNodes
    {
        get => maxSearchNodes;
        set => maxSearchNodes = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(MaxSearchNodes), value, "The node budget must be at least 1.");
    }

    /// <summary>
    /// Cells the agents' path searches may expand per frame, all agents together. A request that does
    /// not fit waits its turn (<see cref="NavMeshAgent.PathPending"/>) and its search goes on over the
    /// next frames; <see cref="CalculatePath"/> is not counted.
    /// </summary>
    public int PathNodeBudget
    {
        get => pathNodeBudget;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(PathNodeBudget), value, "The per-frame node budget must be at least 1.");
            pathNodeBudget = value;
            queue.ChangeBudget(value);
        }
    }

    /// <summary>Agents' path requests waiting or being searched.</summary>
    public int PendingPathCount => queue.Pending;
    /// <summary>Cells the agents' searches expanded in the last frame.</summary>
    public int SearchNodesLastFrame => queue.SpentLastFrame;
    /// <summary>Stopwatch ticks spent setting agents' destinations, planning for them and moving them, summed (for benchmarks).</summary>
    internal long SpentTicks { get; private set; }

    /// <summary>Bakes a mesh from the terrain and static obstacles and makes it current.</summary>
    public NavMesh Bake(Heightfield terrain, IReadOnlyList<NavObstacle>? obstacles = null, NavBakeSettings? settings = null)
    {
        var mesh = NavMesh.Bake(terrain, obstacles, settings);
        SetMesh(mesh);
        return mesh;
    }

    /// <summary>Makes <paramref name="mesh"/> current (null removes it; agents then stand still).</summary>
    public void SetMesh(NavMesh? mesh)
    {
        Mesh = mesh;
        MeshVersion++;
        queue.Clear();
    }

    /// <summary>The nearest mesh point within <paramref name="maxDistance"/>; false (hit = point) without a mesh or a point in range.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        if (Mesh == null)
        {
            NavMesh.CheckPoint(point, nameof(point));
            if (!(maxDistance >= 0f)) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The search radius must not be negative.");
            hit = point;
            return false;
        }
        return Mesh.SamplePosition(point, maxDistance, out hit);
    }

    /// <summary>Fills <paramref name="path"/>; see <see cref="NavMesh.CalculatePath"/>. False without a mesh.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Mesh == null) { path.Clear(); return false; }
        return Mesh.CalculatePath(from, to, path, maxSearchNodes);
    }

    public bool IsWalkable(Vector3 point) => Mesh?.IsWalkable(point) ?? false;

    internal void Register(NavMeshAgent agent)
    {
        if (agent.systemIndex >= 0) return;
        agent.systemIndex = agents.Count;
        agents.Add(agent);
        // Room for every agent's request and push apart now, not in the frame the crowd first moves.
        queue.Reserve(agents.Count);
        if (separation.Length < agents.Count) separation = new Vector3[Math.Max(agents.Count, separation.Length * 2)];
        hash.Clear(agents.Count);
    }

    internal void Unregister(NavMeshAgent agent)
    {
        int i = agent.systemIndex;
        if (i < 0) return;
        int last = agents.Count - 1;
        var moved = agents[last];
        agents[i] = moved;
        moved.systemIndex = i;
        agents.RemoveAt(last);
        agent.systemIndex = -1;
        queue.Cancel(agent);
    }

    /// <summary>Plans for the agent now if the frame's budget allows, else queues it; true when its path was handed over.</summary>
    internal bool RequestPath(NavMeshAgent agent, NavMesh mesh) => queue.Request(agent, mesh);

    /// <summary>Counts planning done outside <see cref="Advance"/> (destinations set in frame callbacks).</summary>
    internal void AddSpent(long ticks) => SpentTicks += ticks;

    internal void CancelPath(NavMeshAgent agent) => queue.Cancel(agent);

    internal void Advance(float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        // Waiting requests go first, so paths that complete this frame are walked this frame.
        if (Mesh != null) queue.Run(Mesh);
        if (dt > 0f && agents.Count > 0) Move(dt);
        queue.NewFrame(pathNodeBudget);
        SpentTicks += Stopwatch.GetTimestamp() - t0;
    }

    private void Move(float dt)
    {
        int n = agents.Count;
        bool separate = SeparationEnabled && n > 1;
        if (separate) ComputeSeparation(n);
        // Indexed: an agent only leaves the list through its disable callback, which motion never runs.
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.IsActiveAndEnabled) continue;
            a.Advance(dt, Mesh, separate && i < n ? separation[i] : Vector3.Zero);
        }
    }

    private void ComputeSeparation(int n)
    {
        if (separation.Length < n) separation = new Vector3[Math.Max(n, separation.Length * 2)];
        hash.Clear(n);
        float maxRadius = 0f;
        for (int i = 0; i < n; i++)
        {
            hash.Add(agents[i].Transform.Position);
            maxRadius = MathF.Max(maxRadius, agents[i].Radius);
        }
        Span<int> near = stackalloc int[MaxNeighbours];
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            separation[i] = Vector3.Zero;
            if (a.IsStopped || a.Radius <= 0f || a.Velocity.LengthSquared() < 1e-6f) continue;
            var p = hash.PositionOf(i);
            int found = hash.Query(p, a.Radius + maxRadius, near);
            var push = Vector3.Zero;
            for (int j = 0; j < found; j++)
            {
                int o = near[j];
                if (o == i) continue;
                var q = hash.PositionOf(o);
                float dx = p.X - q.X, dz = p.Z - q.Z;
                float d = MathF.Sqrt(dx * dx + dz * dz);
                float min = a.Radius + agents[o].Radius;
                if (d >= min) continue;
                // Agents on the same spot part along a fixed direction that depends on their order.
                var away = d > 1e-4f ? new Vector3(dx / d, 0f, dz / d) : (i < o ? Vector3.UnitX : -Vector3.UnitX);
                push += away * ((min - d) / min);
            }
            separation[i] = Mathx.ClampMagnitude(push, 1f) * SeparationSpeed;
        }
    }
}
