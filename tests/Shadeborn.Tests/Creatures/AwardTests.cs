/*
 * Follows damage from its source to its results: health lost, death, pop-up, experience and
 * removal of the body. Creatures come from CreatureFactory or the bare fixture, and blows arrive
 * by direct call, by arrow or from a creature's own attack. Popups must be called before the kill
 * so that the service is there to hear it, and Raised then reads the pop-ups on show from the
 * handler's children.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Creatures;
using Shadeborn.Game.Content.Weapons;
using Shadeborn.Game.Skills;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;
using static Shadeborn.Tests.Creatures.CreatureFixture;

namespace Shadeborn.Tests.Creatures;

/// <summary>Blows and kills through the real health component, with the pop-up service listening.</summary>
public class AwardTests
{
    private static notificationHandler Popups(World world)
    {
        AudioServicesFactory.Create(world);
        return NotificationUi.Create(world.CreateCanvas("HUD"));
    }

    /// <summary>
    /// Removed and inactive children are skipped, so the list holds only what is showing at the
    /// moment of the call, as "heading: text".
    /// </summary>
    private static List<string> Raised(notificationHandler h)
    {
        var list = new List<string>();
        foreach (var c in h.Transform.Children)
            if (!c.SceneObject.IsRemoved && c.SceneObject.ActiveSelf && c.SceneObject.GetComponent<notificationScript>() is { } s)
                list.Add(s.notificationData.heading + ": " + s.notificationData.text);
        return list;
    }

    /// <summary>
    /// The attacker's tag decides the award. The boar itself must die in every case, whoever struck
    /// it.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Projectile", true)]
    [InlineData("Enemy", false)]
    [InlineData("Ally", false)]
    public void Killing_a_boar_raises_the_pop_up_only_for_the_player_and_its_arrows(string attackerTag, bool awarded)
    {
        using var world = FlatWorld();
        var popups = Popups(world);
        var boar = CreatureFactory.Create(world, "Boar", Centre, new CreatureOptions { Name = "Boar 2" });
        var killer = world.CreateObject("Killer", At(1f, 0f));
        killer.Tag = attackerTag;
        world.Step(Dt);

        // 1000 is far above a boar's health of 60, so one hit kills. State, tag and pop-up are
        // checked without another step, so all of them must change within this call.
        boar.GetComponent<HealthManager>()!.takeDamage(1000f, 0f, killer);
        Assert.Equal(AIBehabiourScript.Dead, boar.GetComponent<AIBehabiourScript>()!.AIState);
        Assert.Equal("Untagged", boar.Tag);
        Assert.Equal(awarded ? new[] { "Enemy Defeated: You Have Defeated Boar 2" } : Array.Empty<string>(), Raised(popups));
    }

    [Fact]
    public void Later_kills_raise_their_pop_up_and_cry_and_go_without_allocating()
    {
        using var world = FlatWorld();
        var popups = Popups(world);
        var killer = world.CreateObject("Killer", At(1f, 0f));
        killer.Tag = "Player";
        // Each Kill uses up one boar, so there must be enough for the warm-up and for each call
        // the probe makes.
        var boars = Enumerable.Range(0, 5).Select(i => CreatureFactory.Create(world, "Boar", At(3f * i, 6f), new CreatureOptions { Name = $"Boar {i}" })).ToList();
        var healths = boars.Select(b => b.GetComponent<HealthManager>()!).ToList();
        world.Step(Dt);
        int next = 0;
        // A kill, its pop-up, the cry half a second later and the body gone three seconds after.
        void Kill() { healths[next++].takeDamage(1000f, 0f, killer); Run(world, 4f); }
        // The first kill stays outside the measurement, so that one-time costs such as compiling
        // and filling caches don't count.
        Kill();

        long bytes = AllocationProbe.LeastOf3(Kill);

        Assert.Equal(0, bytes);
        Assert.All(boars.Take(next), b => Assert.True(b.IsRemoved));
        // Boar 0 fell in the warm-up, so Boar 1 is the first one killed under measurement; its
        // entry shows that the kill without allocations still raised its message.
        Assert.Contains(NotificationLog.For(world), e => e.Text == "You Have Defeated Boar 1");
    }

    [Fact]
    public void A_boar_killed_by_the_players_arrow_pays_its_experience_as_a_sword_kill()
    {
        using var world = FlatWorld();
        var popups = Popups(world);
        var stats = world.CreateObject("Stats").AddComponent<PlayerStats>();
        var boar = CreatureFactory.Create(world, "Boar", Centre, new CreatureOptions { Name = "Boar 3" });
        var health = boar.GetComponent<HealthManager>()!;
        world.Step(Dt);
        // Health is cut to 5 so that a single arrow kills.
        health.currentHealth = 5f;
        var arrow = world.Copy(ArrowTemplate.Create(world, 14f), Centre + new Vector3(0f, 0.5f, -4f), Quaternion.Identity);
        // The arrow is made by hand, so the test must name the shooter's tag itself for the kill
        // to count as the player's.
        arrow.GetComponent<projectileScript>()!.shotByTag = "Player";
        var rb = arrow.GetComponent<Rigidbody>()!;
        // Without gravity the arrow flies level from 4 m behind the boar; at 15 m/s it covers that
        // in under 0.3 s, well inside the one-second limit.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 15f);
        RunUntil(world, () => health.isDead, 1f);
        // RunUntil also returns when time runs out, so death has to be checked separately.
        Assert.True(health.isDead);
        Assert.Equal(new[] { "Enemy Defeated: You Have Defeated Boar 3" }, Raised(popups));
        // The experience is read only after a further 3.5 s, not at the moment of death.
        Run(world, 3.5f);
        Assert.True(stats.currentExp >= 55f, $"only {stats.currentExp} experience came in");
    }

    [Fact]
    public void A_primary_blow_takes_the_creatures_damage_with_the_creature_as_attacker()
    {
        using var world = FlatWorld();
        var ai = Combatant(world, Centre, configure: a => a.damageAmount = 12f);
        var prey = Prey(world, At(1.5f, 0f));
        Run(world, 0.1f);
        ai.playAttackSound();
        ai.dealDamage();
        ai.dealDamage();
        var health = prey.GetComponent<HealthManager>()!;
        // Two calls in one swing take the damage once: 100 - 12 = 88.
        Assert.Equal(88f, health.currentHealth);
        Assert.Same(ai.SceneObject, health.damagedBy);
    }

    /// <summary>
    /// Here nothing calls the attack by hand: the goblin finds, reaches and hits the player on its
    /// own timing.
    /// </summary>
    [Fact]
    public void A_scripted_enemy_hits_a_player_in_reach_for_its_damage_every_cycle()
    {
        using var world = FlatWorld();
        var popups = Popups(world);
        var player = Prey(world, At(0.8f, 0f), name: "Hero");
        var goblin = CreatureFactory.Create(world, "Goblin", Centre, new CreatureOptions { Player = player, Name = "Goblin 1" });
        var enemy = goblin.GetComponent<EnemyBehaviourScript>()!;
        var health = player.GetComponent<HealthManager>()!;
        Run(world, 5.0f);
        // The hits fall at about 2.2 s and 4.6 s, and the next would come near 7 s, so a run of
        // five seconds ends clear of either edge.
        Assert.Equal(EnemyBehaviourScript.States.Attacking, enemy.currentState);
        // Hits land 2.2 s into each 2.4 s cycle: two within five seconds.
        Assert.Equal(100f - 2 * 10f, health.currentHealth);
        // A scripted enemy's hit leaves no attacker on record, unlike a combatant's blow.
        Assert.Null(health.damagedBy);

        // The goblin's pop-up appears even though no attacker is given, whereas the boar's depends
        // on the attacker's tag.
        goblin.GetComponent<HealthManager>()!.takeDamage(500f, 0f, null);
        Assert.True(enemy.IsDead);
        Assert.Equal(new[] { "Enemy Defeated: You Have Defeated Goblin 1" }, Raised(popups));
    }
}
