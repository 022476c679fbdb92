/*
 * Drives NavMeshAgent components through a World in fixed 1/60 s frames and checks where they
 * walk, stop and face. A test bakes a NavFixtures terrain into world.Navigation, adds agents with
 * MakeAgent, calls SetDestination, then steps the world itself or through RunUntilRest. The order
 * matters: without a baked mesh SetDestination returns false, and the agent stands still until a
 * mesh arrives. Tests create their own World and dispose it, so agents and meshes do not carry
 * over from one to the next.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Navigation;
using Shadeborn.Engine.Physics;

namespace Shadeborn.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// Frame limits below are written as 60 times a number of seconds, which holds only while this
    /// stays 1/60.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The optional callback goes to AddComponent, so settings such as StoppingDistance are in
    /// place before the caller gets the agent back.
    /// </summary>
    private static NavMeshAgent MakeAgent(World world, Vector3 at, Action<NavMeshAgent>? configure = null) =>
        world.CreateObject("agent", at).AddComponent<NavMeshAgent>(a => configure?.Invoke(a));

    /// <summary>Steps until the agent has come to rest, up to a limit; returns the frames taken.</summary>
    private static int RunUntilRest(World world, NavMeshAgent agent, int maxFrames, Action? eachFrame = null)
    {
        // Five frames in a row at exactly zero count as rest. A single one could be an agent that
        // has not yet started to move.
        int still = 0;
        for (int f = 1; f <= maxFrames; f++)
        {
            // The callback runs between the step and the velocity reading, so it sees the new
            // position and may itself move the object, as the rigid body test does.
            world.Step(Dt);
            eachFrame?.Invoke();
            still = agent.Velocity == Vector3.Zero ? still + 1 : 0;
            if (still >= 5) return f;
        }
        // Reaching the limit is not an error here. Callers either compare the result with
        // maxFrames or check the final position.
        return maxFrames;
    }

    /// <summary>
    /// Runs the trip once to the goal itself and once stopping 1.5 m short, with the same checks in
    /// each frame.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void AgentWalksAroundTheWallAndStopsWithinItsStoppingDistance(float stopping)
    {
        using var world = new World();
        // Gentle hills, so standing on the terrain is visible in Y.
        var terrain = NavFixtures.Terrain(40f, 1f, (x, z) => 0.5f * MathF.Sin(x * 0.2f) + 0.02f * z);
        // The wall lies squarely between start and goal, both at z = 20, so the agent has to go
        // round one of its ends.
        var mesh = world.Navigation.Bake(terrain, new[] { NavFixtures.Wall });
        var agent = MakeAgent(world, new Vector3(10f, 5f, 20f), a => { a.StoppingDistance = stopping; a.BaseOffset = 0.1f; });
        var goal = new Vector3(30f, 0f, 20f);
        Assert.True(agent.SetDestination(goal));
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        float startRemaining = agent.RemainingDistance;
        // The straight line is only 20 m. Passing a wall end 15 m to the side takes at least 2 *
        // sqrt(10² + 15²) = 36.1 m, and clearance adds more, so 37 m proves a detour.
        Assert.True(startRemaining > 37f);

        bool facedMotion = false;
        // At 3.5 m/s the trip of about 38 m takes some 11 s, so a limit of 30 s is hit only by an
        // agent that is stuck or circling.
        int frames = RunUntilRest(world, agent, 60 * 30, () =>
        {
            var p = agent.Transform.Position;
            Assert.True(mesh.IsWalkable(p), $"left the mesh at {p}");
            Assert.True(NavFixtures.Wall.DistanceTo(p.X, p.Z) > 0.45f, $"touched the wall at {p}");
            // Y must follow the terrain plus the BaseOffset of 0.1 set above, to three decimals,
            // even though the agent was created at Y = 5.
            Assert.Equal(terrain.HeightAt(p.X, p.Z) + 0.1f, p.Y, 3);
            Assert.True(agent.Velocity.Length() <= agent.Speed + 1e-3f);
            // The speed test comes first because normalizing a zero velocity gives NaN. A dot
            // product above 0.98 means within about 11.5° of the motion. One such frame is enough,
            // since the agent may still be turning at corners.
            if (agent.Velocity.Length() > 3f && Vector3.Dot(Vector3.Normalize(agent.Velocity), agent.Transform.Forward) > 0.98f) facedMotion = true;
        });
        Assert.True(frames < 60 * 30, "the agent never came to rest");
        // Distance is measured flat because the goal has Y = 0 while the ground there is rolling.
        float left = NavFixtures.Flat2(agent.Transform.Position, goal);
        Assert.InRange(left, stopping - 0.05f, stopping + 0.05f);
        Assert.True(agent.RemainingDistance <= stopping + 0.05f);
        Assert.True(facedMotion, "the agent never turned to face where it walked");
        // The trip took about as long as the path at walking speed: it did not wander.
        Assert.InRange(frames * Dt, (startRemaining - stopping) / agent.Speed, (startRemaining - stopping) / agent.Speed + 3f);
    }

    /// <summary>
    /// Stopping must not discard later orders: a destination given while stopped is kept and
    /// followed once IsStopped is cleared.
    /// </summary>
    [Fact]
    public void IsStoppedHaltsAtOnceAndSurvivesANewDestination()
    {
        using var world = new World();
        world.Navigation.Bake(NavFixtures.Flat());
        var agent = MakeAgent(world, new Vector3(5f, 0f, 5f));
        agent.SetDestination(new Vector3(35f, 0f, 35f));
        for (int i = 0; i < 30; i++) world.Step(Dt);
        Assert.True(agent.Velocity.Length() > 1f);

        agent.IsStopped = true;
        // Read without a step in between, so the setter itself has to zero the velocity. Waiting
        // for the next frame would fail here.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var held = agent.Transform.Position;
        agent.SetDestination(new Vector3(35f, 0f, 5f));
        for (int i = 0; i < 30; i++) world.Step(Dt);
        // Exact equality is intended: half a second of steps with a fresh destination may not move
        // the agent at all.
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.IsStopped = false;
        for (int i = 0; i < 30; i++) world.Step(Dt);
        Assert.True(agent.Transform.Position.X > held.X + 1f, "a resumed agent heads for its newest destination");
    }

    /// <summary>
    /// Covers both ways out of the system, switching the component off and removing its object, and
    /// the way back in.
    /// </summary>
    [Fact]
    public void DisabledAgentDoesNothingAndLeavesTheSystem()
    {
        using var world = new World();
        world.Navigation.Bake(NavFixtures.Flat());
        var agent = MakeAgent(world, new Vector3(5f, 0f, 5f));
        var other = MakeAgent(world, new Vector3(5f, 0f, 30f));
        Assert.Equal(2, world.Navigation.AgentCount);
        agent.SetDestination(new Vector3(30f, 0f, 5f));
        for (int i = 0; i < 10; i++) world.Step(Dt);

        agent.Enabled = false;
        // The count drops as soon as Enabled is cleared, before any step.
        Assert.Equal(1, world.Navigation.AgentCount);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var held = agent.Transform.Position;
        for (int i = 0; i < 30; i++) world.Step(Dt);
        Assert.Equal(held, agent.Transform.Position);

        // Moved while off (as a guide put back at the player's side), it carries on from there.
        agent.Transform.Position = new Vector3(5f, 0f, 20f);
        // No new SetDestination follows, so the old goal (30, 5) must have been kept. From (5, 20)
        // its direction is about (0.86, -0.51), which is why the check wants X to grow and Z to
        // shrink.
        agent.Enabled = true;
        for (int i = 0; i < 30; i++) world.Step(Dt);
        var p = agent.Transform.Position;
        Assert.True(p.X > 5.5f && p.Z < 19.8f, $"did not resume from where it was put: {p}");

        world.Remove(other.SceneObject);
        // The count is read after a step, so this does not demand that removal takes effect at
        // once. The one left is the agent switched on again above.
        world.Step(Dt);
        Assert.Equal(1, world.Navigation.AgentCount);
    }

    /// <summary>
    /// An unreachable goal is accepted rather than refused: the path is Partial and leads to the
    /// shore.
    /// </summary>
    [Fact]
    public void DestinationOffTheMeshTakesTheAgentToTheNearestReachablePoint()
    {
        using var world = new World();
        // A lake covers x > 28: its floor is under the water level.
        var terrain = NavFixtures.Terrain(40f, 1f, (x, _) => x > 28f ? -2f : 0f);
        var mesh = world.Navigation.Bake(terrain, null, new NavBakeSettings { WaterLevel = -1f });
        var agent = MakeAgent(world, new Vector3(5f, 0f, 20f));
        var inLake = new Vector3(36f, -2f, 22f);
        Assert.True(agent.SetDestination(inLake));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // Destination keeps the point that was asked for, not the shore point the path ends at.
        Assert.Equal(inLake, agent.Destination);
        RunUntilRest(world, agent, 60 * 20);
        // The expected shore point comes from the mesh's own nearest-point query, so the test does
        // not depend on where cell edges fall.
        Assert.True(mesh.SamplePosition(inLake, 20f, out var shore));
        Assert.True(NavFixtures.Flat2(agent.Transform.Position, shore) < 0.05f, $"stopped at {agent.Transform.Position}, shore is {shore}");
    }

    /// <summary>
    /// Warp places the agent at the nearest mesh point, here from a spot inside the wall and 2 m
    /// above the ground.
    /// </summary>
    [Fact]
    public void WarpPutsTheAgentOnTheMeshAndClearsItsPath()
    {
        using var world = new World();
        world.Navigation.Bake(NavFixtures.Flat(40f, 2f), new[] { NavFixtures.Wall });
        var agent = MakeAgent(world, new Vector3(5f, 2f, 5f));
        agent.SetDestination(new Vector3(10f, 0f, 30f));
        Assert.True(agent.Warp(new Vector3(19.9f, 4f, 20f)));
        var p = agent.Transform.Position;
        Assert.True(world.Navigation.IsWalkable(p));
        // The mesh stops at about x = 19 and x = 21 beside the wall. From 19.9 the west edge is
        // 0.9 m away and the east one 1.1 m, so the agent must land on the west side.
        Assert.InRange(p.X, 18.9f, 19.0f);
        Assert.Equal(2f, p.Y, 3);
        Assert.False(agent.HasPath);
        // This point is about 85 m beyond the terrain's corner. A refused warp returns false and
        // leaves the agent where it stood.
        Assert.False(agent.Warp(new Vector3(100f, 0f, 100f)));
        Assert.Equal(p, agent.Transform.Position);
    }

    /// <summary>
    /// Agents move by game time, which is the step length multiplied by ClockSpeed.
    /// </summary>
    [Fact]
    public void StoppedGameClockFreezesAgents()
    {
        using var world = new World();
        world.Navigation.Bake(NavFixtures.Flat());
        var agent = MakeAgent(world, new Vector3(5f, 0f, 5f));
        agent.SetDestination(new Vector3(30f, 0f, 5f));
        // The steps still run, but with no game time in them the position must stay exactly the
        // same.
        world.ClockSpeed = 0f;
        for (int i = 0; i < 20; i++) world.Step(Dt);
        Assert.Equal(new Vector3(5f, 0f, 5f), agent.Transform.Position);
        world.ClockSpeed = 0.5f;
        for (int i = 0; i < 60; i++) world.Step(Dt);
        // Half a second of game time: at most 1.75 m at 3.5 m/s, less while speeding up.
        Assert.InRange(agent.Transform.Position.X - 5f, 0.9f, 1.75f);
    }

    /// <summary>
    /// The first call returns false yet is remembered: after the bake the agent sets off without
    /// being asked again.
    /// </summary>
    [Fact]
    public void DestinationSetBeforeTheMeshExistsIsPlannedWhenItArrives()
    {
        using var world = new World();
        var agent = MakeAgent(world, new Vector3(5f, 0f, 5f));
        Assert.False(agent.SetDestination(new Vector3(12f, 0f, 5f)));
        world.Step(Dt);
        Assert.Equal(new Vector3(5f, 0f, 5f), agent.Transform.Position);
        world.Navigation.Bake(NavFixtures.Flat());
        // Seven metres take about 2 s at walking speed, so 10 s leaves ample room.
        RunUntilRest(world, agent, 60 * 10);
        Assert.True(NavFixtures.Flat2(agent.Transform.Position, new Vector3(12f, 0f, 5f)) < 0.05f);
    }

    /// <summary>
    /// With a Rigidbody on the same object the agent writes its walking motion to the body's
    /// velocity, and the body is what moves the object.
    /// </summary>
    [Fact]
    public void AgentOnADynamicBodySteersItsVelocityAndCarriesOnAfterAPush()
    {
        using var world = new World();
        var mesh = world.Navigation.Bake(NavFixtures.Flat(), new[] { NavFixtures.Wall });
        var obj = world.CreateObject("boar", new Vector3(10f, 0f, 20f));
        var body = obj.AddComponent<Rigidbody>();
        var agent = obj.AddComponent<NavMeshAgent>();
        var goal = new Vector3(30f, 0f, 20f);
        agent.SetDestination(goal);
        // Stand-in for the physics step: the body moves by its velocity; gravity is held by the ground.
        void Integrate()
        {
            // Called after World.Step, so the position advances by the velocity the agent has just
            // chosen.
            obj.Transform.Position += body.Velocity * Dt;
            body.Velocity = new Vector3(body.Velocity.X, -0.5f, body.Velocity.Z);
        }
        for (int i = 0; i < 60; i++) { world.Step(Dt); Integrate(); }
        Assert.Equal(-0.5f, body.Velocity.Y); // vertical motion is left to the physics
        Assert.True(Mathx.Flat(body.Velocity).Length() > 3f);
        // The agent reports the body's horizontal velocity, so RunUntilRest can judge rest from
        // agent.Velocity here too.
        Assert.Equal(Mathx.Flat(body.Velocity), agent.Velocity);

        // A hard shove sideways: the body is displaced, the push fades, the agent re-plans from there.
        var before = obj.Transform.Position;
        // Added to the walking velocity, not put in its place. Minus X points away from the wall,
        // so the shove cannot drive the body into it.
        body.Velocity += new Vector3(-12f, 0f, 0f);
        for (int i = 0; i < 30; i++) { world.Step(Dt); Integrate(); }
        Assert.True(obj.Transform.Position.X < before.X - 2f, "the push did not move the body");

        RunUntilRest(world, agent, 60 * 30, () =>
        {
            Integrate();
            var p = obj.Transform.Position;
            // The margin is looser than the 0.45 m asked of an agent without a body, and so is the
            // 0.3 m allowed at the goal.
            Assert.True(NavFixtures.Wall.DistanceTo(p.X, p.Z) > 0.3f, $"walked into the wall at {p}");
        });
        Assert.True(NavFixtures.Flat2(obj.Transform.Position, goal) < 0.3f, $"ended at {obj.Transform.Position}");
        Assert.True(mesh.IsWalkable(obj.Transform.Position));
    }

    /// <summary>
    /// Twenty agents get a new destination in each frame, and once warmed up this must cost no
    /// managed memory.
    /// </summary>
    [Fact]
    public void ChasingAMovingTargetEveryFrameAllocatesNothing()
    {
        using var world = new World();
        world.Navigation.Bake(NavFixtures.Flat(), new[] { NavFixtures.Wall });
        var agents = new NavMeshAgent[20];
        for (int i = 0; i < agents.Length; i++) agents[i] = MakeAgent(world, new Vector3(2f + i, 0f, 3f));
        var target = new Vector3(30f, 0f, 30f);
        void Frame(int f)
        {
            // The target circles (30, 30) at 4 m, one turn in about 126 frames, so it differs from
            // frame to frame and a plan cannot simply be reused.
            var t = target + new Vector3(MathF.Sin(f * 0.05f) * 4f, 0f, MathF.Cos(f * 0.05f) * 4f);
            foreach (var a in agents) a.SetDestination(t);
            // Advances navigation alone, which keeps allocations of the rest of the world step out
            // of the measurement.
            world.Navigation.Advance(Dt);
        }
        // Two seconds of warm-up let buffers reach their size and code get compiled before
        // anything is counted.
        for (int f = 0; f < 120; f++) Frame(f);
        int next = 120;
        // The frame counter lives outside the delegate, so repeated runs carry on with the chase
        // instead of replaying the same frames.
        Assert.Equal(0, AllocationProbe.LeastOf3(() => { for (int n = 0; n < 120; n++) Frame(next++); }));
        Assert.All(agents, a => Assert.True(NavFixtures.Flat2(a.Transform.Position, new Vector3(2f, 0f, 3f)) > 10f));
    }

    /// <summary>
    /// Both agents start 0.2 m apart and their straight lines meet at one goal, so a gap above 0.6
    /// m can only come from the agents avoiding each other.
    /// </summary>
    [Fact]
    public void AgentsSentToOneSpotKeepApart()
    {
        using var world = new World();
        world.Navigation.Bake(NavFixtures.Flat());
        var a = MakeAgent(world, new Vector3(5f, 0f, 19.9f));
        var b = MakeAgent(world, new Vector3(5f, 0f, 20.1f));
        a.SetDestination(new Vector3(30f, 0f, 20f));
        b.SetDestination(new Vector3(30f, 0f, 20f));
        // Two seconds cover at most 7 m of the 25 m, so the gap is measured on the way and not at
        // the goal.
        for (int i = 0; i < 120; i++) world.Step(Dt);
        Assert.True(NavFixtures.Flat2(a.Transform.Position, b.Transform.Position) > 0.6f);
    }

    public static TheoryData<Action<NavMeshAgent>> BadSettings => new()
    {
        a => a.Speed = -1f,
        a => a.Acceleration = 0f,
        a => a.StoppingDistance = float.NaN,
        a => a.AngularSpeed = float.PositiveInfinity,
        a => a.SetDestination(new Vector3(float.NaN, 0f, 0f)),
    };

    /// <summary>
    /// No mesh is baked here, so a NaN destination has to throw even where a valid one would merely
    /// return false.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSettings))]
    public void BadAgentSettingsAreRefused(Action<NavMeshAgent> set)
    {
        using var world = new World();
        var agent = MakeAgent(world, Vector3.Zero, a => a.Speed = 2f);
        Assert.ThrowsAny<ArgumentException>(() => set(agent));
        // For the negative speed this shows that the value is checked before it is stored. The
        // other cases do not touch Speed.
        Assert.Equal(2f, agent.Speed);
    }
}
