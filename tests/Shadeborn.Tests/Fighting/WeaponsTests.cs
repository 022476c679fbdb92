/*
 * Runs weaponsManager, which remembers the unlocked weapons, shows a box for each in a selection
 * panel and equips the chosen one. Make assembles a player, a canvas with the closed panel, a box
 * template and a list of simple weapons. The manager does its start-up work in the first
 * world.Step, so tests step once before using it, and any saved string must be stored before that.
 * Results are read from the manager, the saved string, the models and the sounds and notices
 * journalled by ServiceCalls.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;
using static Shadeborn.Tests.Fighting.FightFixture;

namespace Shadeborn.Tests.Fighting;

public class WeaponsTests
{
    private sealed class Rig
    {
        public weaponsManager Manager = null!;
        public PlayerController Player = null!;
        public SceneObject Panel = null!, Area = null!;
        public Image Current = null!;
        public List<SceneObject> Models = new();
    }

    /// <summary>
    /// Shared by the tests in this class and compared by reference, so a test can tell which of the
    /// two sets was handed over.
    /// </summary>
    private static readonly AnimationController MeleeSet = new ControllerBuilder("melee").State("Idle").Build();
    private static readonly AnimationController BowSet = new ControllerBuilder("bow").State("Idle").Build();

    /// <summary>
    /// Each weapon gets a hidden model under the player and names that end in its index, so that
    /// asserts can tell them apart. With bowLast the last weapon becomes a projectile weapon.
    /// </summary>
    private static Rig Make(World world, int weaponCount = 3, bool bowLast = false)
    {
        var rig = new Rig();
        var player = world.CreateObject("player");
        var anim = player.AddComponent<AnimationStateMachine>();
        rig.Player = player.AddComponent<PlayerController>(c => { c.Enabled = false; c.playerAnim = anim; }); // movement is not under test here
        var canvas = world.CreateCanvas("canvas");
        rig.Panel = canvas.CreateStretched("panel");
        rig.Panel.SetActive(false);
        rig.Area = rig.Panel.CreateStretched("area");
        rig.Current = canvas.CreateWidget("current", UiBuild.UpperLeft, System.Numerics.Vector2.Zero, new(64f, 64f)).AddComponent<Image>();
        // Template for the entries in the panel. The label and icon are its own children, and each
        // copy shows the name of its own weapon through them; the Button is what makes a copy
        // clickable.
        var box = world.CreateTemplate("box");
        box.AddComponent<RectTransform>(r => r.Place(UiBuild.Center, System.Numerics.Vector2.Zero, new(200f, 200f)));
        box.AddComponent<Image>();
        box.AddComponent<Button>();
        var label = world.CreateChild(box, "label").AddComponent<Text>();
        var icon = world.CreateChild(box, "icon").AddComponent<Image>();
        box.AddComponent<WeaponsBox>(b => { b.weaponName = label; b.weaponIcon = icon; });

        var weapons = new List<WeaponScript>();
        for (int i = 0; i < weaponCount; i++)
        {
            var model = world.CreateChild(player, "model" + i);
            model.SetActive(false);
            rig.Models.Add(model);
            bool bow = bowLast && i == weaponCount - 1;
            // The bow also carries MeleeSet as its override, next to BowSet in projectileInfo.
            // That is deliberate: it lets a test see that a projectile weapon prefers the latter.
            weapons.Add(new WeaponScript
            {
                Name = "Weapon" + i,
                weaponIcon = new Sprite("icon" + i, 4, 4),
                inHandModel = model,
                overrideController = MeleeSet,
                isProjectileWeapon = bow,
                projectileInfo = new WeaponScript.ProjectileProperties { animatorController = bow ? BowSet : null },
            });
        }
        rig.Manager = world.CreateObject("weapons").AddComponent<weaponsManager>(m =>
        {
            m.weapons = weapons; m.controller = rig.Player; m.weaponsSelectionPanel = rig.Panel; m.panelArea = rig.Area;
            m.weaponBoxPrefab = box; m.currentWeaponImage = rig.Current;
            m.weaponEquipSound = FightingSounds.WeaponEquip; m.weaponUnlockSound = FightingSounds.WeaponUnlock;
        });
        return rig;
    }

    private static string[] BoxNames(Rig rig) => rig.Manager.weaponsBoxes.Select(b => b.weaponName!.text).ToArray();

    /// <summary>
    /// Character i is '1' when weapon i is unlocked, and any other character counts as locked. An
    /// empty or missing string becomes "100", and a short one is padded with zeros: "10" becomes
    /// "1000" for four weapons. A longer one is kept whole, its extra characters ignored, so
    /// "101011" still gives boxes 0 and 2 for three weapons.
    /// </summary>
    [Theory]
    // stored (null: nothing), weapons, stored after start, boxes
    [InlineData(null, 3, "100", new[] { 0 })]
    [InlineData("", 3, "100", new[] { 0 })]
    [InlineData("1", 3, "100", new[] { 0 })]
    [InlineData("011", 3, "011", new[] { 1, 2 })]
    [InlineData("1x1", 3, "1x1", new[] { 0, 2 })]
    [InlineData("10", 4, "1000", new[] { 0 })]
    [InlineData("101011", 3, "101011", new[] { 0, 2 })]
    public void Scene_start_repairs_the_unlocked_string_and_builds_a_box_per_unlocked_weapon(string? stored, int count, string after, int[] boxes)
    {
        using var world = new World();
        if (stored != null) SaveStore.SetString(SavedKeys.UnlockedWeapons, stored);
        var rig = Make(world, count);
        world.Step(Frame);
        Assert.Equal(after, SaveStore.GetString(SavedKeys.UnlockedWeapons, "?"));
        Assert.Equal(after, rig.Manager.weaponsUnlocked);
        Assert.Equal(boxes, rig.Manager.weaponsBoxes.Select(b => b.weaponIndex));
        Assert.Equal(boxes.Select(i => "Weapon" + i), BoxNames(rig));
        Assert.All(rig.Manager.weaponsBoxes, b => Assert.Same(rig.Area.Transform, b.Transform.Parent));
        // Weapon 0 is equipped at start even in the "011" row, where it is locked and has no box.
        Assert.Equal(0, rig.Manager.currentWeaponIndex);
        Assert.Same(rig.Manager.weapons[0], rig.Manager.currentWeapon);
        Assert.Equal("icon0", rig.Current.sprite!.Name);
        Assert.True(rig.Models[0].ActiveSelf);
        Assert.Empty(ServiceCalls.Of(world).Sounds); // equipping weapon 0 at start is silent
    }

    [Fact]
    public void Unlocking_saves_the_string_adds_a_box_and_tells_the_player_once()
    {
        using var world = new World();
        var rig = Make(world);
        world.Step(Frame);
        rig.Manager.weaponUnlocked(2);
        Assert.Equal("101", SaveStore.GetString(SavedKeys.UnlockedWeapons, ""));
        Assert.Equal(new[] { "Weapon0", "Weapon2" }, BoxNames(rig));
        var notice = Assert.Single(Notices(world));
        Assert.Equal(("Weapon Unlocked", "You Have Unlocked Weapon2", 3f), (notice.heading, notice.text, notice.duration));
        Assert.Equal(new[] { FightingSounds.WeaponUnlock }, ServiceCalls.Of(world).Sounds);
        Assert.Equal(0, rig.Manager.currentWeaponIndex); // unlocking does not equip

        // Both weapons are unlocked already, one a moment ago and one from the start. Neither call
        // may add a box, change the string or send a second notice.
        rig.Manager.weaponUnlocked(2);
        rig.Manager.weaponUnlocked(0);
        Assert.Single(Notices(world));
        Assert.Equal(2, rig.Manager.weaponsBoxes.Count);
        Assert.Equal("101", SaveStore.GetString(SavedKeys.UnlockedWeapons, ""));
    }

    /// <summary>
    /// Goes through the real click path instead of calling selectWeapon, so it also covers the link
    /// from the box's button to the manager. A queued click needs two frames, one for the press and
    /// one for the release.
    /// </summary>
    [Fact]
    public void Choosing_a_box_in_the_open_panel_equips_its_weapon_and_closes_the_panel()
    {
        using var world = new World();
        var rig = Make(world);
        world.Step(Frame);
        rig.Manager.weaponUnlocked(1);
        rig.Manager.openWeaponSelectionPanel();
        Assert.Equal((true, 0.1f, 0.01f), (rig.Panel.ActiveSelf, world.ClockSpeed, world.PhysicsStep));
        world.Step(Frame);

        // Each box is named after its weapon, so a script can choose one by name.
        var box = rig.Manager.weaponsBoxes.Single(b => b.weaponIndex == 1);
        string name = weaponsManager.BoxNamePrefix + rig.Manager.weapons[1].Name;
        Assert.Equal(name, box.SceneObject.Name);
        Assert.Equal(ClickResult.Queued, world.Ui.QueueClick(name));
        world.Step(Frame); // pressed
        world.Step(Frame); // released over itself: a click

        Assert.Equal(1, rig.Manager.currentWeaponIndex);
        Assert.Same(rig.Manager.weapons[1], rig.Manager.currentWeapon);
        Assert.Equal((false, true), (rig.Models[0].ActiveSelf, rig.Models[1].ActiveSelf));
        Assert.Equal("icon1", rig.Current.sprite!.Name);
        // Choosing a weapon must also undo the slow motion; otherwise the game would go on at a
        // tenth of its speed with the panel gone.
        Assert.Equal((false, 1f, 0.02f), (rig.Panel.ActiveSelf, world.ClockSpeed, world.PhysicsStep));
        Assert.Contains(FightingSounds.WeaponEquip, ServiceCalls.Of(world).Sounds);
    }

    [Fact]
    public void Reselecting_the_equipped_weapon_is_silent()
    {
        using var world = new World();
        var rig = Make(world);
        world.Step(Frame);
        rig.Manager.selectWeapon(0);
        Assert.Empty(ServiceCalls.Of(world).Sounds);
        Assert.True(rig.Models[0].ActiveSelf);
    }

    /// <summary>
    /// Death blocks both directions, so a panel that was open when the player died stays open and
    /// the clock stays at 0.1.
    /// </summary>
    [Fact]
    public void While_the_player_is_dead_the_panel_neither_opens_nor_closes_and_nothing_is_equipped()
    {
        using var world = new World();
        var rig = Make(world);
        world.Step(Frame);
        rig.Manager.weaponUnlocked(1);
        rig.Player.dead = true;
        rig.Manager.openWeaponSelectionPanel();
        Assert.Equal((false, 1f), (rig.Panel.ActiveSelf, world.ClockSpeed));
        rig.Manager.selectWeapon(1);
        Assert.Equal(0, rig.Manager.currentWeaponIndex);

        // Alive again just long enough to open the panel, because refusing to close can only be
        // seen on an open one.
        rig.Player.dead = false;
        rig.Manager.openWeaponSelectionPanel();
        rig.Player.dead = true;
        rig.Manager.closeWeaponSelectionPanel();
        Assert.Equal((true, 0.1f), (rig.Panel.ActiveSelf, world.ClockSpeed));
    }

    /// <summary>
    /// The two indexes lie just outside the valid range of 0 to 2. The saved string and the
    /// equipped weapon are checked afterwards, because the refusal has to come before any change.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_weapon_number_outside_the_list_is_refused_and_changes_nothing(int index)
    {
        using var world = new World();
        var rig = Make(world);
        world.Step(Frame);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Manager.selectWeapon(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Manager.weaponUnlocked(index));
        Assert.Equal("100", SaveStore.GetString(SavedKeys.UnlockedWeapons, ""));
        Assert.Equal(0, rig.Manager.currentWeaponIndex);
    }

    /// <summary>
    /// AnimationsToUse picks the set, and equipping puts it on the player's state machine. Weapon 0
    /// therefore gives MeleeSet, and the bow gives BowSet despite its MeleeSet override.
    /// </summary>
    [Fact]
    public void A_projectile_weapon_hands_over_its_own_animation_set()
    {
        using var world = new World();
        var rig = Make(world, 2, bowLast: true);
        world.Step(Frame);
        Assert.Same(MeleeSet, rig.Manager.currentWeapon!.AnimationsToUse);
        Assert.Same(MeleeSet, rig.Player.playerAnim.Controller);
        rig.Manager.selectWeapon(1);
        Assert.Same(BowSet, rig.Manager.currentWeapon!.AnimationsToUse);
        Assert.Same(BowSet, rig.Player.playerAnim.Controller);
    }
}
