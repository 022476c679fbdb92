/*
 * Places an ally nearer to the player than a foe and checks that the player's attacks pass over
 * the ally and harm the foe. One test drives the player's controller through a blow; the other
 * launches an arrow through the world's physics. Tags alone mark the sides, so they are set before
 * any attack. HealthManagerProbe supplies the ally's health in the arrow test.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Content.Weapons;
using Shadeborn.Game.Skills;
using Shadeborn.Tests.Player;

namespace Shadeborn.Tests.Fighting;

/// <summary>The player's side is the player and its allies: none of the player's blows or arrows hurts an ally.</summary>
public class AllyTests
{
    [Fact]
    public void A_blow_hurts_the_foe_beside_an_ally_and_not_the_ally_and_the_player_does_not_turn_to_the_ally()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        // The ally stands 1.1 away and the boar about 1.63, so a choice by distance alone would
        // pick the ally.
        var (ally, allyHealth) = PlayerFixture.Target(world, "Wolf Companion", new Vector3(0f, 0f, 1.1f));
        ally.Tag = "Ally";
        var (foe, foeHealth) = PlayerFixture.Target(world, "Boar", new Vector3(0.3f, 0f, 1.6f));
        foe.Tag = "Wild Animal";
        rig.Run(0.05f);
        rig.C.attackButton();
        Assert.Same(foe, rig.C.Target);
        // The hit is applied by a direct call, so the test need not wait for the moment of impact
        // in the swing.
        rig.C.dealDamage();
        Assert.True(foeHealth.currentHealth < foeHealth.maxHealth, $"the boar kept {foeHealth.currentHealth}");
        Assert.Equal(allyHealth.maxHealth, allyHealth.currentHealth);
    }

    [Fact]
    public void An_arrow_of_the_player_flies_past_an_ally_into_the_foe_behind_it()
    {
        using var world = new World(1);
        var ally = world.CreateObject("Wolf Companion", new Vector3(0f, 0f, 3f));
        ally.Tag = "Ally";
        ally.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.6f; c.Center = new Vector3(0f, 0.8f, 0f); });
        var allyHealth = ally.AddComponent<HealthManagerProbe>().Health;
        var foe = world.CreateObject("Boar", new Vector3(0f, 0f, 6f));
        foe.Tag = "Wild Animal";
        foe.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.6f; c.Center = new Vector3(0f, 0.8f, 0f); });
        var foeHealth = foe.AddComponent<Shadeborn.Game.Player.HealthManager>();
        // At height 1 the arrow flies within both capsules, which reach from 0 to 1.6, so the ally
        // stands squarely in its path.
        var arrow = world.Copy(ArrowTemplate.Create(world, 14f), new Vector3(0f, 1f, 0f), Quaternion.Identity);
        // The shooter's tag tells the arrow whose side it is on.
        arrow.GetComponent<projectileScript>()!.shotByTag = "Player";
        var rb = arrow.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 15f);
        for (int i = 0; i < 40; i++) world.Step(PlayerFixture.Step);
        Assert.Equal(allyHealth.maxHealth, allyHealth.currentHealth);
        Assert.Equal(100f - 14f, foeHealth.currentHealth, 3);
        // The arrow becomes a child of what it struck, so its parent proves where it stopped.
        Assert.Same(foe.Transform, arrow.Transform.Parent);
    }
}

/// <summary>Adds a health component and hands it back, so a test reads one line.</summary>
internal sealed class HealthManagerProbe : Component
{
    public Shadeborn.Game.Player.HealthManager Health = null!;
    /// <summary>
    /// The health component is made during creation, so Health is already set when AddComponent
    /// returns and the caller can read it in the same expression.
    /// </summary>
    protected internal override void OnCreate() => Health = SceneObject.AddComponent<Shadeborn.Game.Player.HealthManager>();
}
