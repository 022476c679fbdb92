/*
 * Checks what a creature's death leads to: which pairs of tags count as a kill by the player, and
 * what die() does to the creature's state, agent, animation, tag, layer and lifetime. The kill
 * rule is a static method called directly with a tag and an attacker. The other tests build a
 * combatant in a flat world, call die() and run game time past the removal delay.
 */
using Shadeborn.Engine;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Player;
using static Shadeborn.Tests.Creatures.CreatureFixture;

namespace Shadeborn.Tests.Creatures;

public class DeathTests
{
    [Theory]
    [InlineData("Enemy", "Player", true)]
    [InlineData("Wild Animal", "Player", true)]
    [InlineData("Enemy", "Projectile", true)]
    [InlineData("Wild Animal", "Projectile", true)]
    [InlineData("Enemy", "Enemy", false)]
    [InlineData("Wild Animal", "Ally", false)]
    [InlineData("Enemy", "Untagged", false)]
    [InlineData("Ally", "Player", false)]
    [InlineData("Untagged", "Player", false)]
    public void Only_enemies_and_wild_animals_felled_by_the_player_award(string creatureTag, string attackerTag, bool awards)
    {
        using var world = FlatWorld();
        var attacker = world.CreateObject("Attacker");
        attacker.Tag = attackerTag;
        Assert.Equal(awards, AIBehabiourScript.IsPlayerKill(creatureTag, attacker));
    }

    [Fact]
    public void No_recorded_or_a_removed_attacker_awards_nothing()
    {
        using var world = FlatWorld();
        var attacker = world.CreateObject("Attacker");
        attacker.Tag = "Player";
        Assert.False(AIBehabiourScript.IsPlayerKill("Enemy", null));
        // The reference stays non-null after removal, so refusing the award here needs a look at
        // the object itself and not just a null test.
        world.Remove(attacker);
        world.Step(Dt);
        Assert.False(AIBehabiourScript.IsPlayerKill("Enemy", attacker));
    }

    [Fact]
    public void Death_stops_the_creature_untags_it_and_removes_it_three_seconds_later()
    {
        using var world = FlatWorld();
        var ai = Combatant(world, Centre, tag: "Wild Animal");
        // A layer other than 0 makes the later check for 0 prove that die() resets it.
        ai.SceneObject.Layer = 9;
        var killer = world.CreateObject("Hero");
        killer.Tag = "Player";
        world.Step(Dt);
        ai.SceneObject.GetComponent<HealthManager>()!.damagedBy = killer;

        ai.die();
        Assert.Equal(AIBehabiourScript.Dead, ai.AIState);
        Assert.False(ai.agent!.Enabled);
        Assert.True(ai.anim!.GetBool("Dead"));
        Assert.Equal("Untagged", ai.SceneObject.Tag);
        Assert.Equal(0, ai.SceneObject.Layer);

        // 2.9 s and then 3.1 s in total bracket the three-second delay, leaving room for frame
        // rounding.
        Run(world, 2.9f);
        Assert.False(ai.SceneObject.IsRemoved);
        Run(world, 0.2f);
        Assert.True(ai.SceneObject.IsRemoved);
    }

    [Fact]
    public void A_creature_kept_on_death_stays()
    {
        using var world = FlatWorld();
        var ai = Combatant(world, Centre, configure: a => a.destroyOnDeath = false);
        world.Step(Dt);
        ai.die();
        // Four seconds is past the normal removal, so the flag holds back the removal but not the
        // untagging.
        Run(world, 4f);
        Assert.False(ai.SceneObject.IsRemoved);
        Assert.Equal("Untagged", ai.SceneObject.Tag);
    }
}
