/*
 * Runs one goblin, built from a nav agent, an animation state machine, health and
 * EnemyBehaviourScript, against one player on flat ground, and checks noticing, chasing, attack
 * timing, patrolling and death. Each test makes its own world and creates the player before the
 * goblin, because the goblin is given its target while it is built. It then advances the world in
 * steps of Dt and reads the result from currentState, the transform and the "Attack 1" trigger.
 * Tests that look for further swings reset that trigger themselves.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Navigation;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Player;
using static Shadeborn.Tests.Creatures.CreatureFixture;

namespace Shadeborn.Tests.Creatures;

public class ScriptedEnemyTests
{
    /// <summary>
    /// The agent and the state machine are added first because the script's callback stores
    /// references to them. The configure callback runs after the references are set, so a test can
    /// override them as well as the script's own defaults.
    /// </summary>
    private static EnemyBehaviourScript Goblin(World world, SceneObject player, Vector3 at, Action<EnemyBehaviourScript>? configure = null)
    {
        var o = world.CreateObject("Goblin", at);
        o.Tag = "Enemy";
        var agent = o.AddComponent<NavMeshAgent>();
        var anim = o.AddComponent<AnimationStateMachine>(m => m.Controller = Probe());
        o.AddComponent<HealthManager>(h => h.maxHealth = 50f);
        return o.AddComponent<EnemyBehaviourScript>(e =>
        {
            e.agent = agent;
            e.anim = anim;
            e.playerTransform = player;
            configure?.Invoke(e);
        });
    }

    private static SceneObject Player(World world, Vector3 at) => Prey(world, at, name: "Player");

    // Defaults: heard within 10 m, seen within 20 m inside 60° of the facing.
    [Theory]
    [InlineData(15f, 0f, true)]
    [InlineData(15f, 180f, false)]
    [InlineData(15f, 70f, false)]
    [InlineData(9f, 180f, true)]
    [InlineData(21f, 0f, false)]
    public void The_player_is_noticed_by_ear_or_by_eye(float distance, float bearing, bool noticed)
    {
        using var world = FlatWorld();
        var player = Player(world, At(distance, bearing));
        var goblin = Goblin(world, player, Centre);
        // One step is enough to decide. At 15 m the goblin is out of earshot, so 0° is seen while
        // 70° and 180° fall outside the 60° limit; at 9 m even a player behind it is heard; 21 m
        // is too far for both.
        world.Step(Dt);
        Assert.Equal(noticed ? EnemyBehaviourScript.States.Following : EnemyBehaviourScript.States.Idle, goblin.currentState);
    }

    [Theory]
    [InlineData(EnemyBehaviourScript.States.Idle)]
    [InlineData(EnemyBehaviourScript.States.Patrolling)]
    public void Losing_the_player_beyond_thirty_metres_returns_to_the_state_before_the_chase(EnemyBehaviourScript.States start)
    {
        using var world = FlatWorld();
        var player = Player(world, At(8f, 0f));
        var far = world.CreateObject("Far", new Vector3(50f, 0f, 50f));
        var goblin = Goblin(world, player, Centre, e => { e.currentState = start; e.patrolPoints = new List<SceneObject> { far }; });
        world.Step(Dt);
        Assert.Equal(EnemyBehaviourScript.States.Following, goblin.currentState);
        // The start state has to be remembered here, since it is where the goblin must return when
        // the chase ends.
        Assert.Equal(start, goblin.PreviousState);

        // Measured from where the goblin stands now, as the chase may already have moved it. At 31
        // m the player is past the 30 m limit and also out of sight and hearing, so the same step
        // cannot begin a new chase.
        player.Transform.Position = goblin.Transform.Position + new Vector3(0f, 0f, 31f);
        world.Step(Dt);
        Assert.Equal(start, goblin.currentState);
    }

    [Fact]
    public void A_player_in_range_sees_a_swing_every_attack_delay_plus_four_tenths()
    {
        using var world = FlatWorld();
        var player = Player(world, At(0.8f, 0f));
        var goblin = Goblin(world, player, Centre);
        var swings = new List<double>();
        for (int i = 0; i < (int)(8f / Dt); i++)
        {
            world.Step(Dt);
            // The trigger is cleared as soon as it is counted; left set, it would be counted again
            // in the following steps.
            if (goblin.anim!.IsTriggerSet("Attack 1")) { swings.Add(world.GameTime); goblin.anim.ResetTrigger("Attack 1"); }
        }
        Assert.Equal(EnemyBehaviourScript.States.Attacking, goblin.currentState);
        // With a period of 2.4 s, swings at t, t + 2.4, t + 4.8 and t + 7.2 fit into 8 s only if
        // the first comes within about 0.8 s.
        Assert.Equal(4, swings.Count);
        // The timer can only fire on a step, so a gap may run up to one Dt over 2.4 s but not
        // under it; the small margins absorb rounding.
        for (int i = 1; i < swings.Count; i++) Assert.InRange(swings[i] - swings[i - 1], 2.4 - 1e-6, 2.4 + Dt * 1.01);
    }

    [Fact]
    public void An_enemy_facing_away_turns_first_and_strikes_from_the_next_frame()
    {
        using var world = FlatWorld();
        var player = Player(world, At(0.8f, 0f));
        var goblin = Goblin(world, player, Centre);
        goblin.Transform.Rotation = Mathx.Euler(0f, 45f, 0f);
        // The state is set directly, so no chase gets the chance to turn the goblin towards the
        // player before the first step.
        goblin.currentState = EnemyBehaviourScript.States.Attacking;

        world.Step(Dt);
        Assert.False(goblin.anim!.IsTriggerSet("Attack 1"));
        // A dot product above 0.999 means the goblin faces the player to within about 2.6°, so the
        // whole 45° was turned in one step.
        Assert.True(Vector3.Dot(goblin.Transform.Forward, Vector3.UnitZ) > 0.999f);
        world.Step(Dt);
        Assert.True(goblin.anim.IsTriggerSet("Attack 1"));
    }

    [Fact]
    public void A_dead_player_sends_the_enemy_back_and_is_never_struck_again()
    {
        using var world = FlatWorld();
        var player = Player(world, At(0.8f, 0f));
        var goblin = Goblin(world, player, Centre);
        RunUntil(world, () => goblin.anim!.IsTriggerSet("Attack 1"), 1f);
        // Clears the swing struck while the player lived, so a trigger seen in the loop below must
        // be a new one.
        goblin.anim!.ResetTrigger("Attack 1");
        player.GetComponent<HealthManager>()!.isDead = true;

        // Back to the state before the chase; the body still stands near, so it is noticed again and again.
        var states = new HashSet<EnemyBehaviourScript.States>();
        // Five seconds cover two full attack periods of 2.4 s, long enough for a goblin that kept
        // attacking to show it.
        for (int i = 0; i < (int)(5f / Dt); i++)
        {
            world.Step(Dt);
            states.Add(goblin.currentState);
            Assert.False(goblin.anim.IsTriggerSet("Attack 1"));
        }
        // The state may change from step to step while the body is noticed again, so the test asks
        // whether Idle occurred, not whether the run ended in it.
        Assert.Contains(EnemyBehaviourScript.States.Idle, states);
    }

    [Fact]
    public void A_patrol_walks_its_waypoints_and_pauses_at_each()
    {
        using var world = FlatWorld();
        // The player must stay unnoticed for the whole walk, because a chase would break the order
        // of the waypoints.
        var player = Player(world, new Vector3(2f, 0f, 2f));
        var points = new List<SceneObject>
        {
            world.CreateObject("A", Centre + new Vector3(0f, 0f, 5f)),
            world.CreateObject("B", Centre + new Vector3(5f, 0f, 5f)),
        };
        var goblin = Goblin(world, player, Centre, e =>
        {
            e.currentState = EnemyBehaviourScript.States.Patrolling;
            e.patrolPoints = points;
            e.loopPatrol = true;
            e.walkSpeed = 3f;
            e.changinPatrolPointDelay = 0.5f;
        });
        var order = new List<string>();
        var last = goblin.currentState;
        // Four legs of 5 m at 3 m/s and three pauses of 0.5 s take at least 8.2 s. The step limit
        // ends a patrol that gets stuck, and the short list then fails the comparison.
        for (int i = 0; i < 900 && order.Count < 4; i++)
        {
            world.Step(Dt);
            // An arrival shows as a change from Patrolling to Idle between two steps, and the
            // waypoint nearest the goblin at that moment is the one it reached.
            if (last == EnemyBehaviourScript.States.Patrolling && goblin.currentState == EnemyBehaviourScript.States.Idle)
                order.Add(points.OrderBy(p => Vector3.Distance(p.Transform.Position, goblin.Transform.Position)).First().Name);
            last = goblin.currentState;
        }
        Assert.Equal("A B A B", string.Join(" ", order));
    }

    [Fact]
    public void After_death_it_neither_moves_nor_watches_and_is_gone_three_seconds_later()
    {
        using var world = FlatWorld();
        // At 15 m and directly behind, the player is neither heard nor seen, so the goblin is
        // still Idle when it dies.
        var player = Player(world, At(15f, 180f));
        var goblin = Goblin(world, player, Centre);
        world.Step(Dt);
        goblin.die();
        Assert.True(goblin.IsDead);
        Assert.False(goblin.agent!.Enabled);
        Assert.True(goblin.anim!.GetBool("Dead"));

        // Three metres straight ahead would be noticed at once by a living goblin.
        player.Transform.Position = At(3f, 0f);
        var at = goblin.Transform.Position;
        // The run stops 0.1 s short of the three seconds to show the body still lies there; the
        // next 0.2 s carry it past the removal.
        Run(world, 2.9f);
        Assert.Equal(EnemyBehaviourScript.States.Idle, goblin.currentState);
        Assert.Equal(at, goblin.Transform.Position);
        Assert.Equal("Enemy", goblin.SceneObject.Tag);
        Run(world, 0.2f);
        Assert.True(goblin.SceneObject.IsRemoved);
    }
}
