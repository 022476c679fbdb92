/*
 * Checks how a creature driven by AIBehabiourScript moves between Idle, Patrolling, Alert,
 * Attacking and Dead. Combatant builds the creature and Prey puts a target near it; the creature
 * is not handed that target and has to find it through its own search. The tests then step the
 * world, move, kill or remove the prey, and compare AIState, usually after a single step.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Player;
using static Shadeborn.Tests.Creatures.CreatureFixture;

namespace Shadeborn.Tests.Creatures;

public class StateTests
{
    [Fact]
    public void A_chase_closes_in_attacks_follows_a_retreat_and_ends_when_the_prey_is_gone()
    {
        using var world = FlatWorld();
        var ai = Combatant(world, Centre, tag: "Enemy", configure: a => { a.runSpeed = 5f; a.attackDelay = 0.5f; });
        var prey = Prey(world, At(8f, 0f));

        world.Step(Dt);
        Assert.Equal(AIBehabiourScript.Alert, ai.AIState);
        // The agent is checked a step after the state turned to Alert, when the chase itself has
        // had a step to run.
        world.Step(Dt);
        Assert.False(ai.agent!.IsStopped);
        Assert.Equal(5f, ai.agent.Speed);
        // At 5 m/s the 8 m take less than two seconds, so the limit of 5 s is reached only if the
        // chase fails, and the next assertion then reports it.
        RunUntil(world, () => ai.AIState == AIBehabiourScript.Attacking, 5f);
        Assert.Equal(AIBehabiourScript.Attacking, ai.AIState);
        // Reach is the attack distance plus the prey's capsule radius.
        Assert.InRange(Vector3.Distance(ai.Transform.Position, prey.Transform.Position), 0.5f, ai.attackDistance + 0.4f);

        // Four metres more put the prey out of reach but still close enough to be noticed, so the
        // creature goes back to Alert and not to Idle.
        prey.Transform.Position += new Vector3(0f, 0f, 4f);
        world.Step(Dt);
        Assert.Equal(AIBehabiourScript.Alert, ai.AIState);

        world.Remove(prey);
        Run(world, 0.1f);
        Assert.Equal(AIBehabiourScript.Idle, ai.AIState);
    }

    [Fact]
    public void A_chase_beyond_the_give_up_distance_returns_to_the_state_before_it()
    {
        using var world = FlatWorld();
        // Starting from Patrolling tells a return to the earlier state apart from a plain fall
        // back to Idle. The limit of 12 m lies between the 9 m at which the prey is noticed and
        // the 13 m it is moved to.
        var ai = Combatant(world, Centre, configure: a => { a.AIState = AIBehabiourScript.Patrolling; a.stopFollowingDistance = 12f; });
        var prey = Prey(world, At(9f, 0f));
        world.Step(Dt);
        Assert.Equal(AIBehabiourScript.Alert, ai.AIState);

        // Behind it and out of hearing, so the same frame's search does not take the chase up again.
        prey.Transform.Position = ai.Transform.Position - ai.Transform.Forward * 13f;
        world.Step(Dt);
        Assert.Equal(AIBehabiourScript.Patrolling, ai.AIState);
        Assert.Equal(AIBehabiourScript.Patrolling, ai.PreviousAIState);
    }

    [Fact]
    public void A_dead_prey_ends_the_attack_and_the_creature_goes_back()
    {
        using var world = FlatWorld();
        var ai = Combatant(world, Centre);
        // At 1.5 m the prey is already within reach, so a tenth of a second is enough to get to
        // Attacking.
        var prey = Prey(world, At(1.5f, 0f));
        Run(world, 0.1f);
        Assert.Equal(AIBehabiourScript.Attacking, ai.AIState);

        prey.GetComponent<HealthManager>()!.isDead = true;
        world.Step(Dt);
        Assert.Equal(AIBehabiourScript.Idle, ai.AIState);
    }

    [Fact]
    public void An_attacking_creature_faces_its_prey_upright_and_swings_on_its_timer()
    {
        using var world = FlatWorld();
        var ai = Combatant(world, Centre, configure: a => a.attackDelay = 1f);
        // The prey stands 0.6 m higher. Looking straight at it would tilt the creature by about
        // 22° and give a forward Y near 0.37, which the upright check below rejects.
        var prey = Prey(world, Centre + new Vector3(1.5f, 0.6f, 0f));
        var swings = new List<double>();
        for (int i = 0; i < (int)(3.55f / Dt); i++)
        {
            world.Step(Dt);
            if (ai.anim!.IsTriggerSet("Attack")) { swings.Add(world.GameTime); ai.anim.ResetTrigger("Attack"); }
        }

        Assert.Equal(AIBehabiourScript.Attacking, ai.AIState);
        var forward = ai.Transform.Forward;
        Assert.True(forward.X > 0.999f && MathF.Abs(forward.Y) < 1e-4f, $"faces {forward}");
        // Swings about 1 s apart give three in 3.55 s only if the first waits for the timer; one
        // struck at once would make four.
        Assert.Equal(3, swings.Count);
        for (int i = 1; i < swings.Count; i++) Assert.InRange(swings[i] - swings[i - 1], 1f - Dt * 1.01f, 1f + Dt * 1.01f);
        Assert.False(ai.anim!.IsTriggerSet("Attack2"));
        _ = prey;
    }

    [Fact]
    public void A_prey_at_the_edge_of_sight_is_dropped()
    {
        using var world = FlatWorld();
        var ai = Combatant(world, Centre);
        var prey = Prey(world, At(12f, 0f), radius: 1.5f);
        world.Step(Dt);
        Assert.Same(prey, ai.ClosestEnemy);

        // Its centre is past the sight radius, its capsule still inside the search sphere.
        prey.Transform.Position = ai.Transform.Position + new Vector3(0f, 0f, 20.5f);
        // The capsule's near side is at 20.5 − 1.5 = 19 m. Calling the search directly keeps the
        // creature from moving first, as it could during a step.
        ai.checkForEnemy();
        Assert.Null(ai.ClosestEnemy);
        Assert.Equal(AIBehabiourScript.Idle, ai.AIState);
    }

    [Fact]
    public void Dead_is_final()
    {
        using var world = FlatWorld();
        var ai = Combatant(world, Centre);
        world.Step(Dt);
        ai.die();
        // The prey appears only after the death, at a distance where a living creature would take
        // notice.
        Prey(world, At(3f, 0f));
        Run(world, 0.5f);
        Assert.Equal(AIBehabiourScript.Dead, ai.AIState);
        Assert.Null(ai.ClosestEnemy);
    }
}
