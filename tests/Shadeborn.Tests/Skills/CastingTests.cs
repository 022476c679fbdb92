/*
 * Checks what a cast does from the key press or performSkill call to the last trace of the spell.
 * CasterWith builds a player with one skill, whose projectile is a template that each cast copies
 * into the world. Running the rig then moves shots, applies damage and ends timed effects, and the
 * tests read mana, health, stats and the number of live copies. Times are sampled just before and
 * just after an expected end, so changing a duration means changing the run lengths with it.
 * Targets are told apart by tag: enemies and wild animals are hurt, allies are not.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Player;
using Shadeborn.Game.Skills;
using Shadeborn.Tests.Player;
using static Shadeborn.Tests.Skills.SkillFixture;

namespace Shadeborn.Tests.Skills;

public class CastingTests
{
    private const float Step = PlayerFixture.Step;

    /// <summary>A spell object template: a trigger sphere with the spell component (and the tag of the player's shots).</summary>
    private static SceneObject SpellTemplate(World world, string name = "Spell", float radius = 0.25f, SceneObject? effect = null)
    {
        var t = world.CreateTemplate(name);
        t.Tag = "Projectile";
        t.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = true; });
        t.AddComponent<spellEffects>(s => s.effectPrefab = effect);
        return t;
    }

    /// <summary>
    /// The skill passed in is changed: its projectile is overwritten even when the argument is
    /// null, so give it here and not on the skill. It is the only skill in the catalogue, and
    /// performSkill(0) casts it.
    /// </summary>
    private static Caster CasterWith(World world, SkillsManager.Skills skill, SceneObject? projectile = null, float delay = 0f)
    {
        skill.projectile = projectile;
        skill.projectileSpawnDelay = delay;
        var catalogue = new List<SkillsManager.SkillsContainer> { new() { name = "A", skills = { skill } } };
        return Caster.Build(world, catalogue, "00");
    }

    /// <summary>
    /// The tag replaces whatever the fixture set, and it decides whether spells hurt the target.
    /// Health starts at 100, which the expected values below rely on.
    /// </summary>
    private static (SceneObject obj, HealthManager health) Foe(World world, Vector3 at, string tag = "Enemy", string name = "Foe")
    {
        var (o, h) = PlayerFixture.Target(world, name, at);
        o.Tag = tag;
        return (o, h);
    }

    /// <summary>
    /// Templates share their name with their copies, so they are left out. A copy counts as gone
    /// once it is switched off, as pooled ones are, or waiting for removal.
    /// </summary>
    private static int Live(World world, string name) => world.Objects.Count(o => o.Name == name && !o.IsTemplate && o.ActiveInHierarchy && !o.IsRemovalPending);

    [Theory]
    [InlineData(false, 5f)]   // not enough mana
    [InlineData(true, 100f)]  // dead
    public void A_cast_without_mana_or_by_the_dead_does_nothing_at_all(bool dead, float mana)
    {
        using var world = new World();
        var c = CasterWith(world, Skill("Bolt", "", spellEffects.EffectOnContact, m: 10f), SpellTemplate(world));
        c.Mana.currentMana = mana;
        // The damage far exceeds full health, so the caster is dead while its mana is still ample;
        // only death can stop this cast.
        if (dead) c.Health.takeDamage(1000f, 0f);
        c.C.performSkill(0);
        // A full second passes, so a spell that merely came late would still be caught.
        c.Rig.Run(1f);
        Assert.Equal(mana, c.Mana.currentMana, 3);
        Assert.Equal(0, Live(world, "Spell"));
        Assert.NotEqual("perform skill", c.Rig.State);
    }

    [Theory]
    [InlineData(0f, 100f)]  // the clock stopped under a window or the pause: the key casts nothing
    [InlineData(1f, 90f)]
    public void The_slot_key_casts_only_while_the_clock_runs(float clock, float manaAfter)
    {
        using var world = new World();
        var c = CasterWith(world, Skill("Bolt", "", spellEffects.EffectOnContact, m: 10f), SpellTemplate(world));
        // The skill's state is read from the store, so UpdateSkills must follow the write before
        // the key can cast it.
        world.Store.SetString("skillContainer0", "1");
        c.Skills.UpdateSkills();
        world.ClockSpeed = clock;
        // The key is held for one step and then released, which makes one press and so one cast:
        // 100 - 10 = 90. At clock speed 0 the same press leaves the mana at 100.
        world.Input.SetKey(Shadeborn.Engine.Input.Key.Digit1, true);
        world.Step(Step);
        world.Input.SetKey(Shadeborn.Engine.Input.Key.Digit1, false);
        world.Step(Step);
        Assert.Equal(manaAfter, c.Mana.currentMana, 3);
    }

    [Fact]
    public void A_cast_spends_the_mana_of_the_skill_level_and_plays_the_cast_with_its_animation_index()
    {
        using var world = new World();
        var skill = Skill("Bolt", "", spellEffects.EffectOnContact, m: 10f);
        skill.animationIndex = 2;
        var c = CasterWith(world, skill, SpellTemplate(world));
        // With "2" stored the cast costs 15 instead of the base 10, so mana falls from 100 to 85
        // and, after the second cast, to 70.
        world.Store.SetString("skillContainer0", "2");
        c.Skills.UpdateSkills();
        c.C.performSkill(0);
        Assert.Equal(85f, c.Mana.currentMana, 3);
        Assert.Equal(2, c.C.playerAnim.GetInteger("skillIndex"));
        // The cast state is entered over some frames, so the animation is given time before its
        // name is read.
        c.Rig.Run(0.3f);
        Assert.Equal("perform skill 2", c.Rig.State);
        // No cooldown: the next cast goes as soon as the mana is there.
        c.C.performSkill(0);
        Assert.Equal(70f, c.Mana.currentMana, 3);
    }

    /// <summary>
    /// The amount is a count here: 2.5 brings three creatures and 0 brings none. With none, the
    /// checks over all wolves pass on an empty list and only the counts prove anything.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(2.5f, 3)]
    [InlineData(0f, 0)]
    public void A_conjuration_brings_the_amount_rounded_up_each_following_the_player_until_it_vanishes(float amount, int expected)
    {
        using var world = new World();
        var creature = world.CreateTemplate("Wolf");
        creature.AddComponent<AIBehabiourScript>();
        var puff = world.CreateTemplate("Puff");
        puff.AddComponent<TimedEffect>(t => t.lifetime = 1f);
        creature.AddComponent<Conjured>(c => c.vanishEffect = puff);
        var c = CasterWith(world, Skill("Pack", "Conjuration", "", a: amount, d: 5f), creature);
        c.C.performSkill(0);
        c.Rig.Run(0.1f);
        // The list is taken while the creatures live, because the later check needs references to
        // objects that have already left the world.
        var wolves = world.Objects.Where(o => o.Name == "Wolf" && !o.IsTemplate).ToList();
        Assert.Equal(expected, wolves.Count);
        Assert.All(wolves, w => Assert.Same(c.Rig.Player, w.GetComponent<AIBehabiourScript>()!.targetToFollow));
        c.Rig.Run(5f);
        Assert.All(wolves, w => Assert.True(w.IsRemoved));
        // The wolves vanish after 5 seconds and this is read at 5.1, well inside the puff's one
        // second of life, so one puff per wolf is still there.
        Assert.Equal(expected, Live(world, "Puff"));
    }

    /// <summary>
    /// Healing is damage with a negative amount: 50 becomes 70, while 95 would become 115 and is
    /// held at 100.
    /// </summary>
    [Theory]
    [InlineData(50f, 70f)]
    [InlineData(95f, 100f)]
    public void A_heal_of_minus_twenty_at_once_restores_twenty_up_to_full_health(float before, float after)
    {
        using var world = new World();
        var glow = world.CreateTemplate("Glow");
        glow.AddComponent<TimedEffect>(t => t.lifetime = 10f);
        var c = CasterWith(world, Skill("Mend", "Heal", "", a: -20f, d: 0f), SpellTemplate(world, effect: glow));
        // The spell must be aimed at the caster, since no other target stands in this world.
        c.Skills.skillsContainer[0].skills[0].targetSelf = true;
        c.Health.currentHealth = before;
        c.C.performSkill(0);
        c.Rig.Run(0.1f);
        Assert.Equal(after, c.Health.currentHealth, 3);
        var shown = world.Objects.Single(o => o.Name == "Glow" && !o.IsTemplate);
        Assert.Same(c.Rig.Player.Transform, shown.Transform.Parent);
        // The glow on a healed target stays 2.5 s, and the heal's carrier is done at once.
        c.Rig.Run(2.3f);
        Assert.True(shown.ActiveSelf);
        c.Rig.Run(0.3f);
        Assert.False(shown.ActiveInHierarchy && !shown.IsRemovalPending);
        Assert.Equal(0, Live(world, "Spell"));
    }

    /// <summary>
    /// The pool hands out copies attached to a host. When the host is switched off, the copy must
    /// end and return to the pool, or it would reappear with the host and could not be reused.
    /// </summary>
    [Fact]
    public void A_kept_glow_on_a_target_that_is_switched_off_ends_there_and_is_free_for_the_next_cast()
    {
        using var world = new World();
        var glow = world.CreateTemplate("Glow");
        glow.AddComponent<TimedEffect>(t => t.lifetime = 10f);
        var target = world.CreateObject("Target");
        var other = world.CreateObject("Other");
        var pool = CopyPool.Of(world);
        var shown = pool.Take(glow, Vector3.Zero, Quaternion.Identity, target.Transform);
        // This step lets the glow age, so the later check for age 0 shows a real reset.
        world.Step(Step);

        target.SetActive(false);
        world.Step(Step);
        Assert.False(shown.ActiveSelf);
        target.SetActive(true); // coming back does not bring the spent glow with it
        world.Step(Step);
        Assert.False(shown.ActiveInHierarchy);

        var next = pool.Take(glow, Vector3.Zero, Quaternion.Identity, other.Transform);
        // Both variables now name the same object, which is why the last lines can switch off the
        // component through one and read the object through the other.
        Assert.Same(shown, next);
        Assert.True(next.ActiveInHierarchy);
        Assert.Equal(0f, next.GetComponent<TimedEffect>()!.Age, 3);
        shown.GetComponent<TimedEffect>()!.Enabled = false; // its own switch is not its host's
        Assert.True(next.ActiveSelf);
    }

    [Fact]
    public void A_boost_raises_the_attribute_by_the_whole_amount_for_its_duration()
    {
        using var world = new World();
        // Attributes are whole numbers and the fraction is dropped: 2.7 adds 2, not 3.
        var c = CasterWith(world, Skill("Focus", "BoostStat", "", a: 2.7f, d: 3f, boost: "strength"), SpellTemplate(world));
        c.Skills.skillsContainer[0].skills[0].targetSelf = true;
        var stats = c.Rig.Player.AddComponent<PlayerStats>(s => s.controller = c.C);
        // The stats component joins a finished caster, so it gets time to start before its base
        // value is read.
        c.Rig.Run(0.1f);
        int before = stats.strength;
        c.C.performSkill(0);
        c.Rig.Run(0.1f);
        Assert.Equal(before + 2, stats.strength);
        c.Rig.Run(3.1f);
        // The boost is taken back after its 3 seconds; this reads at 3.2, and the exact old value
        // must return.
        Assert.Equal(before, stats.strength);
    }

    /// <summary>
    /// The stay is the larger of the skill's duration and 2 seconds: 0.5 gives 2, and 6 stays 6.
    /// The template sets no lifetime of its own, and without a projectile only this effect is
    /// spawned.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(6f, 6f)]
    public void The_cast_effect_stays_the_skill_duration_but_at_least_two_seconds(float duration, float stays)
    {
        using var world = new World();
        var effect = world.CreateTemplate("Cast");
        effect.AddComponent<TimedEffect>();
        var skill = Skill("Focus", "", spellEffects.EffectOnContact, d: duration);
        skill.effect = effect;
        var c = CasterWith(world, skill);
        c.C.performSkill(0);
        c.Rig.Run(stays - 0.1f);
        Assert.Equal(1, Live(world, "Cast"));
        c.Rig.Run(0.2f);
        Assert.Equal(0, Live(world, "Cast"));
    }

    /// <summary>
    /// Range sets both speed and life when nothing is targeted: a range of 10 gives 10 * 10 = 100
    /// units per second and 10 seconds of flight. The samples lie just before and just after that
    /// end.
    /// </summary>
    [Fact]
    public void A_shot_without_a_target_leaves_at_range_squared_along_the_spawn_point_and_is_gone_after_range_seconds()
    {
        using var world = new World();
        var c = CasterWith(world, Skill("Bolt", "", spellEffects.EffectOnContact, r: 10f), SpellTemplate(world));
        c.C.performSkill(0);
        c.Rig.Run(2 * Step);
        var shot = world.Objects.Single(o => o.Name == "Spell" && !o.IsTemplate);
        var v = shot.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(100f, v.Length(), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(v), c.SpawnPoint.Transform.Forward) > 0.999f);
        // Gravity would bend the path away from the spawn point's forward direction.
        Assert.False(shot.GetComponent<Rigidbody>()!.UseGravity);
        c.Rig.Run(9.8f);
        Assert.Equal(1, Live(world, "Spell"));
        c.Rig.Run(0.3f);
        Assert.Equal(0, Live(world, "Spell"));
    }

    /// <summary>
    /// Velocity is the offset to the target times the range, so the flight time does not depend on
    /// distance: at range 5 the shot covers the whole offset in a fifth of a second.
    /// </summary>
    [Fact]
    public void A_shot_at_a_target_flies_at_the_offset_times_range_and_hurts_it_on_contact_as_the_players()
    {
        using var world = new World();
        var flash = world.CreateTemplate("Flash");
        flash.AddComponent<TimedEffect>(t => t.lifetime = 0.3f);
        var c = CasterWith(world, Skill("Bolt", "", spellEffects.EffectOnContact, a: 25f, d: 0f, r: 5f), SpellTemplate(world, effect: flash));
        var (foe, health) = Foe(world, new Vector3(0f, 0f, 4f));
        // Aimed at the middle of the body: aimed at the feet, a shot from the hands meets the ground first.
        var offset = foe.GetComponent<CapsuleCollider>()!.Bounds.Center - c.SpawnPoint.Transform.Position;
        c.C.performSkill(0);
        c.Rig.Run(2 * Step);
        var shot = world.Objects.Single(o => o.Name == "Spell" && !o.IsTemplate);
        Assert.Equal(offset * 5f, shot.GetComponent<Rigidbody>()!.Velocity);
        c.Rig.RunUntil(() => health.currentHealth < 100f, 1f, "the bolt to strike");
        Assert.Equal(75f, health.currentHealth, 3);
        // The victim remembers the shot that hurt it, and the shot's tag is what marks the damage
        // as the player's.
        Assert.Equal("Projectile", health.damagedBy!.Tag);
        Assert.Equal(1, Live(world, "Flash"));
        c.Rig.Run(0.1f);
        Assert.Equal(0, Live(world, "Spell"));
    }

    /// <summary>
    /// The ally stands nearer and on the line of fire. It must neither be chosen as the target nor
    /// stop the shot, so the untouched 100 and the target are both checked.
    /// </summary>
    [Fact]
    public void A_shot_passes_through_an_ally_in_its_way_and_strikes_the_foe_behind()
    {
        using var world = new World();
        var c = CasterWith(world, Skill("Bolt", "", spellEffects.EffectOnContact, a: 25f, d: 0f, r: 6f), SpellTemplate(world));
        var (foe, health) = Foe(world, new Vector3(0f, 0f, 5.5f));
        var (_, ally) = Foe(world, new Vector3(0f, 0f, 3f), "Ally", "Ally");
        c.Rig.Run(Step);
        c.C.performSkill(0);
        c.Rig.RunUntil(() => health.currentHealth < 100f, 1.5f, "the bolt to reach the foe");
        Assert.Equal(100f, ally.currentHealth);
        Assert.Same(foe, c.C.Target);
    }

    /// <summary>
    /// The amount is spread over the duration: 30 over 3 seconds is 10 per second, leaving 70. It
    /// arrives in small parts per frame, so the sum is compared to the nearest whole number.
    /// </summary>
    [Fact]
    public void A_beam_takes_its_whole_amount_from_what_stays_in_front_of_it_over_its_life()
    {
        using var world = new World();
        var c = CasterWith(world, Skill("Jet", "", spellEffects.ContinuosEffect, a: 30f, d: 3f, r: 8f), SpellTemplate(world, "Jet", 0.01f));
        var (_, inFront) = Foe(world, new Vector3(0f, 0f, 6f));
        // Out of the caster's search radius (else it would turn to it) and off the beam's line.
        var (_, beside) = Foe(world, new Vector3(8.5f, 0f, 1f), name: "Beside");
        c.C.performSkill(0);
        c.Rig.Run(3.2f);
        Assert.Equal(70f, inFront.currentHealth, 0);
        Assert.Equal(100f, beside.currentHealth);
        Assert.Equal(0, Live(world, "Jet"));
    }

    /// <summary>
    /// All distances are from the caster with a range of 4. The foe at about 2.2 and the animal at
    /// about 3.2 each lose the full 40, the ally at 2 is spared by its tag, and the foe at 9 is out
    /// of reach.
    /// </summary>
    [Fact]
    public void An_area_hurts_every_tagged_thing_within_its_range_by_its_amount_over_its_life()
    {
        using var world = new World();
        var skill = Skill("Ring", "", spellEffects.AreaOfEffect, a: 40f, d: 4f, r: 4f);
        var c = CasterWith(world, skill, SpellTemplate(world, "Ring", 0.01f));
        var (_, near) = Foe(world, new Vector3(2f, 0f, 1f));
        var (_, animal) = Foe(world, new Vector3(-1f, 0f, 3f), "Wild Animal", "Animal");
        var (_, ally) = Foe(world, new Vector3(0f, 0f, -2f), "Ally", "Ally");
        var (_, far) = Foe(world, new Vector3(9f, 0f, 0f), name: "Far");
        c.C.performSkill(0);
        c.Rig.Run(4.2f);
        Assert.Equal(60f, near.currentHealth, 0);
        Assert.Equal(60f, animal.currentHealth, 0);
        Assert.Equal(100f, ally.currentHealth);
        Assert.Equal(100f, far.currentHealth);
    }

    /// <summary>
    /// The tag alone is not enough; the collider must also be a trigger. With range 4 and no target
    /// the shot flies at 16 units per second, so half a second takes it well past the wall at 4,
    /// yet far short of its 4 seconds of life.
    /// </summary>
    [Theory]
    [InlineData(true, true)]    // a trigger volume tagged "spellEffect": passed through
    [InlineData(false, false)]  // a solid body with that tag: still struck
    public void Only_trigger_volumes_tagged_spellEffect_let_a_spell_through(bool trigger, bool passes)
    {
        using var world = new World();
        var c = CasterWith(world, Skill("Bolt", "", spellEffects.EffectOnContact, r: 4f), SpellTemplate(world));
        var wall = world.CreateObject("Veil", new Vector3(0f, 1.3f, 4f));
        wall.Tag = "spellEffect";
        wall.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4f, 4f, 0.5f); b.IsTrigger = trigger; });
        if (!trigger) wall.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        c.C.performSkill(0);
        c.Rig.Run(0.5f);
        Assert.Equal(passes ? 1 : 0, Live(world, "Spell"));
    }

    /// <summary>
    /// Distances count from the struck foe, with a radius of 3: Near is about 2.2 away, Parent
    /// about 1.6 and Far 6.5.
    /// </summary>
    [Fact]
    public void A_blast_hurts_everything_tagged_within_its_radius_and_its_kills_are_the_players()
    {
        using var world = new World();
        var skill = Skill("Fireball", "", spellEffects.ExplodeOnContact, a: 40f, d: 0f, r: 3f);
        var c = CasterWith(world, skill, SpellTemplate(world));
        var (first, hit) = Foe(world, new Vector3(0f, 0f, 2.5f));
        var (_, near) = Foe(world, new Vector3(2f, 0f, 3.5f), name: "Near");
        // A creature whose collider sits on a child: the blast finds the health on the parent.
        var parent = world.CreateObject("Parent", new Vector3(-1.5f, 0f, 3f));
        var parentHealth = parent.AddComponent<HealthManager>();
        var child = world.CreateChild(parent, "Body");
        // The tag sits on the child with the collider, and the untagged parent holds the health,
        // so the search must start at the collider and climb.
        child.Tag = "Enemy";
        child.AddComponent<SphereCollider>(s => { s.Radius = 0.5f; s.Center = new Vector3(0f, 0.5f, 0f); });
        var (_, far) = Foe(world, new Vector3(0f, 0f, 9f), name: "Far");
        // With 30 health the blast of 40 kills this foe, which gives RunUntil a clear signal and a
        // killer to check. The others start at 100 and end at 60.
        hit.maxHealth = 30f;
        hit.currentHealth = 30f;
        c.C.performSkill(0);
        c.Rig.RunUntil(() => hit.isDead, 1f, "the blast");
        Assert.Equal(60f, near.currentHealth, 3);
        Assert.Equal(60f, parentHealth.currentHealth, 3);
        Assert.Equal(100f, far.currentHealth);
        Assert.True(AIBehabiourScript.IsPlayerKill("Enemy", hit.damagedBy));
        _ = first;
    }
    /// <summary>
    /// Durations of 30 seconds keep both spells working through the warm-up and the measured time,
    /// so that neither a spawn nor an ending falls into the measurement.
    /// </summary>
    [Fact]
    public void A_beam_and_an_area_at_work_allocate_nothing_per_frame_once_warm()
    {
        using var world = new World();
        var jet = Skill("Jet", "", spellEffects.ContinuosEffect, a: 30f, d: 30f, r: 8f);
        jet.projectile = SpellTemplate(world, "Jet", 0.01f);
        var ring = Skill("Ring", "", spellEffects.AreaOfEffect, a: 40f, d: 30f, r: 4f);
        ring.projectile = SpellTemplate(world, "Ring", 0.01f);
        // Two skills fill two slots here, so performSkill(0) casts the beam and performSkill(1)
        // the area.
        var c = Caster.Build(world, new List<SkillsManager.SkillsContainer> { new() { name = "A", skills = { jet, ring } } }, "00", "01");
        var material = new Shadeborn.Engine.Rendering.Material(Shadeborn.Engine.Rendering.ShaderKind.Lit, "hide");
        foreach (var at in new[] { new Vector3(0f, 0f, 3f), new Vector3(1.5f, 0f, 2f), new Vector3(-2f, 0f, 1f) })
        {
            var (foe, health) = Foe(world, at);
            // The foes must outlive the damage, or their deaths would disturb the measured frames.
            health.maxHealth = 1e6f;
            world.CreateChild(foe, "Body").AddComponent<Shadeborn.Engine.Rendering.MeshRenderer>(r => { r.Mesh = Shadeborn.Engine.Rendering.MeshFactory.Box(); r.SharedMaterial = material; });
        }
        c.Rig.Run(Step);
        // Mana is raised well above the usual 100 so that the second cast cannot fail for want of
        // it.
        c.Mana.currentMana = 1000f;
        c.C.performSkill(0);
        c.C.performSkill(1);
        // Warm: both spells out, every foe flashed once and its flash kept.
        c.Rig.Run(2f);
        var live = new List<spellEffects>();
        world.FindComponents(live);
        // Without this check the measurement could pass merely because no spell was working.
        Assert.Equal(2, live.Count(s => s.IsLive));
        long bytes = AllocationProbe.LeastOf3(() => c.Rig.Run(1f));
        Assert.Equal(0, bytes);
    }
}
