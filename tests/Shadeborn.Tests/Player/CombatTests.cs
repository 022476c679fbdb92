/*
 * Checks the player's sword, axe slam, bow, hit reactions and death against a rig built by
 * PlayerFixture in a fresh world for each test. In the full path a button press reaches the
 * controller, the animator plays a clip, and the clip's events come back to land a blow or loose
 * an arrow, so those tests must run the world between a press and its result. Tests of geometry,
 * targeting or chance skip the clips: they set the combo or facing by hand and call the controller
 * directly. Durations are pinned by one check shortly before the expected moment and one shortly
 * after.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Content.Characters;
using Shadeborn.Game.Content.Weapons;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Player;
using Shadeborn.Game.Skills;

namespace Shadeborn.Tests.Player;

public class CombatTests
{
    [Fact]
    public void Blows_run_one_to_four_and_back_to_one_and_presses_before_a_blow_lands_are_ignored()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        var c = rig.C;
        var anim = rig.Parts.Animator;
        var (_, foe) = PlayerFixture.Target(world, "Dummy", new Vector3(0f, 0f, 1.5f));
        foe.maxHealth = 1000f;
        rig.Run(0.02f);
        var blows = new List<float>();
        // Read after the first steps, so the damage is measured from the health the foe has once
        // the world is running.
        float last = foe.currentHealth;

        c.attackButton();
        Assert.True(c.InCombat);
        Assert.True(anim.GetBool("inCombat"));
        Assert.True(anim.IsTriggerSet("attack"));
        Assert.Equal(1, c.Combo);
        Assert.Equal(1, anim.GetInteger("Combo"));

        world.Step(PlayerFixture.Step);
        c.attackButton(); // the first blow has not landed
        Assert.Equal(1, c.Combo);
        Assert.Equal(1, anim.GetInteger("Combo"));

        var seen = new List<int> { c.Combo };
        var states = new List<string>();
        // Each pass waits for the blow before it to land, records that blow's state and damage,
        // and only then presses for the next. The press at 5 wraps the combo to 1, so seen ends
        // with five entries while states and blows have four.
        for (int blow = 2; blow <= 5; blow++)
        {
            // The clip's impact event, routed through the model's handler, opens the next blow.
            rig.RunUntil(() => c.canCombo, 2f, $"blow {blow - 1} to land");
            states.Add(rig.State);
            blows.Add(last - foe.currentHealth);
            last = foe.currentHealth;
            c.attackButton();
            seen.Add(c.Combo);
            Assert.Equal(c.Combo, anim.GetInteger("Combo"));
            Assert.False(c.canCombo);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 1 }, seen);
        Assert.Equal(new[] { "Attack 1", "Attack 2", "Attack 3", "Attack 4" }, states);
        // Sword: base damage 10, combo factor 1.2, times the blow's number.
        Assert.Equal(new[] { 12f, 24f, 36f, 48f }, blows.Select(b => MathF.Round(b, 3)));
        // The press only sets the trigger and the numbers; the animator needs these steps to move
        // from the fourth attack back to the first.
        rig.Run(0.3f);
        Assert.Equal("Attack 1", rig.State);
        Assert.Equal("1", rig.Hud.comboCounter!.text);
    }

    [Fact]
    public void Combat_ends_after_a_quarter_of_the_stance_time_without_a_target_and_the_full_time_with_one()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        var c = rig.C;
        c.attackButton();
        rig.RunUntil(() => c.inCombatLocomotion, 3f, "the combat stance");
        // The clock is read from the moment the combat stance is reached. This run stops 0.1 s
        // short of the quarter and the next ends 0.1 s past it, so the end of combat is pinned to
        // a 0.2 s window.
        rig.Run(0.25f * c.inCombatTime - 0.1f);
        Assert.True(c.InCombat);
        rig.Run(0.2f);
        Assert.False(c.InCombat);
        Assert.Equal(0, c.Combo);
        // The old stance must be left first, or the next wait for the combat stance would be met
        // at once and the second timing would start too early.
        rig.RunUntil(() => c.inNormalLocomotion, 2f, "the normal stance");

        var (foe, _) = PlayerFixture.Target(world, "Boar", new Vector3(0f, 0f, 2.5f));
        c.attackButton();
        Assert.Same(foe, c.Target);
        rig.RunUntil(() => c.inCombatLocomotion, 3f, "the combat stance");
        rig.Run(c.inCombatTime - 0.1f);
        Assert.True(c.InCombat);
        rig.Run(0.2f);
        Assert.False(c.InCombat);
        Assert.Null(c.Target);
    }

    /// <summary>
    /// The order of creation is part of each case. A dead creature nearby leaves no target when it
    /// was made before the living one, yet the far one is chosen when that was made first. A bare
    /// collider nearby leaves no target in either order.
    /// </summary>
    public static TheoryData<string, string?> Targets => new()
    {
        // near object first, then far; "dead", "alive", "bare" (no health, no parent), "parent" (health on its parent)
        { "none", null },
        { "alive near, alive far", "near" },
        { "dead near, alive far", null },
        { "alive far, dead near", "far" },
        { "bare near, alive far", null },
        { "alive far, bare near", null },
        { "parent near, alive far", "near" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_nearest_collider_decides_the_target_even_when_it_cannot_be_fought(string layout, string? expected)
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        // From the origin this is 3 m away and the other place about 4.03 m, so "near" wins on
        // distance by a clear margin.
        var near = new Vector3(3f, 0f, 0f);   // east
        var far = new Vector3(-2f, 0f, 3.5f); // north-west
        var made = new Dictionary<string, SceneObject>();
        if (layout != "none")
            foreach (var part in layout.Split(", "))
            {
                // The first word picks the kind of object, the second its place, which also serves
                // as its name and as the key the expected target is looked up by.
                var words = part.Split(' ');
                var at = words[1] == "near" ? near : far;
                made[words[1]] = words[0] switch
                {
                    "alive" => PlayerFixture.Target(world, words[1], at).obj,
                    "dead" => PlayerFixture.Target(world, words[1], at, dead: true).obj,
                    "bare" => Bare(world, words[1], at),
                    _ => Child(world, words[1], at),
                };
            }
        // Kept because a search that finds no target must also leave the facing alone.
        float yaw = rig.Player.Transform.EulerAngles.Y;
        rig.C.acquireTarget(0f);
        if (expected == null)
        {
            Assert.Null(rig.C.Target);
            Assert.Equal(yaw, rig.Player.Transform.EulerAngles.Y, 3);
        }
        else
        {
            Assert.Same(made[expected], rig.C.Target);
            var to = made[expected].Transform.Position - rig.Player.Transform.Position;
            // Yaw is zero along +Z and grows towards +X, hence X before Z in Atan2. An offset of
            // (3, 0) gives 90 degrees; (-2, 3.5) gives about -29.7, which wraps to 330.3.
            Assert.Equal(Mathx.Wrap360(MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg), rig.Player.Transform.EulerAngles.Y, 1);
            Assert.Equal(0f, rig.Player.Transform.EulerAngles.X, 3);
        }

        static SceneObject Bare(World w, string name, Vector3 at)
        {
            var o = w.CreateObject(name, at);
            o.Layer = PlayerFixture.CreatureLayer;
            o.AddComponent<SphereCollider>(s => s.Radius = 0.4f);
            return o;
        }

        // Health sits on the parent and the collider on the child. The child is what is returned,
        // so the test expects the target to be the object with the collider, not the one with the
        // health.
        static SceneObject Child(World w, string name, Vector3 at)
        {
            var body = w.CreateObject(name + " body", at);
            body.AddComponent<HealthManager>();
            var o = w.CreateObject(name, body.Transform);
            o.Layer = PlayerFixture.CreatureLayer;
            o.AddComponent<SphereCollider>(s => { s.Radius = 0.4f; s.Center = new Vector3(0f, 0.5f, 0f); });
            return o;
        }
    }

    /// <summary>
    /// The box's centre moves with the facing while its axes stay put. If it turned too, at 90
    /// degrees its long side would lie along X: the east and west probes would be struck and the
    /// north and south ones missed.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(45f)]
    public void The_blow_box_keeps_to_the_world_axes_whatever_the_facing(float yaw)
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        var fx = world.CreateTemplate("Hit FX");
        rig.Weapons.currentWeapon!.hitEffect = fx;
        rig.Player.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        world.Step(PlayerFixture.Step);
        var centre = rig.Player.Transform.Position + rig.Player.Transform.Forward;
        // Reach 1.5: half-extents 0.5 across X, 1.5 along Y and Z.
        var probes = new (string name, Vector3 offset, bool hit)[]
        {
            ("east", new(0.75f, 1f, 0f), false),
            ("west", new(-0.75f, 1f, 0f), false),
            ("north", new(0f, 1f, 1.3f), true),
            ("south", new(0f, 1f, -1.3f), true),
            ("middle", new(0.3f, 1f, 0f), true),
        };
        // With a radius of 0.1 the east probe's nearest side is 0.65 from the centre, outside the
        // 0.5 half-width, while the north probe at 1.3 lies within the 1.5 reach.
        foreach (var p in probes)
        {
            var o = world.CreateObject(p.name, centre + p.offset);
            o.Layer = PlayerFixture.CreatureLayer;
            o.AddComponent<SphereCollider>(s => s.Radius = 0.1f);
            o.AddComponent<HealthManager>(h => h.currentHealth = h.maxHealth);
        }
        // Set by hand because no button was pressed: damage is 10 x 1.2 x 1 = 12, so a struck
        // probe falls from 100 to 88. Had the second call counted, it would be at 76.
        rig.C.combo = 1;
        rig.C.dealDamage();
        rig.C.dealDamage(); // a second impact in the same swing does nothing
        Assert.True(rig.C.canCombo);

        foreach (var p in probes)
            Assert.Equal(p.hit ? 88f : 100f, world.Find(p.name)!.GetComponent<HealthManager>()!.currentHealth, 3);
        // The template carries the same name as its copies and must be left out, or the count
        // would be one too high.
        var effects = world.Objects.Where(o => o.Name == "Hit FX" && !o.IsTemplate).ToList();
        foreach (var p in probes)
        {
            // Each effect sits at its collider + forward (+Z here) + 0.5 up.
            var expectedAt = centre + p.offset + new Vector3(0f, 0.5f, 1f);
            Assert.Equal(p.hit, effects.Any(e => Vector3.Distance(e.Transform.Position, expectedAt) < 1e-3f));
        }
        // The loop above only asks whether some effect is in the right place; the count also
        // catches doubled or stray ones.
        Assert.Equal(probes.Count(p => p.hit), effects.Count);
    }

    [Fact]
    public void A_blow_passes_trigger_volumes_so_a_creature_with_one_is_struck_once()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        world.Step(PlayerFixture.Step);
        var centre = rig.Player.Transform.Position + rig.Player.Transform.Forward + new Vector3(0f, 1f, 0f);
        // The trigger is on a child and the health on the parent, so a blow that accepted the
        // trigger could reach the same health twice, through the solid collider and through the
        // sense.
        SceneObject Creature(string name, Vector3 at, bool solid)
        {
            var o = world.CreateObject(name, at);
            o.Layer = PlayerFixture.CreatureLayer;
            if (solid) o.AddComponent<SphereCollider>(s => s.Radius = 0.3f);
            o.AddComponent<HealthManager>(h => h.currentHealth = h.maxHealth);
            var sense = world.CreateChild(o, "Sense");
            sense.Layer = PlayerFixture.CreatureLayer;
            sense.AddComponent<SphereCollider>(s => { s.Radius = 1f; s.IsTrigger = true; });
            return o;
        }
        var both = Creature("Both", centre, solid: true);
        // Its 1 m sense reaches well into the blow, but there is no solid collider, so its health
        // must stay untouched.
        var senseOnly = Creature("Sense only", centre + new Vector3(0f, 0f, 0.5f), solid: false);

        rig.C.combo = 1;
        rig.C.dealDamage();
        Assert.Equal(88f, both.GetComponent<HealthManager>()!.currentHealth, 3);
        Assert.Equal(100f, senseOnly.GetComponent<HealthManager>()!.currentHealth, 3);
    }

    [Fact]
    public void Ground_slam_puts_its_effect_two_metres_ahead_for_a_second_and_a_half()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        var slam = world.CreateTemplate("Slam");
        rig.C.groundSlamEffect = slam;
        // At a yaw of 90 degrees forward is +X, so two metres ahead is an offset of (2, 0, 0).
        rig.Player.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        rig.Parts.Events.groundSlam(); // through the model's handler, as the axe's clip calls it
        var copy = world.Objects.Single(o => o.Name == "Slam" && !o.IsTemplate);
        Assert.True(Vector3.Distance(rig.Player.Transform.Position + new Vector3(2f, 0f, 0f), copy.Transform.Position) < 1e-4f);
        // The copy must still exist at 1.4 s and be gone by 1.6 s, on either side of the second
        // and a half.
        rig.Run(1.4f);
        Assert.False(copy.IsRemoved);
        rig.Run(0.2f);
        Assert.True(copy.IsRemoved);
    }

    /// <summary>
    /// Makes a new arrow template in the given world and nocks at this rig's own socket, so the
    /// weapon can be used only with the world and parts it was built from.
    /// </summary>
    private static WeaponScript Bow(World world, PlayerParts parts) => new()
    {
        Name = "Bow", damageDealt = 14f, comboMultiplier = 1f, range = 15f, isProjectileWeapon = true,
        playerWalkSpeedWhileCarrying = 3.9f, playerRunSpeedWhileCarrying = 6.4f,
        projectileInfo = new WeaponScript.ProjectileProperties
        {
            animatorController = PlayerAnimator.Bow,
            projectilePrefab = ArrowTemplate.Create(world, 14f),
            projectileSpawnPos = parts.Bones.ProjectileSocket.SceneObject,
            projectileSpeed = 3f,
        },
    };

    [Fact]
    public void The_bow_fires_on_every_press_leaves_the_combo_alone_and_its_arrow_sticks_in_the_target()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        var c = rig.C;
        var anim = rig.Parts.Animator;
        var bow = Bow(world, rig.Parts);
        rig.Weapons.weapons.Add(bow);
        // The rig already carries its sword, so the bow just added is at index 1.
        rig.Weapons.selectWeapon(1);
        Assert.Same(PlayerAnimator.Bow, anim.Controller);
        Assert.Equal(15f, c.enemyTargetingRadius); // not times five for a bow
        // A marker value: the bow's press must neither advance the animator's number nor reset it,
        // while the controller's own combo stays at 0.
        anim.SetInteger("Combo", 3);
        var (foe, foeHealth) = PlayerFixture.Target(world, "Skeleton", new Vector3(0f, 0f, 9f));

        c.attackButton();
        Assert.True(c.InCombat);
        Assert.True(anim.IsTriggerSet("attack"));
        Assert.Same(foe, c.Target);
        Assert.Equal(0, c.Combo);
        Assert.Equal(3, anim.GetInteger("Combo"));

        rig.RunUntil(() => bow.projectileInfo.currentProjectile != null, 2f, "an arrow to be nocked");
        // Held in a local because the weapon lets go of its reference at the release, and the test
        // follows the arrow beyond that.
        var arrow = bow.projectileInfo.currentProjectile!;
        Assert.Equal("draw arrow", rig.State);
        Assert.Same(rig.Parts.Bones.ProjectileSocket, arrow.Transform.Parent);

        // Losing its parent is the sign that the arrow has left the socket; gaining the foe as
        // parent, further down, is the sign that it has struck.
        rig.RunUntil(() => arrow.Transform.Parent == null, 2f, "the release");
        Assert.Null(bow.projectileInfo.currentProjectile);
        var shot = arrow.GetComponent<projectileScript>()!;
        Assert.Equal("Player", shot.shotByTag);
        Assert.Equal(14f, shot.damage);

        rig.RunUntil(() => arrow.Transform.Parent == foe.Transform, 2f, "the arrow to strike");
        Assert.True(arrow.GetComponent<Rigidbody>()!.IsKinematic);
        // The arrow's damage is the weapon's own, not scaled by the attributes; the arrow is the attacker,
        // so what it kills counts as the player's.
        Assert.Equal(100f - 14f, foeHealth.currentHealth, 3);
        Assert.Same(arrow, foeHealth.damagedBy);
        // The wait above ended at the strike, so the five seconds count from here: still showing
        // at 4.8 s, gone by 5.2 s.
        rig.Run(4.8f);
        Assert.True(arrow.ActiveSelf);
        rig.Run(0.4f);
        // Gone from the target after five seconds: switched off and loose, kept for the next shot.
        Assert.False(arrow.ActiveSelf);
        Assert.Null(arrow.Transform.Parent);

        c.attackButton();
        Assert.True(anim.IsTriggerSet("attack"));
        Assert.Equal(0, c.Combo);
    }

    [Fact]
    public void Later_shots_nock_the_spent_arrow_again_allocate_nothing_and_still_kill_for_the_player()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        var bow = Bow(world, rig.Parts);
        rig.Weapons.weapons.Add(bow);
        rig.Weapons.selectWeapon(1);
        var (foe, foeHealth) = PlayerFixture.Target(world, "Skeleton", new Vector3(0f, 0f, 9f));
        // The foe has to outlive every shot before the last part. At 14 a hit, 1000 health lasts
        // for 71 hits, while 100 would be gone at the eighth.
        foeHealth.maxHealth = foeHealth.currentHealth = 1000f;

        // A shot: nock, loose, stick in the foe for five seconds and go.
        void Shoot()
        {
            rig.C.attackButton();
            rig.Run(7f);
        }

        // The first shot is spelled out instead of calling Shoot, because the arrow can be picked
        // up from the weapon only while it is nocked.
        rig.C.attackButton();
        rig.RunUntil(() => bow.projectileInfo.currentProjectile != null, 2f, "an arrow to be nocked");
        var arrow = bow.projectileInfo.currentProjectile!;
        rig.Run(7f);
        Assert.False(arrow.ActiveSelf);
        // The first shot that can take the spent arrow again. It comes before the measurement, so
        // one-time costs of reuse are not counted there.
        Shoot();
        Assert.Equal(1000f - 2 * 14f, foeHealth.currentHealth, 3);
        Action shoot = Shoot;
        float before = foeHealth.currentHealth;
        Assert.Equal(0, AllocationProbe.LeastOf3(shoot));
        // A shot that never reached the foe might allocate nothing as well, so the zero counts
        // only if health was lost.
        Assert.True(foeHealth.currentHealth < before, "the measured shots missed");
        Assert.False(arrow.ActiveSelf);
        // After all these shots a single arrow exists besides the template, which shows that shots
        // reuse it and do not pile up new ones.
        Assert.Equal(1, world.Objects.Count(o => !o.IsTemplate && o.GetComponent<projectileScript>() != null));

        // The reused arrow is still the attacker, so its kill is the player's.
        foeHealth.currentHealth = 5f;
        // With 5 health left one hit of 14 is enough to kill.
        rig.C.attackButton();
        rig.RunUntil(() => foeHealth.isDead, 3f, "the reused arrow to kill");
        Assert.Same(arrow, foeHealth.damagedBy);
        Assert.Equal("Player", arrow.GetComponent<projectileScript>()!.shotByTag);
    }

    [Fact]
    public void Hit_reactions_stagger_now_and_then_and_push_only_when_there_is_an_attacker()
    {
        // The fixed seed is meant to make the random draws repeat from run to run.
        using var world = new World(7);
        var rig = PlayerFixture.Build(world);
        var c = rig.C;
        var anim = rig.Parts.Animator;
        var attacker = world.CreateObject("Wolf");
        attacker.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // facing east
        // At 19 in 120, 240 calls give about 38 staggers on average; the accepted range leaves
        // room on both sides of that.
        int staggers = 0, calls = 240;
        for (int i = 0; i < calls; i++)
        {
            // Even calls have an attacker and odd ones have none, so both kinds of stagger are met
            // in one run.
            bool sourced = i % 2 == 0;
            rig.Health.damagedBy = sourced ? attacker : null;
            // A stagger ends combat and clears the combo, and its trigger and push would linger
            // because the world is not stepped in this loop. All four are put back before each
            // call so that it is judged alone.
            c.inCombat = true;
            c.combo = 2;
            anim.ResetTrigger("Hit Large");
            rig.Body.ClearAccumulators();
            c.getHitLarge();
            bool staggered = anim.IsTriggerSet("Hit Large");
            var push = rig.Body.PendingVelocityChange(PlayerFixture.Step);
            if (staggered)
            {
                staggers++;
                Assert.False(c.InCombat);
                Assert.Equal(0, c.Combo);
                // The push follows the attacker's facing, +X here, and not the line between the
                // two. It is divided by the mass but not scaled by the step length, as an impulse
                // would be.
                var expected = sourced ? new Vector3(200f * c.walkSpeed / PlayerFactory.Mass, 0f, 0f) : Vector3.Zero;
                Assert.True(Vector3.Distance(expected, push) < 1e-3f, $"push {push}, expected {expected}");
            }
            else
            {
                Assert.True(c.InCombat);
                Assert.Equal(2, c.Combo);
                Assert.Equal(Vector3.Zero, push);
            }
        }
        // 19 of 120 draws stagger at 100 maximum health.
        Assert.InRange(staggers, 15, 65);
    }

    [Fact]
    public void Death_stops_everything_untags_the_player_and_plays_the_death()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        rig.Quiet();
        rig.C.rollButton(); // leaves a roll sound pending
        rig.C.die();
        Assert.True(rig.C.dead);
        Assert.Equal("Untagged", rig.Player.Tag);
        Assert.True(rig.Parts.Animator.GetBool("Dead"));
        // Held forward for the 1.7 s that follow, so a character still obeying the stick at even 1
        // m/s would be far past the 0.3 m allowed.
        rig.Stick(0f, 1f);
        rig.Run(0.1f);
        Assert.True(rig.Parts.Audio.IsPlaying, "the death sound");
        rig.Run(1.6f);
        Assert.Equal("Die", rig.State);
        Assert.False(rig.C.isSprinting);
        Assert.True(MathF.Abs(rig.Player.Transform.Position.Z) < 0.3f, "a dead character does not walk");
        // Sprinting was just seen to be off, so a toggle that still worked would turn it on.
        rig.C.sprintToggle();
        Assert.False(rig.C.isSprinting);
    }
}
