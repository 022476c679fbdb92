/*
 * Checks the gameplay screen built by FightingSetup and the health bars that float over creatures.
 * Setup assembles a player, a canvas and the fighting components, and Click drives the windows by
 * widget name as a user would. The tests then compare texts, fills and window visibility with the
 * state behind them, including the world's clock speed, which the windows slow while they are
 * open. The creature bar is tested without a player, using only a camera and a creature.
 */
using Shadeborn.Engine.Animation;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;
using static Shadeborn.Tests.Fighting.FightFixture;

namespace Shadeborn.Tests.Fighting;

public class HudTests
{
    /// <summary>
    /// The two sockets are children of the player and are passed on to hold weapon models and
    /// launch projectiles. The closing step lets the new components start before a test reads them.
    /// </summary>
    private static FightingParts Setup(World world)
    {
        var canvas = world.CreateCanvas("HUD");
        var player = world.CreateObject("Player");
        player.Tag = "Player";
        var anim = player.AddComponent<AnimationStateMachine>();
        var controller = player.AddComponent<PlayerController>(c => { c.Enabled = false; c.playerAnim = anim; }); // movement is not under test here
        var hand = world.CreateObject("WeaponSocket", player.Transform);
        var arrow = world.CreateObject("ProjectileSocket", player.Transform);
        var parts = FightingSetup.AddTo(player, canvas, controller, null, hand.Transform, arrow);
        world.Step(Frame);
        return parts;
    }

    /// <summary>
    /// QueueClick only queues the click and tells whether the widget could take it, so frames must
    /// run before its effects can be read.
    /// </summary>
    private static void Click(World world, string name)
    {
        Assert.Equal(ClickResult.Queued, world.Ui.QueueClick(name));
        world.Step(Frame);
        world.Step(Frame);
    }

    [Fact]
    public void The_gameplay_screen_shows_full_bars_and_level_one_at_start()
    {
        using var world = new World();
        var p = Setup(world);
        Assert.Equal(("100 / 100 HP", "100 / 100 MP"), (p.Hud.Bars.HealthText.text, p.Hud.Bars.ManaText.text));
        Assert.Equal((1f, 1f), (p.Hud.Bars.HealthFill.fillAmount, p.Hud.Bars.ManaFill.fillAmount));
        Assert.Equal(("Level : 1", "0 / 100 XP"), (p.Hud.StatsButton.LevelText.text, p.Hud.StatsButton.ExpText.text));
        Assert.Equal("Sword", p.Weapons.currentWeapon!.Name);
        Assert.Same(p.Weapons.currentWeapon.weaponIcon, p.Hud.Weapons.CurrentWeaponImage.sprite);
        Assert.False(p.Hud.StatsWindow.Root.ActiveSelf);
        Assert.False(p.Hud.Weapons.Root.ActiveSelf);
    }

    [Fact]
    public void Clicking_through_the_stats_window_spends_points_and_restores_the_clock()
    {
        using var world = new World();
        var p = Setup(world);
        // 100 is exactly what the first level needs, so the player levels up and the button starts
        // to blink until the window is opened.
        p.Stats.addExp(100f);
        Assert.True(p.Hud.StatsButton.Blink.GetBool("blink"));

        Click(world, "StatsButton");
        Assert.True(p.Hud.StatsWindow.Root.ActiveSelf);
        // The physics step is changed along with the clock speed, and closing the window must
        // bring back both.
        Assert.Equal((0.2f, 0.01f), (world.ClockSpeed, world.PhysicsStep));
        Assert.False(p.Hud.StatsButton.Blink.GetBool("blink"));

        Click(world, "Raise intelligence");
        Click(world, "Raise intelligence");
        // The raised value must be in the live stats and in the save store alike.
        Assert.Equal((3, 3), (p.Stats.intelligence, SaveStore.GetInt(SavedKeys.Intelligence, 0)));
        Assert.Equal("Intelligence : 3", p.Hud.StatsWindow.IntelligenceText.text);
        // The two raises have used up the points, so the remaining raise button can no longer be
        // clicked.
        Assert.Equal(ClickResult.Hidden, world.Ui.QueueClick("Raise strength"));

        Click(world, "CloseStatsButton");
        Assert.False(p.Hud.StatsWindow.Root.ActiveSelf);
        Assert.Equal((1f, 0.02f), (world.ClockSpeed, world.PhysicsStep));
    }

    [Fact]
    public void The_weapon_button_opens_the_panel_and_a_box_equips_its_weapon()
    {
        using var world = new World();
        var p = Setup(world);
        // The bow has to be unlocked first, so that the panel has a box for weapon index 3.
        p.Weapons.weaponUnlocked(3);
        Click(world, "WeaponButton");
        Assert.Equal((true, 0.1f), (p.Hud.Weapons.Root.ActiveSelf, world.ClockSpeed));

        var bowBox = p.Weapons.weaponsBoxes.Single(b => b.weaponIndex == 3);
        Assert.Equal("Bow", bowBox.weaponName!.text);
        // The click goes to the box's own object instead of a name. Choosing a weapon must also
        // close the panel and restore the clock without a separate close click.
        Assert.Equal(ClickResult.Queued, world.Ui.QueueClick(bowBox.SceneObject));
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal("Bow", p.Weapons.currentWeapon!.Name);
        Assert.False(p.Hud.Weapons.Root.ActiveSelf);
        Assert.Equal(1f, world.ClockSpeed);
        Assert.True(p.Weapons.weapons[3].inHandModel!.ActiveSelf);
        Assert.False(p.Weapons.weapons[0].inHandModel!.ActiveSelf);
    }

    [Fact]
    public void A_creature_bar_follows_its_creature_on_screen_and_hides_when_behind_or_dead()
    {
        using var world = new World();
        var canvas = world.CreateCanvas("HUD");
        var cam = world.CreateObject("Camera", new Vector3(0f, 1f, -10f));
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var boar = world.CreateObject("Boar", new Vector3(0f, 0f, 0f));
        HealthManager? health = null;
        // The bar and the creature's health need each other: the bar is made first because
        // HealthManager is configured with its fill image, and the health is handed to the bar
        // afterwards.
        var (bar, fill) = CreatureHealthBar.Create(canvas, boar, null, 1f);
        health = boar.AddComponent<HealthManager>(h => { h.maxHealth = 60f; h.healthFillImage = fill; });
        bar.health = health;
        world.Step(Frame);
        world.Step(Frame);

        Assert.True(bar.visual!.ActiveSelf);
        var r = bar.rect!.anchoredPosition;
        // The bar's point is raised by 1 above the boar at the origin, which is the camera's
        // height, so it falls in the middle of the screen.
        Assert.Equal(world.Ui.Size.X * 0.5f, r.X, 1);
        Assert.Equal(world.Ui.Size.Y * 0.5f, r.Y, 1); // level with the camera, straight ahead

        boar.Transform.Position = new Vector3(3f, 0f, 0f);
        world.Step(Frame);
        Assert.True(bar.rect.anchoredPosition.X > r.X);

        health.takeDamage(15f, 0f, null);
        // 60 - 15 leaves 45, and 45 / 60 is 0.75. No step runs in between, so takeDamage itself
        // must update the fill.
        Assert.Equal(0.75f, fill.fillAmount, 3);

        // The camera stands at z = -10 and looks towards positive z, so z = -20 is behind it.
        // Moving back must show the bar again, which separates this hiding from the one after
        // death.
        boar.Transform.Position = new Vector3(0f, 0f, -20f);
        world.Step(Frame);
        Assert.False(bar.visual.ActiveSelf);
        boar.Transform.Position = Vector3.Zero;
        world.Step(Frame);
        Assert.True(bar.visual.ActiveSelf);
        health.takeDamage(100f, 0f, null);
        world.Step(Frame);
        Assert.False(bar.visual.ActiveSelf);
    }
}
