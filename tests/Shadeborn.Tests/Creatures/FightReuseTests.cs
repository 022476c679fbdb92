/*
 * Checks that short-lived combat effects are reused through CopyPool instead of being created for
 * each blow. A copy is taken from a template, plays for its lifetime, switches itself off and is
 * handed out again with its scale, position and parent set afresh. The tests cover copies made
 * ahead, templates that cannot be reused, effects hung on a creature, and a fight that must
 * allocate nothing once warmed up. The pool is reached through CopyPool.Of(world), and each test
 * makes a new world.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Navigation;
using Shadeborn.Game.Content.Creatures;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Player;
using static Shadeborn.Tests.Creatures.CreatureFixture;

namespace Shadeborn.Tests.Creatures;

public class FightReuseTests
{
    /// <summary>
    /// Builds a template that grows from scale 0.2 to 1. The tests rely on this range: a scale
    /// below 0.5 just after a copy is taken means the growth started over.
    /// </summary>
    private static SceneObject Pulse(World world, float lifetime)
    {
        var t = world.CreateTemplate("Pulse");
        t.AddComponent<EffectPulse>(p => { p.lifetime = lifetime; p.fromScale = new Vector3(0.2f); p.toScale = Vector3.One; });
        return t;
    }

    [Fact]
    public void A_finished_effect_is_switched_off_and_shown_again_while_an_unfinished_one_is_left_alone()
    {
        using var world = FlatWorld();
        var template = Pulse(world, 0.3f);
        var first = CopyPool.Of(world).Take(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        var second = CopyPool.Of(world).Take(template, new Vector3(2f, 0f, 0f), Quaternion.Identity);
        Assert.NotSame(first, second); // the first is still showing

        // 0.5 s outlasts the 0.3 s lifetime, so both copies are finished. They must be switched
        // off but still exist.
        Run(world, 0.5f);
        Assert.False(first.ActiveSelf);
        Assert.False(first.IsRemoved);

        var again = CopyPool.Of(world).Take(template, new Vector3(5f, 0f, 7f), Quaternion.Identity);
        // Both copies are free by now, and the test leaves open which of them the pool hands out
        // first.
        Assert.True(again == first || again == second);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(5f, 0f, 7f), again.Transform.Position);
        world.Step(Dt);
        // Starts over from its small size rather than keeping the size it ended at.
        Assert.True(again.Transform.LocalScale.X < 0.5f, $"scale {again.Transform.LocalScale}");
    }

    [Fact]
    public void A_template_that_cannot_be_reused_gets_a_fresh_copy_that_removes_itself()
    {
        using var world = FlatWorld();
        var template = world.CreateTemplate("Plain");
        var a = CopyPool.Of(world).Take(template, Vector3.Zero, Quaternion.Identity);
        // This template has no effect component that could switch a copy off, so the pool must not
        // hand the removed copy out again.
        world.Remove(a);
        world.Step(Dt);
        var b = CopyPool.Of(world).Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);

        // An effect copied the ordinary way still removes itself at the end of its life.
        var copy = world.Copy(Pulse(world, 0.2f), Vector3.Zero, Quaternion.Identity);
        // The same kind of effect ends differently depending on where it came from: copies from
        // the pool switch off, while this one, made by world.Copy, is removed.
        Run(world, 0.5f);
        Assert.True(copy.IsRemoved);
    }

    [Theory]
    [InlineData(true)]  // the weapons' burst
    [InlineData(false)] // the creatures' pulse
    public void Copies_made_ahead_wait_switched_off_and_serve_the_first_blows_with_a_fresh_start(bool burst)
    {
        using var world = FlatWorld();
        var template = world.CreateTemplate("Effect");
        if (burst) template.AddComponent<Shadeborn.Game.Content.Weapons.EffectBurst>(b => { b.lifetime = 0.3f; b.startScale = 0.2f; b.growTo = 1.5f; });
        else template.AddComponent<EffectPulse>(p => { p.lifetime = 0.3f; p.fromScale = new Vector3(0.2f); p.toScale = Vector3.One; });
        CopyPool.Of(world).Prewarm(template, 3);
        world.Step(Dt);
        var effects = new List<Component>();
        // Copies made ahead are switched off, so a search without inactive objects would miss
        // them.
        world.FindComponents(effects, includeInactive: true);
        var ahead = effects.Where(c => c is EffectPulse or Shadeborn.Game.Content.Weapons.EffectBurst).Select(c => c.SceneObject).ToList();
        // The template has the effect component too, so a count of exactly three also shows that
        // the search leaves templates out.
        Assert.Equal(3, ahead.Count);
        Assert.All(ahead, o => Assert.False(o.ActiveSelf));

        // ToList runs the three takes once, here. Without it, each later pass over the sequence
        // would take copies again.
        var shown = Enumerable.Range(0, 3).Select(i => CopyPool.Of(world).Take(template, At(i, 0f), Quaternion.Identity, removeUnkeptAfter: 2f)).ToList();
        world.Step(Dt);

        // Sorting by Id compares the two lists as sets. A copy handed out twice, or a fourth one
        // created, would break the equality.
        Assert.Equal(ahead.OrderBy(o => o.Id), shown.Distinct().OrderBy(o => o.Id));
        Assert.All(shown, s => Assert.True(s.ActiveSelf && s.Transform.LocalScale.X < 0.5f, $"{s.Name} at scale {s.Transform.LocalScale}"));
        // This ends the 0.3 s lifetime. With the next run, 2.5 s pass in all, which is beyond the
        // 2 s given as removeUnkeptAfter.
        Run(world, 0.5f);
        // Switched off at the end of their lives and kept, not removed when the fallback lifetime runs out.
        Run(world, 2f);
        Assert.All(shown, s => Assert.True(!s.ActiveSelf && !s.IsRemoved));

        // A template with nothing to reuse gets no copies made ahead.
        var plain = world.CreateTemplate("Plain");
        CopyPool.Of(world).Prewarm(plain, 3);
        world.Step(Dt);
        Assert.True(CopyPool.Of(world).Take(plain, Vector3.Zero, Quaternion.Identity, removeUnkeptAfter: 0.1f) is { IsRemoved: false } fresh && fresh.ActiveSelf);
    }

    [Fact]
    public void A_reused_smash_throws_back_again_and_a_reused_glow_hangs_on_its_new_owner()
    {
        using var world = FlatWorld();
        var smash = Pulse(world, 0.3f);
        smash.AddComponent<Shadeborn.Game.Player.knockbackEffector>(k => { k.tagsToEffect = new List<string> { "Player" }; k.radius = 3f; k.force = 5f; });
        var body = world.CreateObject("Player", At(1f, 0f));
        body.Tag = "Player";
        body.AddComponent<Shadeborn.Engine.Physics.SphereCollider>(c => c.Radius = 0.4f);
        // Without gravity, the body's speed can come only from the knockback. It stands 1 m away,
        // well within the 3 m radius.
        var rb = body.AddComponent<Shadeborn.Engine.Physics.Rigidbody>(b => b.UseGravity = false);
        world.Step(Dt);

        var first = CopyPool.Of(world).Take(smash, Centre, Quaternion.Identity);
        world.Step(Dt);
        Assert.True(rb.Velocity.Length() > 1f, "the first smash threw nothing back");
        rb.Velocity = Vector3.Zero;
        body.Transform.Position = At(1f, 0f);
        Run(world, 0.5f);
        Assert.False(first.ActiveSelf);
        Assert.False(first.IsRemoved); // kept, not removed a second later
        // Speed and position are reset once more right before the second take, so a speed above 1
        // can come only from the reused copy and not from what the first one left behind.
        rb.Velocity = Vector3.Zero;
        body.Transform.Position = At(1f, 0f);
        var again = CopyPool.Of(world).Take(smash, Centre, Quaternion.Identity);
        world.Step(Dt);
        Assert.Same(first, again);
        Assert.True(rb.Velocity.Length() > 1f, "the reused smash threw nothing back");

        var glow = Pulse(world, 0.3f);
        var a = world.CreateObject("A", At(5f, 0f));
        var b = world.CreateObject("B", At(-5f, 0f));
        var onA = CopyPool.Of(world).TakeUnder(glow, a.Transform);
        Assert.Same(a.Transform, onA.Transform.Parent);
        Run(world, 0.5f);
        var onB = CopyPool.Of(world).TakeUnder(glow, b.Transform);
        // The same copy must move from one parent to the other. The two owners stand 10 m apart,
        // so the distance check below would expose a position kept from the first.
        Assert.Same(onA, onB);
        Assert.Same(b.Transform, onB.Transform.Parent);
        Assert.True(Vector3.Distance(b.Transform.Position, onB.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_glow_on_a_creature_that_is_switched_off_ends_there_and_is_free_for_the_next_charge()
    {
        using var world = FlatWorld();
        var glow = Pulse(world, 1.5f);
        var creature = world.CreateObject("Captain", At(5f, 0f));
        var other = world.CreateObject("Other", At(-5f, 0f));
        var shown = CopyPool.Of(world).TakeUnder(glow, creature.Transform);
        // Only 0.3 s of the 1.5 s lifetime has passed, so the glow is still running when its owner
        // is switched off.
        Run(world, 0.3f);

        creature.SetActive(false);
        world.Step(Dt);
        // ActiveSelf is the glow's own switch. If it were only hidden through its parent, it would
        // show again when the creature is switched back on.
        Assert.False(shown.ActiveSelf);
        creature.SetActive(true); // comes back without the half-spent glow
        world.Step(Dt);
        Assert.False(shown.ActiveInHierarchy);

        var next = CopyPool.Of(world).TakeUnder(glow, other.Transform);
        // Being cut short counts as finished: the copy is free at once, although its lifetime has
        // not run out.
        Assert.Same(shown, next);
        world.Step(Dt);
        Assert.True(next.ActiveInHierarchy && next.Transform.LocalScale.X < 0.5f, $"scale {next.Transform.LocalScale}");
    }

    [Fact]
    public void Swings_at_the_player_land_their_damage_and_allocate_nothing()
    {
        using var world = FlatWorld();
        var player = Prey(world, At(0.8f, 0f), name: "Player");
        var health = player.GetComponent<HealthManager>()!;
        // With so large a maximum, repeated blows of 7 do not kill the player, and the fight goes
        // on through the warm-up and the measurement.
        health.maxHealth = 1e6f;
        var o = world.CreateObject("Goblin", Centre);
        o.Tag = "Enemy";
        // The agent and the animation come first because the behaviour script is given references
        // to both when it is added.
        var agent = o.AddComponent<NavMeshAgent>();
        var anim = o.AddComponent<AnimationStateMachine>(m => m.Controller = Probe());
        o.AddComponent<HealthManager>();
        o.AddComponent<EnemyBehaviourScript>(e => { e.agent = agent; e.anim = anim; e.playerTransform = player; e.damageDealt = 7f; e.attackDelay = 0.5f; });
        // Three seconds of fighting, six times the attack delay, let first-time copies and buffers
        // be created before memory is measured.
        Run(world, 3f);
        float before = health.currentHealth;
        long bytes = AllocationProbe.LeastOf3(() => Run(world, 3f));
        // Without this check, a goblin that never struck would pass the allocation test too.
        Assert.True(health.currentHealth < before, "no blow landed");
        Assert.Equal(0, bytes);
    }
}
