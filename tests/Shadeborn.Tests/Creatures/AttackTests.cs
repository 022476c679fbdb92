/*
 * Exercises the combat side of AIBehabiourScript: the choice of attack, the landing of blows, the
 * cheer after a kill and the stagger when hit. Creatures and prey come from CreatureFixture, whose
 * probe controller has no transitions, so a trigger stays set until the test reads and resets it.
 * The tests call the attack and hit methods by hand and look at triggers, effect copies and body
 * velocity. Where chance decides, the world's generator is reseeded just before the call, so the
 * draw is known beforehand.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Player;
using static Shadeborn.Tests.Creatures.CreatureFixture;

namespace Shadeborn.Tests.Creatures;

public class AttackTests
{
    /// <summary>Reseeds the world's generator and returns the first draw it will give for a range.</summary>
    private static int Draw(World world, int seed, int max)
    {
        // A second Rng with the same seed gives the same first value, so the test learns the draw
        // without using it up. This holds only if the code under test draws next from
        // world.Random, with the same range.
        world.Random.Reseed(seed);
        return new Rng(seed).Range(0, max);
    }

    /// <summary>
    /// The rule is draw &lt; chance: with 30, a draw of 29 gives the secondary attack and 30 the
    /// primary. A chance of 0 never fires it, 100 does on every draw, and without a secondary
    /// attack the chance has no effect.
    /// </summary>
    [Theory]
    [InlineData(true, 30)]
    [InlineData(true, 0)]
    [InlineData(true, 100)]
    [InlineData(false, 30)]
    public void The_secondary_attack_fires_on_draws_below_its_chance(bool hasSecondary, int chance)
    {
        using var world = FlatWorld();
        var ai = Combatant(world, Centre, configure: a => { a.hasSecondaryAttck = hasSecondary; a.SecondaryAttackChance = chance; });
        world.Step(Dt);
        var drawsSeen = new HashSet<int>();
        for (int seed = 0; seed < 1500; seed++)
        {
            int draw = Draw(world, seed, 100);
            drawsSeen.Add(draw);
            ai.fireAttack();
            bool secondary = ai.anim!.IsTriggerSet("Attack2");
            // Exactly one of the two triggers may be set after each call.
            Assert.NotEqual(secondary, ai.anim.IsTriggerSet("Attack"));
            Assert.Equal(hasSecondary && draw < chance, secondary);
            // Nothing else consumes these triggers, so without the resets one seed's result would
            // leak into the next.
            ai.anim.ResetTrigger("Attack");
            ai.anim.ResetTrigger("Attack2");
        }
        // Draws on both sides of the 30 boundary must have come up, or the loop would not have
        // tested the edge.
        Assert.Contains(29, drawsSeen);
        Assert.Contains(30, drawsSeen);
    }

    [Fact]
    public void A_primary_blow_lands_once_per_swing_and_only_within_reach()
    {
        using var world = FlatWorld();
        var spark = world.CreateTemplate("Spark");
        var ai = Combatant(world, Centre, configure: a => a.hitEffect = spark);
        var prey = Prey(world, At(1.5f, 0f));
        // Six frames give the creature time to find its prey, since a blow lands on ClosestEnemy.
        Run(world, 0.1f);
        Assert.Same(prey, ai.ClosestEnemy);
        int Sparks() => world.Objects.Count(o => o.Name == "Spark" && !o.IsTemplate);

        // playAttackSound opens a swing and the first dealDamage that lands uses it up, so the
        // second adds no spark.
        ai.playAttackSound();
        ai.dealDamage();
        ai.dealDamage();
        Assert.Equal(1, Sparks());
        var copy = world.Objects.First(o => o.Name == "Spark" && !o.IsTemplate);
        Assert.Equal(prey.Transform.Position + new Vector3(0f, 0.5f, 0f), copy.Transform.Position);

        ai.playAttackSound();
        prey.Transform.Position = ai.Transform.Position + new Vector3(0f, 0f, 2.5f); // reach is 2 + 0.4
        ai.dealDamage();
        Assert.Equal(1, Sparks());
        // No new swing is opened here: the miss at 2.5 m left the current one unspent, so the blow
        // at 2.3 m still lands.
        prey.Transform.Position = ai.Transform.Position + new Vector3(0f, 0f, 2.3f);
        ai.dealDamage();
        Assert.Equal(2, Sparks());
    }

    /// <summary>
    /// Unlike the primary blow, dealDamage2 has no limit per swing and no reach check: two calls
    /// give two sparks with the prey 8 m away. The smash appears one metre ahead of the creature
    /// and one metre up, wherever the prey is.
    /// </summary>
    [Fact]
    public void Every_secondary_blow_lands_whatever_the_reach_and_smashes_in_front()
    {
        using var world = FlatWorld();
        var spark = world.CreateTemplate("Spark");
        var smash = world.CreateTemplate("Smash");
        var charge = world.CreateTemplate("Charge");
        var ai = Combatant(world, Centre, configure: a => { a.hitEffect = spark; a.secondaryAttackPrefab = smash; a.secondaryAttackEffect = charge; a.hasSecondaryAttck = true; });
        var prey = Prey(world, At(1.5f, 0f));
        Run(world, 0.1f);
        int Copies(string name) => world.Objects.Count(o => o.Name == name && !o.IsTemplate && !o.IsRemoved);

        ai.playAttackSound2();
        var glow = world.Objects.Single(o => o.Name == "Charge" && !o.IsTemplate);
        // The charge effect is a child of the creature, so it moves along with it; after 1.6 s no
        // copy may be left.
        Assert.Same(ai.Transform, glow.Transform.Parent);
        prey.Transform.Position = ai.Transform.Position + new Vector3(0f, 0f, 8f);
        ai.dealDamage2();
        ai.dealDamage2();
        Assert.Equal(2, Copies("Spark"));
        var smashCopy = world.Objects.First(o => o.Name == "Smash" && !o.IsTemplate);
        var expected = ai.Transform.Position + ai.Transform.Forward + Vector3.UnitY;
        Assert.True(Vector3.Distance(expected, smashCopy.Transform.Position) < 1e-4f);

        Run(world, 1.6f);
        Assert.Equal(0, Copies("Charge"));
    }

    [Fact]
    public void A_killing_blow_makes_the_creature_cheer()
    {
        using var world = FlatWorld();
        var ai = Combatant(world, Centre);
        var prey = Prey(world, At(1.5f, 0f));
        Run(world, 0.1f);
        ai.playAttackSound();
        ai.dealDamage();
        Assert.False(ai.anim!.IsTriggerSet("Celebrate"));

        // Death is set directly on the health component, so the test depends on the flag the
        // creature reads and not on damage amounts. A fresh swing is needed because the first blow
        // spent the last one.
        prey.GetComponent<HealthManager>()!.isDead = true;
        ai.playAttackSound();
        ai.dealDamage();
        Assert.True(ai.anim.IsTriggerSet("Celebrate"));
    }

    [Fact]
    public void Blows_without_a_prey_do_nothing()
    {
        using var world = FlatWorld();
        var spark = world.CreateTemplate("Spark");
        // One template serves as both hit effect and smash, so a single search by name covers the
        // two kinds of blow.
        var ai = Combatant(world, Centre, configure: a => { a.hitEffect = spark; a.secondaryAttackPrefab = spark; });
        world.Step(Dt);
        ai.playAttackSound();
        ai.dealDamage();
        ai.dealDamage2();
        Assert.DoesNotContain(world.Objects, o => o.Name == "Spark" && !o.IsTemplate);
    }

    // Max health 100: a small hit staggers on draws above 50, a large one above 33.3.
    [Theory]
    [InlineData(100f, false, 51)]
    [InlineData(100f, true, 34)]
    [InlineData(237f, false, 119)]
    [InlineData(238f, false, 120)]
    [InlineData(356f, true, 119)]
    [InlineData(357f, true, 120)]
    public void Stagger_draws_depend_on_maximum_health(float maxHealth, bool large, int firstStaggeringDraw)
    {
        using var world = FlatWorld();
        var ai = Combatant(world, Centre, maxHealth: maxHealth);
        world.Step(Dt);
        string trigger = large ? "Hit Large" : "Hit Small";
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 1500; seed++)
        {
            int draw = Draw(world, seed, 120);
            seen.Add(draw);
            if (large) ai.getHitLarge(); else ai.getHitSmall();
            Assert.Equal(draw >= firstStaggeringDraw, ai.anim!.IsTriggerSet(trigger));
            ai.anim.ResetTrigger(trigger);
        }
        // With a threshold of 120 no draw in the range staggers, so the check falls back to 119,
        // the highest draw expected.
        Assert.Contains(Math.Min(firstStaggeringDraw, 119), seen);
        Assert.Contains(firstStaggeringDraw - 1, seen);
    }

    /// <summary>
    /// The speed gained is impulse over mass: 600 / 80 = 7.5 m/s for a small hit and 900 / 80 =
    /// 11.25 for a large one. The accepted band of 80 to 105 percent leaves room for losses within
    /// the physics step.
    /// </summary>
    [Theory]
    [InlineData(false, 600f)]
    [InlineData(true, 900f)]
    public void A_stagger_pushes_the_body_along_the_attackers_facing(bool large, float impulse)
    {
        using var world = FlatWorld();
        var ai = Combatant(world, Centre, maxHealth: 10f);
        var body = ai.SceneObject.AddComponent<Shadeborn.Engine.Physics.Rigidbody>(b => b.Mass = 80f);
        // Bearing 270 puts the attacker 2 m away on the -X side, so facing +X it looks at the
        // creature.
        var attacker = world.CreateObject("Attacker", At(2f, 270f));
        attacker.Transform.Rotation = Mathx.Euler(0f, 90f, 0f); // faces +X
        Run(world, 0.3f);
        ai.SceneObject.GetComponent<HealthManager>()!.damagedBy = attacker;
        // A maximum health of 10 puts the thresholds at 5 and 3.3, so a seed whose first draw is
        // above 10 staggers in both cases. Reseeding comes after the run, so that no frame can use
        // up that draw.
        int seed = Enumerable.Range(0, 100).First(s => new Rng(s).Range(0, 120) > 10);
        world.Random.Reseed(seed);
        if (large) ai.getHitLarge(); else ai.getHitSmall();
        world.Step(0.02f); // one physics step applies the impulse
        Assert.InRange(body.Velocity.X, impulse / 80f * 0.8f, impulse / 80f * 1.05f);
        Assert.True(MathF.Abs(body.Velocity.Z) < 0.5f, $"pushed sideways: {body.Velocity}");
    }
}
