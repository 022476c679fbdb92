/*
 * Checks how updateStats turns the numbers in PlayerStats into the controller's multipliers,
 * speeds and damage, and passes them on to the health manager, the mana manager and the animator.
 * Each test builds a player with PlayerFixture in its own World, adds the stats component by hand
 * and calls updateStats itself. No frame is stepped in between, so every result has to be in place
 * when the call returns.
 */
using Shadeborn.Engine;
using Shadeborn.Game.Content.Characters;
using Shadeborn.Game.Player;

namespace Shadeborn.Tests.Player;

public class StatsTests
{
    [Fact]
    public void A_new_character_with_the_sword_gets_the_base_numbers()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        var c = rig.C;
        c.stats = rig.Player.AddComponent<PlayerStats>(s => s.controller = c);
        c.manaManager = rig.Player.AddComponent<ManaManager>();
        c.updateStats();
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, 1f, 1f, 1f },
            new[] { c.attackDamageMultiplier, c.attackSpeedMultiplier, c.healthMultiplier, c.comboDamageMultiplier, c.moveSpeedMultiplier, c.rangeMultiplier, c.manaMultiplier });
        Assert.Equal(10f, c.baseDamage);
        Assert.Equal(1.2f, c.comboMultiplier, 5);
        Assert.Equal((3.9f, 6.4f), (c.walkSpeed, c.sprintSpeed));
        Assert.Equal(5f * 1.5f, c.enemyTargetingRadius);
        Assert.Equal(100f, rig.Health.maxHealth);
        Assert.Equal(100f, c.manaManager.maxMana);
        Assert.Equal(0.4f, c.manaManager.regenAmountPerSec, 5); // 2 per point of intelligence over 5
        Assert.Equal(0f, rig.Health.regenAmountPerSec);
        Assert.Equal((6.4f, 4f), (c.SprintSpeedMax, c.walkSpeedMax));
        Assert.Equal(1f, rig.Parts.Animator.GetFloat("locomotion animation speed factor"), 5);
        Assert.Equal(1f, rig.Parts.Animator.GetFloat("attackSpeed"));
    }

    [Fact]
    public void Health_regeneration_is_recomputed_only_from_strength_five()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        var c = rig.C;
        var stats = rig.Player.AddComponent<PlayerStats>(s => s.controller = c);
        c.stats = stats;
        // The order matters, since one controller goes through the steps. From five on the rate is
        // a fifth of the strength (5 gives 1, 6 gives 1.2). Below five the rate is not written, so
        // 4 reads 0 at first but keeps 1.2 after a 6.
        var steps = new (int strength, float regen)[] { (4, 0f), (5, 1f), (6, 1.2f), (4, 1.2f) };
        foreach (var (strength, regen) in steps)
        {
            stats.strength = strength;
            c.updateStats();
            Assert.Equal(regen, rig.Health.regenAmountPerSec, 5);
        }
        // Strength also scales damage and health; agility the speeds, and the clips follow the walk speed.
        stats.strength = 3;
        stats.agility = 6;
        c.updateStats();
        // Strength 3 gives a factor of 1.2, so damage goes from 10 to 12 and health from 100 to
        // 120. Agility 6 gives 1.1 on both speeds but 1.25 on the attack speed.
        Assert.Equal(10f * 1.2f, c.baseDamage, 4);
        Assert.Equal(120f, rig.Health.maxHealth, 3);
        Assert.Equal(3.9f * 1.1f, c.walkSpeed, 4);
        Assert.Equal(6.4f * 1.1f, c.SprintSpeedMax, 4);
        Assert.Equal(1.1f, rig.Parts.Animator.GetFloat("locomotion animation speed factor"), 4);
        Assert.Equal(1.25f, rig.Parts.Animator.GetFloat("attackSpeed"), 4);
    }
}
