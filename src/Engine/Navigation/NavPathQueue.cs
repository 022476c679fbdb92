using System.Numerics;

namespace Shadeborn.Engine.Navigation;

/// <summary>
/// Agents' path requests, served first come first served from a node budget shared by every agent
/// each frame. A goal in sight is answered at once; a search that fits in what is left of the frame's
/// budget is too; anything longer runs in slices over the next frames while its agent keeps going on
/// its old path. One search is in progress at a time, on a pathfinder of its own, so synchronous
/// queries never disturb it.
/// </summary>
internal sealed class NavPathQueue
{
    /// <summary>Charged per search begun: settling the ends and smoothing are not free.</summary>
    public const int StartCost = 32;

    private struct Entry
    {
        public NavMeshAgent Agent;
        public int Ticket;
    }

    private Entry[] ring = new Entry[64];
    private int head, count;
    private GridPathfinder? finder;
    private NavMesh? finderMesh;
    private NavMeshAgent? active;
    private Vector3 activeFrom, activeTo;
    private readonly NavPath result = new(64);
    private int budget, remaining, expanded;

    public NavPathQueue(int budget) { NewFrame(budget); }

    /// <summary>Requests waiting or in progress.</summary>
    public int Pending => count + (active != null ? 1 : 0);
    /// <summary>Cells expanded in the last full frame.</summary>
    public int SpentLastFrame { get; private set; }

    /// <summary>Starts a frame's budget (called once per frame, after the agents moved).</summary>
    public void NewFrame(int nodes)
    {
        SpentLastFrame = expanded;
        expanded = 0;
        budget = remaining = nodes;
    }

    /// <summary>A new budget counts from now: this frame keeps what it spent.</summary>
    public void ChangeBudget(int nodes)
    {
        int spent = budget - remaining;
        budget = nodes;
        remaining = nodes - spent;
    }

    /// <summary>
    /// Plans for the agent now when it can (true: the path has been handed over), else queues it;
    /// a request already waiting keeps its place and will plan for the agent's newest destination.
    /// </summary>
    public bool Request(NavMeshAgent agent, NavMesh mesh)
    {
        var from = agent.Transform.Position;
        var to = agent.PlanTarget;
        result.EnsureCapacity(mesh.PathCornerCapacity);
        // In sight: the straight line is the path, whatever is queued.
        if (mesh.Pathfinder.TryDirect(from, to, result))
        {
            Cancel(agent);
            agent.ReceivePath(result, true, from, to);
            return true;
        }
        if (agent.pathRequested) return false;
        if (count == 0 && active == null && remaining > 0)
        {
            Start(agent, mesh);
            Run(mesh);
            return !agent.pathRequested;
        }
        Enqueue(agent);
        return false;
    }

    /// <summary>Forgets the agent's request (it was disabled, removed, warped or reset).</summary>
    public void Cancel(NavMeshAgent agent)
    {
        if (agent == active)
        {
            finder!.Abandon();
            active = null;
        }
        if (agent.pathRequested)
        {
            agent.pathRequested = false;
            agent.requestTicket++; // an entry of it in the ring is now stale and skipped
        }
    }

    /// <summary>Spends what is left of this frame's budget on the requests in order.</summary>
    public void Run(NavMesh mesh)
    {
        while (remaining > 0)
        {
            if (active == null)
            {
                if (!TryDequeue(out var next)) return;
                Start(next, mesh);
                if (active == null) continue;
            }
            bool done = finder!.Continue(remaining, out int spent);
            remaining -= spent;
            expanded += spent;
            if (!done) return;
            var agent = active!;
            active = null;
            agent.pathRequested = false;
            finder.Finish(result);
            agent.ReceivePath(result, true, activeFrom, activeTo);
        }
    }

    /// <summary>The mesh changed: every request is dropped and its agent plans again on the new mesh.</summary>
    public void Clear()
    {
        if (active != null)
        {
            finder!.Abandon();
            Drop(active);
            active = null;
        }
        while (TryDequeue(out var a)) Drop(a);
        head = 0;
        finder = null;
        finderMesh = null;
    }

    private void Start(NavMeshAgent agent, NavMesh mesh)
    {
        if (finderMesh != mesh)
        {
            finder = new GridPathfinder(mesh);
            finderMesh = mesh;
        }
        remaining -= StartCost;
        agent.pathRequested = true;
        activeFrom = agent.Transform.Position;
        activeTo = agent.PlanTarget;
        if (!finder!.Begin(activeFrom, activeTo, agent.World.Navigation.MaxSearchNodes))
        {
            // No ground near the agent: an invalid path, tried again when it moves or re-aims.
            agent.pathRequested = false;
            result.Clear();
            agent.ReceivePath(result, false, activeFrom, activeTo);
            return;
        }
        active = agent;
    }

    private static void Drop(NavMeshAgent agent)
    {
        agent.pathRequested = false;
        agent.requestTicket++;
        agent.needsPlan = true;
    }

    /// <summary>
    /// Makes room for a request of every one of <paramref name="agents"/> agents and as many cancelled
    /// ones, when agents join: a crowd asking at once then never grows the queue.
    /// </summary>
    public void Reserve(int agents)
    {
        if (ring.Length < 2 * agents) Resize(Math.Max(2 * agents, ring.Length * 2));
    }

    private void Enqueue(NavMeshAgent agent)
    {
        // An agent has one live request at most, so a full queue of room for two per agent is mostly stale.
        if (count == ring.Length && !DropStale()) Resize(ring.Length * 2);
        agent.pathRequested = true;
        ring[(head + count++) % ring.Length] = new Entry { Agent = agent, Ticket = ++agent.requestTicket };
    }

    private void Resize(int length)
    {
        var bigger = new Entry[length];
        for (int i = 0; i < count; i++) bigger[i] = ring[(head + i) % ring.Length];
        ring = bigger;
        head = 0;
    }

    private static bool Live(in Entry e) => e.Agent.requestTicket == e.Ticket && e.Agent.pathRequested;

    /// <summary>Closes up the entries of cancelled requests, keeping the order of the rest; false when none was stale.</summary>
    private bool DropStale()
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var e = ring[(head + i) % ring.Length];
            if (Live(e)) ring[(head + kept++) % ring.Length] = e;
        }
        for (int i = kept; i < count; i++) ring[(head + i) % ring.Length] = default;
        bool dropped = kept < count;
        count = kept;
        return dropped;
    }

    private bool TryDequeue(out NavMeshAgent agent)
    {
        while (count > 0)
        {
            var e = ring[head];
            ring[head] = default;
            head = (head + 1) % ring.Length;
            count--;
            if (!Live(e)) continue;
            agent = e.Agent;
            return true;
        }
        agent = null!;
        return false;
    }
}
