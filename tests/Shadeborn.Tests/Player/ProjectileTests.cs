/*
 * Checks arrows in flight: what they pass, where they stick, how long they stay, how the pool gets
 * them back and whom they hurt. Shoot copies an arrow from a template, while LooseFromPool takes
 * one from the pool and frees it from the hand. Both send it along +Z from (0, 1, 0) at 15 m/s
 * without gravity, so the time of a hit follows from the distance. Tests then step the world past
 * that time and read the arrow's parent, its active state and the target's health.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Content.Weapons;
using Shadeborn.Game.Player;
using Shadeborn.Game.Skills;

namespace Shadeborn.Tests.Player;

public class ProjectileTests
{
    private const float Step = PlayerFixture.Step;

    /// <summary>The bow's arrow flying along +Z at 15 m/s from (0, 1, 0), shot by the player's side.</summary>
    private static SceneObject Shoot(World world)
    {
        // The template is not shot itself; the copy is what flies. The second argument is the
        // damage.
        var arrow = world.Copy(ArrowTemplate.Create(world, 14f), new Vector3(0f, 1f, 0f), Quaternion.Identity);
        arrow.GetComponent<projectileScript>()!.shotByTag = "Player";
        var rb = arrow.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 15f);
        return arrow;
    }

    /// <summary>A pooled arrow nocked in <paramref name="hand"/> and loosed along +Z at 15 m/s.</summary>
    private static SceneObject LooseFromPool(CopyPool pool, SceneObject template, SceneObject hand)
    {
        var a = pool.TakeUnder(template, hand.Transform);
        a.GetComponent<projectileScript>()!.shotByTag = "Player";
        // Detached before the velocity is set, keeping its world position so that the flight
        // starts at the hand.
        a.Transform.SetParent(null, keepWorldPose: true);
        var rb = a.GetComponent<Rigidbody>()!;
        // An arrow that has stuck is kinematic and may be the one handed out again. Left that way,
        // it would ignore the velocity.
        rb.IsKinematic = false;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 15f);
        return a;
    }

    private static SceneObject Wall(World world, string name, float z, string tag = "Untagged")
    {
        var o = world.CreateObject(name, new Vector3(0f, 1f, z));
        o.Tag = tag;
        // The near face is 0.15 before the given Z, so a wall at 7 is met at 6.85, after about
        // 0.46 s of flight.
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 2f, 0.3f));
        return o;
    }

    private static void Run(World world, float seconds)
    {
        // Rounded before the cast, because a quotient such as 0.6 / 0.02 may land just under 30 in
        // floating point and lose a step.
        for (int i = 0; i < (int)MathF.Round(seconds / Step); i++) world.Step(Step);
    }

    [Fact]
    public void An_arrow_flies_past_its_own_side_and_other_arrows_and_sticks_in_the_first_wall_for_five_seconds()
    {
        using var world = new World(1);
        // Stands in the line of flight, as does the second arrow at Z = 4. Both must be passed for
        // the wall at 7 to become the parent.
        Wall(world, "Shooter", 2f, tag: "Player");
        var other = world.Copy(ArrowTemplate.Create(world, 14f), new Vector3(0f, 1f, 4f), Quaternion.Identity);
        other.GetComponent<Rigidbody>()!.UseGravity = false;
        var wall = Wall(world, "Wall", 7f);
        var arrow = Shoot(world);
        Run(world, 0.6f);
        Assert.Same(wall.Transform, arrow.Transform.Parent);
        Assert.True(arrow.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.InRange(arrow.Transform.Position.Z, 6f, 6.9f); // at the wall's face, not through it
        Assert.False(other.IsRemoved);
        // This reaches 5.4 s in total. At 15 m/s the arrow needs at least 0.4 s to get to Z = 6,
        // so it has been stuck for less than five seconds here, and for longer after the next run.
        Run(world, 4.8f);
        Assert.False(arrow.IsRemoved);
        Run(world, 0.4f);
        Assert.True(arrow.IsRemoved);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pooled_arrow_stuck_in_a_target_that_is_switched_off_or_removed_is_free_for_the_next_shot(bool removed)
    {
        using var world = new World(1);
        var template = ArrowTemplate.Create(world, 14f);
        var pool = CopyPool.Of(world);
        var hand = world.CreateObject("Hand", new Vector3(0f, 1f, 0f));
        var wall = Wall(world, "Wall", 7f);

        var arrow = LooseFromPool(pool, template, hand);
        Run(world, 0.6f);
        Assert.Same(wall.Transform, arrow.Transform.Parent);

        if (removed)
        {
            // The removal must not take the arrow along as a child: it has to come loose and go
            // back to the pool.
            world.Remove(wall);
            Run(world, 0.1f);
            Assert.True(wall.IsRemoved);
            Assert.False(arrow.IsRemoved);
            Assert.Null(arrow.Transform.Parent);
            // A new wall in the same place, since the second shot needs something to stick in.
            wall = Wall(world, "Wall", 7f);
        }
        else
        {
            wall.SetActive(false);
            Run(world, 0.1f);
            // The wall coming back does not bring the spent arrow with it.
            wall.SetActive(true);
        }
        Run(world, 0.1f);
        // ActiveSelf matters here. If the arrow were hidden through its parent alone, switching
        // the wall back on would show it again.
        Assert.False(arrow.ActiveSelf);
        Assert.False(arrow.ActiveInHierarchy);

        var next = LooseFromPool(pool, template, hand);
        // The same instance proves that the arrow was returned and not replaced by a fresh copy.
        Assert.Same(arrow, next);
        Assert.True(next.ActiveInHierarchy);
        Run(world, 0.6f);
        Assert.Same(wall.Transform, next.Transform.Parent);
        Assert.True(next.ActiveSelf);
    }

    [Fact]
    public void A_projectile_without_a_body_never_hits()
    {
        using var world = new World(1);
        var bolt = world.CreateObject("Bolt", new Vector3(0f, 1f, 0f));
        bolt.Tag = ArrowTemplate.ProjectileTag;
        bolt.AddComponent<SphereCollider>(c => { c.Radius = 0.1f; c.IsTrigger = true; });
        bolt.AddComponent<projectileScript>(p => p.damage = 14f);
        var log = bolt.AddComponent<TriggerLog>();
        // A body on the other side, so the touch is reported.
        var crate = world.CreateObject("Crate", new Vector3(0f, 1.5f, 0f));
        crate.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 1f, 1f));
        var health = crate.AddComponent<HealthManager>();
        crate.AddComponent<Rigidbody>(b => b.UseGravity = false);
        Run(world, 0.1f);
        // Shows that the touch did happen, so the unchanged health and parent are not due to a
        // missed contact.
        Assert.Contains("Crate", log.Names);
        Assert.Null(bolt.Transform.Parent);
        Assert.False(bolt.IsRemovalPending);
        Assert.Equal(health.maxHealth, health.currentHealth);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_on_a_part_or_on_the_owner_hurts_the_owner_and_names_the_arrow(bool part)
    {
        using var world = new World(1);
        var boar = world.CreateObject("Boar", new Vector3(0f, 0f, 5f));
        var health = boar.AddComponent<HealthManager>(h => h.currentHealth = h.maxHealth);
        // The flank has a collider but no health of its own, so the damage has to find its way up
        // to the boar.
        var struck = part ? world.CreateObject("Flank", boar.Transform) : boar;
        struck.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.5f, 1.5f, 1f); b.Center = new Vector3(0f, 1f, 0f); });
        var arrow = Shoot(world);
        // The box's near face is at Z = 4.5, which the arrow reaches after 0.3 s.
        Run(world, 0.5f);
        Assert.Equal(100f - 14f, health.currentHealth, 3);
        Assert.Same(arrow, health.damagedBy);
        // The arrow sticks to the part it struck, even when the health belongs to the parent.
        Assert.Same(struck.Transform, arrow.Transform.Parent);
    }
}

/// <summary>Names what its object's triggers entered.</summary>
internal sealed class TriggerLog : Component
{
    /// <summary>
    /// Kept in order of entry, and a name appears again if its object enters again.
    /// </summary>
    public readonly List<string> Names = new();
    protected internal override void OnTriggerEnter(Collider other) => Names.Add(other.SceneObject.Name);
}
