/*
 * Checks how AIPatrollingBehaviour leads a creature along its waypoints and shares control with
 * AIBehabiourScript. The two meet in AIState: Patrolling means walking to a waypoint, and Idle
 * means pausing at one. Visits() steps the world and turns changes between these two states into a
 * list of waypoints and pause lengths, which the route tests compare with the expected order. The
 * remaining tests change the state or switch the creature off in mid-patrol to see which script
 * has the last word.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Game.Creatures;
using static Shadeborn.Tests.Creatures.CreatureFixture;

namespace Shadeborn.Tests.Creatures;

public class PatrolTests
{
    /// <summary>Waypoints on a circle of 6 m round the centre, named by index.</summary>
    private static List<SceneObject> Ring(World world, int count)
    {
        var list = new List<SceneObject>();
        // Waypoint 0 lies straight along +Z and the rest follow at equal angles: with three
        // points, at 0°, 120° and 240°, about 10.4 m apart.
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            list.Add(world.CreateObject(i.ToString(), Centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 6f));
        }
        return list;
    }

    private sealed record Walk(AIBehabiourScript Ai, AIPatrollingBehaviour Patrol);

    private static Walk Patroller(World world, List<SceneObject> points, AIPatrollingBehaviour.PatrolType type, bool loop, float ownWalkSpeed = 1.2f)
    {
        // The creature starts 4 m short of waypoint 0, which is also its nearest one, so the first
        // visit comes soon and without doubt.
        var ai = Combatant(world, points[0].Transform.Position + new Vector3(0f, 0f, -4f), configure: a =>
        {
            a.AIState = AIBehabiourScript.Patrolling;
            a.walkSpeed = 4f;
            // With no tags to hunt, the creature cannot be drawn away from its route by an enemy.
            a.enemyTags = new List<string>();
        });
        var patrol = ai.SceneObject.AddComponent<AIPatrollingBehaviour>(p =>
        {
            p.patrolPoints = points;
            p.patrolType = type;
            p.loopPatrol = loop;
            p.walkSpeed = ownWalkSpeed;
            p.changinPatrolPointDelay = 0.5f;
        });
        return new Walk(ai, patrol);
    }

    /// <summary>Runs the patrol and lists the waypoint at each pause, with each pause's length.</summary>
    private static (List<string> visits, List<double> pauses) Visits(World world, Walk w, int count)
    {
        var visits = new List<string>();
        var pauses = new List<double>();
        double pauseStart = 0;
        string last = w.Ai.AIState;
        // The limit of 3600 frames ends the loop when a patrol gets stuck. The caller then
        // receives too few visits and fails, instead of hanging.
        for (int frame = 0; frame < 60 * 60 && visits.Count < count; frame++)
        {
            world.Step(Dt);
            string now = w.Ai.AIState;
            if (last == AIBehabiourScript.Patrolling && now == AIBehabiourScript.Idle)
            {
                pauseStart = world.GameTime;
                // The visit is taken from where the creature really stands and not from the
                // patrol's own CurrentWaypoint, so a pause in the wrong place shows up.
                visits.Add(NearestName(w.Ai.Transform.Position, w.Patrol.patrolPoints));
            }
            // A pause is recorded when it ends. The loop stops at the last visit, so the pause
            // that begins there is not in the list.
            if (last == AIBehabiourScript.Idle && now == AIBehabiourScript.Patrolling) pauses.Add(world.GameTime - pauseStart);
            last = now;
        }
        return (visits, pauses);
    }

    private static string NearestName(Vector3 p, List<SceneObject> points) =>
        points.OrderBy(o => Vector3.Distance(o.Transform.Position, p)).First().Name;

    [Theory]
    [InlineData(true, "0 1 2 0 1 2 0")]
    [InlineData(false, "0 1 2 2 2")]
    public void A_route_in_order_visits_its_waypoints_in_turn(bool loop, string expected)
    {
        using var world = FlatWorld();
        var w = Patroller(world, Ring(world, 3), AIPatrollingBehaviour.PatrolType.RoundRobin, loop);
        // The expected string also sets how many visits to wait for. Without looping, the route
        // keeps 2 as its target and pauses there again and again, hence "2 2 2".
        var (visits, pauses) = Visits(world, w, expected.Split(' ').Length);
        Assert.Equal(expected, string.Join(" ", visits));
        // Each pause is the designer's delay and the short settle after it, within a frame.
        Assert.All(pauses, p => Assert.InRange(p, 0.6 - 1e-6, 0.6 + Dt * 1.5));
    }

    [Fact]
    public void A_random_route_starts_at_the_first_waypoint_and_visits_each_once_per_pass()
    {
        // The fixed seed makes the random order the same on each run.
        using var world = FlatWorld(seed: 5);
        var w = Patroller(world, Ring(world, 4), AIPatrollingBehaviour.PatrolType.Random, loop: true);
        var (visits, _) = Visits(world, w, 12);
        Assert.Equal("0", visits[0]);
        // Each pass is a block of four visits, at indices 0 to 3, 4 to 7 and 8 to 11. Sorting a
        // block shows that no waypoint is missing or repeated, whatever the order.
        for (int pass = 0; pass < 3; pass++)
            Assert.Equal(new[] { "0", "1", "2", "3" }, visits.Skip(pass * 4).Take(4).OrderBy(v => v));
        // Indices 4 and 8 are skipped because a new pass may begin at the waypoint where the
        // previous one ended.
        for (int i = 1; i < visits.Count; i++)
            if (i % 4 != 0) Assert.NotEqual(visits[i - 1], visits[i]);
    }

    [Fact]
    public void A_random_route_without_looping_rests_after_its_last_waypoint()
    {
        using var world = FlatWorld(seed: 3);
        var w = Patroller(world, Ring(world, 3), AIPatrollingBehaviour.PatrolType.Random, loop: false);
        var (visits, _) = Visits(world, w, 3);
        Assert.Equal(3, visits.Distinct().Count());
        // One second outlasts the pause of about 0.6 s. Unlike the route in order, this one then
        // has no current waypoint and stays idle.
        Run(world, 1f);
        Assert.Null(w.Patrol.CurrentWaypoint);
        Assert.Equal(AIBehabiourScript.Idle, w.Ai.AIState);
    }

    [Fact]
    public void The_patrol_walks_at_the_combatants_speed_and_leaves_other_states_alone()
    {
        using var world = FlatWorld();
        var w = Patroller(world, Ring(world, 3), AIPatrollingBehaviour.PatrolType.RoundRobin, loop: true, ownWalkSpeed: 0.5f);
        Run(world, 0.5f);
        // The patrol's own 0.5 has been replaced by the combatant's 4, both in its field and on
        // the agent.
        Assert.Equal(4f, w.Patrol.walkSpeed);
        Assert.Equal(4f, w.Ai.agent!.Speed);

        // Following with nothing to follow: the combatant holds still and the patrol must not steer.
        w.Ai.AIState = AIBehabiourScript.Following;
        // The destination serves as a marker: if the patrol still steered in this state, it would
        // be overwritten during the step.
        w.Ai.agent.SetDestination(Centre);
        world.Step(Dt);
        Assert.Equal(Centre, w.Ai.agent.Destination);
    }

    [Fact]
    public void A_fight_during_a_pause_is_overwritten_when_the_pause_ends()
    {
        using var world = FlatWorld();
        var w = Patroller(world, Ring(world, 3), AIPatrollingBehaviour.PatrolType.RoundRobin, loop: true);
        RunUntil(world, () => w.Ai.AIState == AIBehabiourScript.Idle, 10f);
        w.Ai.AIState = AIBehabiourScript.Following;
        // 0.7 s is longer than the pause of about 0.6 s. When the pause ends, the patrol writes
        // Patrolling without regard to the state set meanwhile.
        Run(world, 0.7f);
        Assert.Equal(AIBehabiourScript.Patrolling, w.Ai.AIState);
    }

    [Fact]
    public void A_creature_switched_off_mid_pause_walks_on_when_switched_on_and_a_dead_one_stays_dead()
    {
        using var world = FlatWorld();
        var w = Patroller(world, Ring(world, 3), AIPatrollingBehaviour.PatrolType.RoundRobin, loop: true);
        RunUntil(world, () => w.Ai.AIState == AIBehabiourScript.Idle, 10f);
        w.Ai.SceneObject.SetActive(false);
        // The creature is off for longer than a whole pause, so the pause cannot simply run out
        // while it is active.
        Run(world, 2f);
        w.Ai.SceneObject.SetActive(true);
        Run(world, 1f);
        Assert.Equal(AIBehabiourScript.Patrolling, w.Ai.AIState);
        // The pause was at waypoint 0, so the route must have moved on. One second at speed 4
        // covers at most 4 m of the 10.4 m to waypoint 1, so that is still the target.
        Assert.Equal("1", w.Patrol.CurrentWaypoint!.Name);

        RunUntil(world, () => w.Ai.AIState == AIBehabiourScript.Idle, 10f);
        // Death comes during a pause, and the second that follows covers the moment when the pause
        // would end. Dead must survive it, whereas Following in the test above does not.
        w.Ai.die();
        Run(world, 1f);
        Assert.Equal(AIBehabiourScript.Dead, w.Ai.AIState);
    }
}
