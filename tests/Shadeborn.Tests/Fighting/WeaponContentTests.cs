/*
 * Follows weapon data from text to scene. WeaponCatalog turns the JSON list into checked entries,
 * WeaponSet.Build turns those into weapons with models, hit effects and projectiles, and
 * HitEffects supplies the templates that are copied on a hit. The first tests pin the shipped
 * numbers and the refusal of faulty lists; the later ones check the built objects in an empty
 * World and, at the end, in the island scene, where the real animation sets are in place.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Weapons;
using Shadeborn.Game.Skills;
using static Shadeborn.Tests.Fighting.FightFixture;

namespace Shadeborn.Tests.Fighting;

public class WeaponContentTests
{
    /// <summary>
    /// Order matters as well as content, since weapons are addressed by index elsewhere, for
    /// instance when one is unlocked or selected. Changing a number in the shipped list means
    /// changing its row here.
    /// </summary>
    [Fact]
    public void The_shipped_list_holds_the_four_weapons_in_order_with_their_numbers()
    {
        var list = WeaponCatalog.Load();
        Assert.Equal(new[] { "Sword", "Axe", "Spear", "Bow" }, list.Select(w => w.Name));
        var rows = list.Select(w => (w.damageDealt, w.comboMultiplier, w.playerWalkSpeedWhileCarrying, w.playerRunSpeedWhileCarrying, w.range)).ToArray();
        Assert.Equal((10f, 1.2f, 3.9f, 6.4f, 1.5f), rows[0]);
        Assert.Equal((16f, 1.1f, 3.4f, 5.8f, 1.6f), rows[1]);
        Assert.Equal((8f, 1.35f, 4.1f, 6.8f, 2.2f), rows[2]);
        Assert.Equal((14f, 1f, 3.9f, 6.4f, 15f), rows[3]);
        Assert.Equal(new[] { false, false, false, true }, list.Select(w => w.isProjectileWeapon));
        Assert.Equal(3f, list[3].projectileSpeed);
    }

    /// <summary>
    /// The rows cover faults of the whole list (wrong root, no weapons, text cut short) and faults
    /// of one weapon. The bow row is refused because a projectile weapon gives no projectileSpeed.
    /// Weapons are counted from zero in messages, so the second of two equal names is reported as
    /// weapon 1.
    /// </summary>
    [Theory]
    [InlineData("[]", "expected an object")]
    [InlineData("{\"weapons\": []}", "empty")]
    [InlineData("{\"weapons\": [{\"Name\": \"\", \"model\": \"sword\", \"playerWalkSpeedWhileCarrying\": 1, \"playerRunSpeedWhileCarrying\": 1}]}", "Name is empty")]
    [InlineData("{\"weapons\": [{\"Name\": \"A\", \"model\": \"club\", \"playerWalkSpeedWhileCarrying\": 1, \"playerRunSpeedWhileCarrying\": 1}]}", "unknown model \"club\"")]
    [InlineData("{\"weapons\": [{\"Name\": \"A\", \"model\": \"sword\", \"hitEffect\": \"boom\", \"playerWalkSpeedWhileCarrying\": 1, \"playerRunSpeedWhileCarrying\": 1}]}", "unknown hitEffect")]
    [InlineData("{\"weapons\": [{\"Name\": \"A\", \"model\": \"sword\", \"range\": -2, \"playerWalkSpeedWhileCarrying\": 1, \"playerRunSpeedWhileCarrying\": 1}]}", "range must be more than zero")]
    [InlineData("{\"weapons\": [{\"Name\": \"A\", \"model\": \"bow\", \"isProjectileWeapon\": true, \"playerWalkSpeedWhileCarrying\": 1, \"playerRunSpeedWhileCarrying\": 1}]}", "projectileSpeed")]
    [InlineData("{\"weapons\": [{\"Name\": \"A\", \"model\": \"sword\", \"playerWalkSpeedWhileCarrying\": 1, \"playerRunSpeedWhileCarrying\": 1}, {\"Name\": \"A\", \"model\": \"axe\", \"playerWalkSpeedWhileCarrying\": 1, \"playerRunSpeedWhileCarrying\": 1}]}", "weapon 1 (A): the name is used twice")]
    [InlineData("{\"weapons\": [{\"Name\": \"A\", \"model\": \"sword\", \"dammage\": 3}]}", "dammage")]
    [InlineData("{\"weapons\": [", "not a weapon list")]
    public void A_faulty_list_is_refused_with_the_weapon_and_field_named(string json, string message)
    {
        // Assert.Throws accepts only this exact type, so even the broken JSON has to surface as
        // InvalidDataException and not as the parser's own exception.
        var e = Assert.Throws<InvalidDataException>(() => WeaponCatalog.Parse(json, "test.json"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("test.json", e.Message);
    }

    [Fact]
    public void Building_the_list_gives_hidden_models_shared_hit_effects_and_a_ready_arrow_for_the_bow()
    {
        using var world = new World();
        var hand = world.CreateObject("hand");
        var arrowPoint = world.CreateObject("arrowPoint");
        // Leaves out the axe on purpose: the lookup passed to Build then returns null for it, and
        // the weapon must still be built, only without an override set.
        var sets = new Dictionary<string, AnimationSet>
        {
            ["sword"] = new ControllerBuilder("sword").State("Idle").Build(),
            ["bow"] = new ControllerBuilder("bow").State("Idle").Build(),
        };
        var weapons = WeaponSet.Build(world, WeaponCatalog.Load(), hand.Transform, arrowPoint, n => sets.GetValueOrDefault(n));

        Assert.Equal(4, weapons.Count);
        Assert.All(weapons, w =>
        {
            Assert.Same(hand.Transform, w.inHandModel!.Transform.Parent);
            Assert.False(w.inHandModel.ActiveSelf);
            Assert.NotNull(w.weaponIcon);
            Assert.True(w.hitEffect!.IsTemplate);
            var parts = new List<MeshRenderer>();
            w.inHandModel.GetComponentsInChildren(parts, includeInactive: true);
            Assert.InRange(parts.Count, 3, 12);
        });
        // Sword and spear point to the same template object, so a change made to it through one
        // weapon shows up in the other.
        Assert.Same(weapons[0].hitEffect, weapons[2].hitEffect);
        Assert.Same(sets["sword"], weapons[0].overrideController);
        Assert.Null(weapons[1].overrideController); // no set named "axe" here
        Assert.Same(sets["bow"], weapons[3].AnimationsToUse);

        var bow = weapons[3].projectileInfo;
        Assert.Same(arrowPoint, bow.projectileSpawnPos);
        Assert.Equal(3f, bow.projectileSpeed);
        var arrow = bow.projectilePrefab!;
        Assert.True(arrow.IsTemplate);
        Assert.Equal("Projectile", arrow.Tag);
        // The arrow carries the bow's damageDealt of 14 itself, since the hit is dealt by the
        // projectile and not by the weapon in the hand.
        Assert.Equal(14f, arrow.GetComponent<projectileScript>()!.damage);
        Assert.False(arrow.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(arrow.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.Null(weapons[0].projectileInfo.projectilePrefab);
    }

    /// <summary>
    /// The copy is larger 0.2 seconds after its first frame and gone after about 0.4. The template
    /// must outlive it, because later hits are copied from the same object.
    /// </summary>
    [Fact]
    public void A_hit_effect_copy_grows_and_removes_itself()
    {
        using var world = new World();
        var spark = HitEffects.CreateTemplate(world, HitEffects.Spark);
        var copy = world.Copy(spark, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        world.Step(Frame);
        float early = copy.Transform.LocalScale.X;
        Run(world, 0.2f);
        Assert.True(copy.Transform.LocalScale.X > early);
        Run(world, 0.2f);
        Assert.True(copy.IsRemoved);
        Assert.False(spark.IsRemoved);
    }
}

/// <summary>
/// Loads the island scene because the sets are matched to weapons there, not by a lookup the test
/// supplies. The comparisons are by reference: an equal but separately built set would fail.
/// </summary>
public class IslandWeaponTests
{
    [Fact]
    public void On_the_island_each_weapon_carries_its_own_animation_set()
    {
        using var world = Shadeborn.Tests.Scene.IslandSceneFixture.Load();
        var weapons = world.FindComponent<Shadeborn.Game.Interactions.weaponsManager>()!.weapons;
        Assert.Equal(new[] { "Sword", "Axe", "Spear", "Bow" }, weapons.Select(w => w.Name));
        Assert.Same(Shadeborn.Game.Content.Characters.PlayerAnimator.Melee, weapons[0].AnimationsToUse);
        Assert.Same(Shadeborn.Game.Content.Characters.PlayerAnimator.Axe, weapons[1].AnimationsToUse);
        Assert.Same(Shadeborn.Game.Content.Characters.PlayerAnimator.Spear, weapons[2].AnimationsToUse);
        Assert.Same(Shadeborn.Game.Content.Characters.PlayerAnimator.Bow, weapons[3].AnimationsToUse);
    }
}
