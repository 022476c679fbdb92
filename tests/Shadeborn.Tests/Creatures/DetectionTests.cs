/*
 * Checks how a creature notices, chooses, drops and gives up prey, read through its AIState and
 * ClosestEnemy. Tests place prey by distance and bearing from the creature, step the world so that
 * its own search runs, and then look at those two members. Filters such as tag, layer, health and
 * collider type are tried together, and timing, memory use and unreachable prey have tests of
 * their own. Positions and settings must be in place before the step that is meant to see them.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Navigation;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Player;
using static Shadeborn.Tests.Creatures.CreatureFixture;

namespace Shadeborn.Tests.Creatures;

public class DetectionTests
{
    // Defaults: heard within 10 m from any side, seen within 20 m inside 60° of the facing, +Z.
    [Theory]
    [InlineData(15f, 0f, true)]
    [InlineData(15f, 55f, true)]
    [InlineData(15f, 65f, false)]
    [InlineData(15f, 180f, false)]
    [InlineData(9f, 180f, true)]
    [InlineData(9f, 90f, true)]
    [InlineData(1.5f, 180f, true)]
    [InlineData(25f, 0f, false)]
    public void Radii_and_view_angle_decide_what_is_noticed(float distance, float bearing, bool noticed)
    {
        using var world = FlatWorld();
        var ai = Combatant(world, Centre);
        var prey = Prey(world, At(distance, bearing));
        world.Step(Dt);

        // At 15 m only sight counts, so 55° passes and 65° fails. At 9 m hearing counts, so even
        // 180° passes. At 25 m both radii fail, though the prey is dead ahead.
        Assert.Equal(noticed ? AIBehabiourScript.Alert : AIBehabiourScript.Idle, ai.AIState);
        Assert.Equal(noticed ? prey : null, ai.ClosestEnemy);
    }

    [Fact]
    public void Only_living_prey_with_a_hunted_tag_on_a_searched_layer_is_noticed()
    {
        using var world = FlatWorld();
        // The mask 1 << 0 admits layer 0 alone, which rules out the prey on layer 7. Each decoy
        // below breaks one condition and stands at 5 m, inside the hearing radius, so neither
        // distance nor angle can explain its rejection.
        var ai = Combatant(world, Centre, configure: a => a.enemyLayers = 1 << 0);
        Prey(world, At(5f, 0f), tag: "Enemy", name: "Kin");
        var corpse = Prey(world, At(5f, 20f), name: "Corpse");
        corpse.GetComponent<HealthManager>()!.isDead = true;
        var elsewhere = Prey(world, At(5f, -20f), name: "Elsewhere");
        elsewhere.Layer = 7;
        var healthless = world.CreateObject("Statue", At(5f, 40f));
        healthless.Tag = "Player";
        healthless.AddComponent<Shadeborn.Engine.Physics.CapsuleCollider>();
        var trigger = Prey(world, At(5f, -40f), name: "Trigger");
        trigger.GetComponent<Shadeborn.Engine.Physics.CapsuleCollider>()!.IsTrigger = true;
        world.Step(Dt);
        Assert.Equal(AIBehabiourScript.Idle, ai.AIState);

        // The real prey stands at 6 m, farther than the decoys at 5 m, so choosing it shows that
        // they are filtered out and not merely outranked.
        var real = Prey(world, At(6f, 10f), name: "Real");
        world.Step(Dt);
        Assert.Same(real, ai.ClosestEnemy);
    }

    [Fact]
    public void The_nearer_of_two_seen_prey_is_chosen_whatever_their_order()
    {
        using var world = FlatWorld();
        var ai = Combatant(world, Centre);
        // Both stand beyond the 10 m hearing radius and inside the view angle, so both are seen.
        // The farther one is created first, so creation order cannot pass for distance.
        Prey(world, At(14f, 0f), name: "Far");
        var near = Prey(world, At(12f, 10f), name: "Near");
        world.Step(Dt);
        Assert.Same(near, ai.ClosestEnemy);
    }

    [Fact]
    public void A_health_on_the_parent_makes_a_tagged_child_huntable()
    {
        using var world = FlatWorld();
        var ai = Combatant(world, Centre);
        var owner = world.CreateObject("Rider", At(5f, 0f));
        owner.AddComponent<HealthManager>();
        // The child has the tag and the collider, the parent only the health. The creature must
        // find the health by looking upwards, yet keep the child as its target.
        var hitbox = world.CreateChild(owner, "Hitbox");
        hitbox.Tag = "Player";
        hitbox.AddComponent<Shadeborn.Engine.Physics.CapsuleCollider>();
        world.Step(Dt);
        Assert.Same(hitbox, ai.ClosestEnemy);
    }

    [Fact]
    public void Prey_stepping_just_past_the_search_radius_with_its_capsule_still_inside_is_dropped_at_the_next_check()
    {
        using var world = FlatWorld();
        var ai = Combatant(world, Centre);
        var prey = Prey(world, At(5f, 0f));
        world.Step(Dt);
        Assert.Same(prey, ai.ClosestEnemy);

        // Its origin 0.3 m beyond the 20 m search, its 0.4 m capsule reaching back into it.
        prey.Transform.Position = At(20.3f, 0f);
        // The capsule's near side is at 20.3 - 0.4 = 19.9 m, so an overlap query can still return
        // it. Only a distance measured to the origin drops the prey.
        world.Step(Dt);
        Assert.Null(ai.ClosestEnemy);
        Assert.Equal(AIBehabiourScript.Idle, ai.AIState);

        // Back from far away: noticed at the first check within reach.
        prey.Transform.Position = At(60f, 0f);
        Run(world, 0.5f);
        // 9 m is within hearing, so the result does not depend on which way the creature faces by
        // now.
        prey.Transform.Position = At(9f, 180f);
        world.Step(Dt);
        Assert.Same(prey, ai.ClosestEnemy);
    }

    [Fact]
    public void Checks_wait_for_the_interval_when_one_is_set()
    {
        using var world = FlatWorld();
        var ai = Combatant(world, Centre, configure: a => a.checkForEnemiesDelay = 0.5f);
        Prey(world, At(5f, 0f));
        // 0.4 s falls short of the 0.5 s interval and 0.55 s passes it, so the first check must
        // wait for a full interval too.
        Run(world, 0.4f);
        Assert.Equal(AIBehabiourScript.Idle, ai.AIState);
        Run(world, 0.15f);
        Assert.Equal(AIBehabiourScript.Alert, ai.AIState);
    }

    [Fact]
    public void The_search_allocates_nothing_in_steady_state()
    {
        using var world = FlatWorld();
        var creatures = new List<AIBehabiourScript>();
        // Prey 15 m behind every creature: found by the query, weighed, and not seen.
        for (int i = 0; i < 20; i++) creatures.Add(Combatant(world, new Vector3(5f + i * 2.5f, 0f, 25f)));
        for (int i = 0; i < 10; i++) Prey(world, new Vector3(5f + i * 5f, 0f, 10f));
        Run(world, 0.5f);
        // One unmeasured pass lets first-use costs, such as growing buffers, fall outside the
        // measurement.
        foreach (var c in creatures) c.checkForEnemy();
        long allocated = AllocationProbe.LeastOf3(() =>
        {
            // Ten rounds over 20 creatures make 200 searches per run, so even one small allocation
            // per search would show.
            for (int round = 0; round < 10; round++)
                foreach (var c in creatures) c.checkForEnemy();
        });
        // A null target confirms that the measured searches took the path that finds prey and
        // rejects it.
        Assert.All(creatures, c => Assert.Null(c.ClosestEnemy));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_creature_that_cannot_reach_its_prey_gives_up_after_a_few_seconds_and_comes_back_when_it_can()
    {
        using var world = FlatWorld();
        // The prey stands in the middle of ground no creature can walk (a ford, a ledge).
        var pit = At(8f, 0f);
        int n = (int)Size + 1;
        // Samples lie 1 m apart, and n samples span n - 1 metres, hence the one added to Size. The
        // bake comes before the creature is made, so its agent starts on the ground with the
        // obstacle.
        world.Navigation.Bake(new Heightfield(n, n, 1f, Vector3.Zero), new[] { NavObstacle.Box(pit, new Vector2(4f, 4f)) });
        var ai = Combatant(world, Centre);
        var prey = Prey(world, pit);
        Run(world, 1f);
        Assert.Equal(AIBehabiourScript.Alert, ai.AIState);
        // At 1 s the creature is still trying, and by 7 s it must have given up. The further 3 s
        // with the prey unmoved show that it does not pick the same target up again straight away.
        Run(world, 6f);
        Assert.Equal(AIBehabiourScript.Idle, ai.AIState);
        Assert.Null(ai.ClosestEnemy);
        Run(world, 3f);
        Assert.Equal(AIBehabiourScript.Idle, ai.AIState);
        // Z becomes 8 - 5 = 3 m ahead of the centre, which puts the prey on walkable ground short
        // of the obstacle.
        prey.Transform.Position = At(5f, 10f) with { Z = pit.Z - 5f };
        Run(world, 1f);
        // The prey is now so close that the creature may already have gone from alert to
        // attacking, so either state will do.
        Assert.Contains(ai.AIState, new[] { AIBehabiourScript.Alert, AIBehabiourScript.Attacking });
        Assert.Same(prey, ai.ClosestEnemy);
    }
}
