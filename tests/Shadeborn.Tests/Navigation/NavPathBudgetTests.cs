/*
 * Checks how path searches are shared out over frames when world.Navigation.PathNodeBudget is
 * small. SetDestination plans at once if the goal is in sight; otherwise the request may wait,
 * shown by PathPending and PendingPathCount, while Step or Advance works through the queue.
 * WallWorld supplies a world whose wall forces such searches, and the caller has to dispose it.
 * Two tests also count allocated bytes, which works only after a warm-up.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Navigation;

namespace Shadeborn.Tests.Navigation;

/// <summary>Agents share a search budget per frame: what does not fit waits its turn, in order, and still arrives.</summary>
public class NavPathBudgetTests
{
    private const float Dt = 1f / 60f;
    // Behind the wall (x = 20, z 5..35) from anywhere west of it: a search, not a straight line.
    private static readonly Vector3 Behind = new(30f, 0f, 20f);

    /// <summary>
    /// The budget is set after the bake and before any agent exists, so it governs the first
    /// request too. A smaller budget spreads a search over more frames.
    /// </summary>
    private static (World world, NavMesh mesh) WallWorld(int budget)
    {
        var world = new World();
        var mesh = world.Navigation.Bake(NavFixtures.Flat(), new[] { NavFixtures.Wall });
        world.Navigation.PathNodeBudget = budget;
        return (world, mesh);
    }

    private static NavMeshAgent MakeAgent(World world, Vector3 at) =>
        world.CreateObject("agent", at).AddComponent<NavMeshAgent>();

    /// <summary>
    /// Eight agents ask in the same frame for goals behind the wall, 1 m apart from z = 16 to z =
    /// 23.
    /// </summary>
    [Fact]
    public void RequestsBeyondTheFrameBudgetWaitTheirTurnAndAllArrive()
    {
        var (world, mesh) = WallWorld(150);
        // A deconstructed variable cannot be declared with using, so a second name holds the world
        // for disposal.
        using var _ = world;
        var agents = new NavMeshAgent[8];
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i] = MakeAgent(world, new Vector3(8f, 0f, 12f + 2f * i));
            Assert.True(agents[i].SetDestination(Behind + new Vector3(0f, 0f, i - 4f)), "a queued request is still a destination taken");
        }
        Assert.True(world.Navigation.PendingPathCount >= 6, $"{world.Navigation.PendingPathCount} pending");
        // Only the first agent may have its path already, so from the second on they must all be
        // waiting.
        Assert.All(agents.Skip(1), a => Assert.True(a.PathPending));

        int frames = 0;
        // The frame cap keeps a queue that never empties from hanging the test. The range check
        // below then reports it.
        while (world.Navigation.PendingPathCount > 0 && frames < 200)
        {
            world.Step(Dt);
            frames++;
            // The budget is a hard limit on the nodes searched in a frame, however many requests
            // are waiting.
            Assert.InRange(world.Navigation.SearchNodesLastFrame, 0, 150);
        }
        // Fewer than 3 frames would mean the searches were not spread out, and 200 would mean the
        // loop gave up.
        Assert.InRange(frames, 3, 199);
        foreach (var a in agents)
        {
            Assert.False(a.PathPending);
            Assert.Equal(NavPathStatus.Complete, a.PathStatus);
            NavFixtures.AssertPathClear(mesh, a.Path!, NavFixtures.Wall);
        }
        // Twenty seconds are enough to walk round the wall. The tolerance is 0.6 m because agents
        // with goals 1 m apart also keep clear of each other.
        for (int f = 0; f < 60 * 20; f++) world.Step(Dt);
        for (int i = 0; i < agents.Length; i++)
            Assert.True(NavFixtures.Flat2(agents[i].Transform.Position, Behind + new Vector3(0f, 0f, i - 4f)) < 0.6f, $"agent {i} at {agents[i].Transform.Position}");
    }

    /// <summary>
    /// With 20 nodes a frame the search takes several frames, in which the agent keeps walking and
    /// so leaves the place it asked from.
    /// </summary>
    [Fact]
    public void PendingAgentKeepsToItsOldPathAndJoinsTheNewOneWhereItIs()
    {
        var (world, _) = WallWorld(20);
        using var __ = world;
        var agent = MakeAgent(world, new Vector3(3f, 0f, 2f));
        // The wall begins at z = 5, so the line along z = 2 is open and gives the agent an old
        // path to follow.
        Assert.True(agent.SetDestination(new Vector3(35f, 0f, 2f))); // along the south edge, in sight
        Assert.False(agent.PathPending);
        for (int f = 0; f < 30; f++) world.Step(Dt);

        agent.SetDestination(Behind);
        // From near z = 2 the straight line to the new goal crosses the wall, so it cannot be
        // planned on the spot.
        Assert.True(agent.PathPending);
        int pendingFrames = 0;
        for (int f = 0; f < 60 * 20; f++)
        {
            world.Step(Dt);
            if (agent.PathPending)
            {
                pendingFrames++;
                // The old path leads along plus X, so a velocity above 1 there shows the agent
                // still walking it instead of standing and waiting.
                Assert.True(agent.Velocity.X > 1f, $"stalled while its path was searched: {agent.Velocity}");
            }
            var p = agent.Transform.Position;
            // Checked in the frames after the switch as well, where a path joined from an outdated
            // position could cut through the wall.
            Assert.True(NavFixtures.Wall.DistanceTo(p.X, p.Z) > 0.45f, $"touched the wall at {p}");
        }
        // Guards the test itself: if the path had come at once, the stall check above would hardly
        // have run.
        Assert.True(pendingFrames >= 3, $"pending for {pendingFrames} frames only");
        Assert.True(NavFixtures.Flat2(agent.Transform.Position, Behind) < 0.05f, $"ended at {agent.Transform.Position}");
    }

    /// <summary>
    /// A budget of one node leaves the first request stuck in the queue, so the second agent can
    /// get its path only by needing no search.
    /// </summary>
    [Fact]
    public void DestinationInSightIsPlannedAtOnceWhateverIsQueued()
    {
        var (world, _) = WallWorld(1);
        using var __ = world;
        var busy = MakeAgent(world, new Vector3(8f, 0f, 20f));
        busy.SetDestination(Behind);
        Assert.True(busy.PathPending);
        var free = MakeAgent(world, new Vector3(8f, 0f, 10f));
        Assert.True(free.SetDestination(new Vector3(3f, 0f, 30f)));
        Assert.False(free.PathPending);
        // Two corners are just start and end, a single straight segment.
        Assert.Equal(2, free.Path!.CornerCount);
        // An agent in sight of its goal needs no turn even when asked while its old request waits.
        busy.SetDestination(new Vector3(8f, 0f, 30f));
        Assert.False(busy.PathPending);
        // The goal now in sight replaces the waiting request, which no longer counts as pending.
        Assert.Equal(0, world.Navigation.PendingPathCount);
    }

    /// <summary>
    /// A request ends with its agent or its mesh, and the requests behind it must still be served.
    /// </summary>
    [Fact]
    public void RequestsOfAgentsThatLeaveOrOfAnOldMeshAreDropped()
    {
        var (world, _) = WallWorld(40);
        using var __ = world;
        var a = MakeAgent(world, new Vector3(8f, 0f, 14f));
        var b = MakeAgent(world, new Vector3(8f, 0f, 20f));
        var c = MakeAgent(world, new Vector3(8f, 0f, 26f));
        foreach (var x in new[] { a, b, c }) x.SetDestination(Behind);
        Assert.Equal(3, world.Navigation.PendingPathCount);

        a.Enabled = false; // the one being searched
        world.Remove(b.SceneObject);
        // Clearing Enabled cancels the request at once, without a step.
        Assert.False(a.PathPending);
        world.Step(Dt);
        for (int f = 0; f < 60 && world.Navigation.PendingPathCount > 0; f++) world.Step(Dt);
        Assert.Equal(0, world.Navigation.PendingPathCount);
        // The third agent still gets its path although the two ahead of it in the queue are gone.
        Assert.Equal(NavPathStatus.Complete, c.PathStatus);

        // Switched on again it plans anew; a mesh swapped in meanwhile drops the request for the old one.
        a.Enabled = true;
        world.Step(Dt);
        // The destination outlived the time switched off, so a step is enough to queue a new
        // search without another SetDestination.
        Assert.True(a.PathPending);
        world.Navigation.Bake(NavFixtures.Flat());
        world.Step(Dt);
        Assert.False(a.PathPending);
        Assert.Equal(2, a.Path!.CornerCount); // no wall any more: straight there
    }

    /// <summary>
    /// Repeated searches through the queue must reuse their memory.
    /// </summary>
    [Fact]
    public void QueuedSearchesAllocateNothingOnceWarm()
    {
        var (world, _) = WallWorld(60);
        using var __ = world;
        var agents = new NavMeshAgent[10];
        // Ten agents stand in a column from z = 8 to z = 30.5, all with the wall between them and
        // the far goal.
        for (int i = 0; i < agents.Length; i++) agents[i] = MakeAgent(world, new Vector3(8f, 0f, 8f + 2.5f * i));
        var west = new Vector3(8f, 0f, 20f);
        void Frame(int f)
        {
            // Every 40 frames the whole pack turns round to the other side of the wall.
            if (f % 40 == 0)
                foreach (var a in agents) a.SetDestination((f / 40) % 2 == 0 ? Behind : west);
            world.Navigation.Advance(Dt);
        }
        // These 240 frames contain six turns, three each way, so both directions are warm. The
        // measured loop goes on from frame 240 and keeps the alternation.
        for (int f = 0; f < 240; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int pendingSeen = 0;
        for (int f = 240; f < 480; f++)
        {
            Frame(f);
            // Recorded so that zero allocation cannot be earned by a run in which nothing ever
            // waited.
            pendingSeen = Math.Max(pendingSeen, world.Navigation.PendingPathCount);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(pendingSeen > 3, "the budget never made requests wait");
    }

    /// <summary>
    /// Waiting requests that were replaced must not pile up and force the queue to allocate.
    /// </summary>
    [Fact]
    public void A_crowd_asking_at_once_and_changing_its_mind_never_grows_the_queue()
    {
        var (world, mesh) = WallWorld(60);
        using var __ = world;
        var agents = new NavMeshAgent[150];
        // Fills a grid west of the wall, 15 columns from x = 2 to 16 and 10 rows from z = 6 to 24.
        for (int i = 0; i < agents.Length; i++) agents[i] = MakeAgent(world, new Vector3(2f + i % 15, 0f, 6f + 2f * (i / 15)));
        // Runs frames until nothing is pending, with a cap so that a stuck queue fails an
        // assertion instead of hanging.
        void Settle()
        {
            for (int f = 0; f < 5000 && world.Navigation.PendingPathCount > 0; f++) world.Navigation.Advance(Dt);
        }
        // A few go first, so the measured part runs code already compiled.
        for (int i = 0; i < 5; i++) agents[i].SetDestination(Behind);
        Settle();
        Assert.Equal(0, world.Navigation.PendingPathCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var a in agents) a.SetDestination(Behind + new Vector3(0f, 0f, 3f));
        // Taken before any frame runs, so it shows how many of the 150 requests really had to
        // wait.
        int queued = world.Navigation.PendingPathCount;
        // While the first half waits its turn, the back half keeps changing its mind: sent somewhere in
        // sight, its waiting request goes stale behind the others; sent behind the wall, it asks anew.
        for (int round = 0; round < 8; round++)
        {
            for (int i = agents.Length / 2; i < agents.Length; i++) agents[i].SetDestination(agents[i].Transform.Position + new Vector3(0.5f, 0f, 0f));
            world.Navigation.Advance(Dt);
            // Eight rounds of 75 agents make 600 further requests on top of the first 150, far
            // more than there are agents.
            for (int i = agents.Length / 2; i < agents.Length; i++) agents[i].SetDestination(Behind + new Vector3(0f, 0f, round % 3));
            world.Navigation.Advance(Dt);
        }
        Settle();
        // Covers the whole stretch from the first mass request to the emptied queue.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, world.Navigation.PendingPathCount);
        Assert.True(queued > 100, $"only {queued} requests waited");
        foreach (var a in agents)
        {
            Assert.Equal(NavPathStatus.Complete, a.PathStatus);
            NavFixtures.AssertPathClear(mesh, a.Path!, NavFixtures.Wall);
        }
    }
}
