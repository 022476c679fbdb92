/*
 * Runs the island through its shell: saved settings, the way back to the menu, pausing, camera
 * zoom, volumes and the stacking of the HUD. Tests that depend on the state at start-up build
 * their world with LoadWith, which fills the store before the game is installed; the others take
 * the fixture's Load, where the opening story is already put away. Input is set on world.Input and
 * takes effect in the frames stepped after it, so the number of steps between a press and an
 * assert matters. Each test builds its own world and disposes it at the end.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.Storage;
using Shadeborn.Game;
using Shadeborn.Game.Camera;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;
using Shadeborn.Game.Shell;
using static Shadeborn.Tests.Scene.IslandSceneFixture;

namespace Shadeborn.Tests.Scene;

/// <summary>The shell's faults found in play on the island, each with the case that showed it.</summary>
public sealed class IslandShellTests
{
    /// <summary>
    /// Unlike the fixture's Load, this leaves the opening story in place and steps a single frame.
    /// A null flag stands for a run started without a quality flag. The caller owns the returned
    /// world and has to dispose it.
    /// </summary>
    private static World LoadWith(Action<KeyValueStore> save, int? qualityFlag = null)
    {
        var world = new World(1);
        // Comes before Install and LoadNow, so that whatever reads its settings during either of
        // them finds the saved values.
        save(world.Store);
        GameBootstrap.Install(world, new RunOptions { Scene = 1, Quality = qualityFlag });
        world.Scenes.LoadNow(GameBootstrap.IslandScene);
        world.Step(Frame);
        return world;
    }

    /// <summary>
    /// The flag wins over the stored level, so 2 with flag 0 plays at 0. A stored level that is too
    /// high is brought down instead of refused: 9 plays at 2.
    /// </summary>
    [Theory]
    // stored level, --quality, level in play
    [InlineData(2, null, 2)]
    [InlineData(2, 0, 0)]
    [InlineData(9, null, 2)]
    public void Starting_on_the_island_plays_at_the_saved_quality_or_the_flags(int stored, int? flag, int level)
    {
        using var world = LoadWith(s => s.SetInt(SavedKeys.QualityLevel, stored), flag);
        Assert.Equal(level, world.Render.QualityLevel);
        // Neither the flag nor the lowered level is written back: the store still holds 2 in the
        // second case and 9 in the third.
        Assert.Equal(stored, world.Store.GetInt(SavedKeys.QualityLevel));
        // The report has to give the level in play, not the stored one, so the second case reads 0
        // here while the store says 2.
        var settings = RunReport.Build(world, new FrameStats())["settings"]!;
        Assert.Equal(level, (int)settings["quality"]!);
        Assert.Equal("Space", (string)settings["bindings"]![GameActions.Jump.Name]!["key"]!);
    }

    [Fact]
    public void A_run_that_opens_on_the_island_goes_back_to_the_menu_without_the_splash()
    {
        using var world = LoadWith(_ => { });
        world.FindComponent<GameplayController>()!.mainMenuButton();
        // Waits up to 600 frames, ten seconds of play, for the menu. Running out of frames does
        // not fail by itself; the checks on the menu below do that.
        for (int i = 0; i < 600 && world.Scenes.CurrentIndex != GameBootstrap.MenuScene; i++) world.Step(Frame);
        // One more frame, so that the menu has run before its panels are read.
        world.Step(Frame);
        var menu = world.FindComponent<MenuController>()!;
        Assert.False(menu.SplashRunning);
        Assert.False(menu.splashScreenCompany.ActiveInHierarchy);
        Assert.True(menu.menuPanel.ActiveInHierarchy);
    }

    [Fact]
    public void Esc_over_the_stats_window_resumes_to_its_slow_clock_and_focus_loss_pauses_unless_switched_off()
    {
        using var world = Load();
        Run(world, 0.2f);
        var stats = world.FindComponent<PlayerStats>()!;
        stats.showStats();
        Run(world, 0.1f);
        // The key goes down and up again before a frame is stepped, so the press has to be
        // remembered by the input and not read from the key's state during the frame.
        void Esc()
        {
            world.Input.SetKey(Key.Escape, true);
            world.Input.SetKey(Key.Escape, false);
            world.Step(Frame);
            world.Step(Frame);
        }
        // The first press pauses over the open window. The second must bring back the window's
        // slow clock, not full speed, which means the speed before the pause has to be kept.
        Esc();
        Assert.Equal(0f, world.ClockSpeed);
        Esc();
        Assert.Equal(PlayerStats.WindowClockSpeed, world.ClockSpeed);
        // With the window closed, the resume further down is expected to return to a clock of 1.
        stats.closeStats();

        var pause = world.FindComponent<GameplayController>()!.pausePanel;
        // No frame is stepped before the assert, so the pause screen has to open within the focus
        // call itself.
        world.NotifyFocus(false);
        Assert.True(pause.ActiveSelf);
        Esc();
        Assert.Equal(1f, world.ClockSpeed);
        Assert.False(pause.ActiveSelf, "Esc left the pause screen up");
        DisplaySettings.SetPauseOnFocusLoss(world, false);
        world.NotifyFocus(false);
        Assert.False(pause.ActiveSelf);
    }

    [Theory]
    [InlineData(false)] // Esc
    [InlineData(true)]  // the gamepad's Start
    public void The_pause_action_closes_the_skill_window_first_and_pauses_only_at_the_next_press(bool pad)
    {
        using var world = Load();
        Run(world, 0.2f);
        // The button is held for one frame and released for another, so that two calls in a row
        // count as two separate presses.
        void Press(Action<bool> set) { set(true); world.Step(Frame); set(false); world.Step(Frame); }
        void PausePress() => Press(d => { if (pad) world.Input.SetGamepadButton(GamepadButton.Start, d); else world.Input.SetKey(Key.Escape, d); });
        var tree = world.FindComponent<Shadeborn.Game.Skills.skillTreeSctipt>(includeInactive: true)!;
        var pause = world.FindComponent<GameplayController>()!.pausePanel;

        Press(d => world.Input.SetKey(Key.K, d));
        Assert.True(tree.IsOpen);
        PausePress();
        Assert.False(tree.IsOpen);
        Assert.False(pause.ActiveSelf, "the press that closed the skill window also paused");
        // A clock of 1 shows that play runs on after the first press: the window's closing neither
        // pauses the game nor leaves it slowed.
        Assert.Equal(1f, world.ClockSpeed);
        PausePress();
        Assert.True(pause.ActiveSelf);
    }

    [Fact]
    public void The_wheel_zooms_the_island_camera_both_ways_by_a_step_one_can_see_and_never_under_the_ground()
    {
        using var world = Load();
        Run(world, 0.5f);
        var camera = world.FindComponent<CameraController>()!;
        float start = camera.unobstructedOffset.Length();
        // Negative scroll moves the camera away. The zoom is read as the length of the offset, so
        // the height counts as well as the distance behind the player.
        world.Input.AddScroll(-0.1f);   // one notch out
        world.Step(Frame);
        float outOne = camera.unobstructedOffset.Length();
        Assert.InRange(outOne - start, 0.4f, 1f);

        // Far more notches than the range needs, so the limit decides where the camera stops. The
        // length may end up to 1 below MinZoom but hardly above it.
        for (int i = 0; i < 40; i++) { world.Input.AddScroll(0.1f); world.Step(Frame); }
        float closest = camera.unobstructedOffset.Length();
        Assert.InRange(closest, SpawnStep.MinZoom - 1f, SpawnStep.MinZoom + 0.1f);
        // Still above the pivot's feet: the camera looks down at the player, not up from the ground.
        Assert.True(camera.unobstructedOffset.Y > -CameraRigFactory.DefaultTargetHeight + 0.4f, $"offset {camera.unobstructedOffset}");

        // The same outwards: the camera must get at least as far as MaxZoom and may pass it by up
        // to 1.5.
        for (int i = 0; i < 40; i++) { world.Input.AddScroll(-0.1f); world.Step(Frame); }
        Assert.InRange(camera.unobstructedOffset.Length(), SpawnStep.MaxZoom, SpawnStep.MaxZoom + 1.5f);
    }

    [Fact]
    public void With_both_volumes_at_zero_the_player_and_the_creatures_are_silent()
    {
        using var world = LoadWith(s =>
        {
            s.SetFloat(SavedKeys.SoundsVolume, 0f);
            s.SetFloat(SavedKeys.MusicVolume, 0f);
        });
        Run(world, 0.2f);
        var player = world.FindComponent<PlayerController>()!.GetComponent<AudioSource>()!;
        var creature = world.FindComponent<AIBehabiourScript>()!.GetComponent<AudioSource>()!;
        var buffer = new float[2 * 4800];
        // This first buffer is not measured, so the peak below is taken from what is mixed after
        // the two clips are started.
        world.Audio.Mix(buffer);
        player.PlayOneShot(GameClips.Popup);
        creature.PlayOneShot(GameClips.Popup);
        // Puts the creature one unit from the camera, so that distance cannot be what makes it
        // silent.
        creature.Transform.Position = world.Render.MainCamera!.Transform.Position + new Vector3(0f, 0f, 1f);
        float peak = 0f;
        for (int i = 0; i < 5; i++)
        {
            world.Audio.Mix(buffer);
            // Takes the absolute value, since a wave's negative swing is as loud as its positive
            // one.
            foreach (float v in buffer) peak = MathF.Max(peak, MathF.Abs(v));
        }
        Assert.True(peak < 0.01f, $"the mix still peaks at {peak}");
    }

    [Fact]
    public void Points_gained_with_the_stats_window_open_show_their_buttons_at_once_and_the_combo_fades_after_a_fight()
    {
        using var world = Load();
        Run(world, 0.3f);
        var stats = world.FindComponent<PlayerStats>()!;
        stats.showStats();
        Assert.All(stats.increaseStatButton, b => Assert.False(b.ActiveSelf));
        // Adds just the experience the current level asks for. No frame follows before the assert,
        // so the buttons have to be switched on during the call and not at the window's next
        // opening.
        stats.addExp(stats.ThresholdFor(stats.currentLevel));
        Assert.All(stats.increaseStatButton, b => Assert.True(b.ActiveSelf));
        stats.closeStats();

        var player = world.FindComponent<PlayerController>()!;
        var counter = player.comboCounter!;
        player.attackButton();
        Run(world, 0.1f);
        Assert.True(player.InCombat);
        Assert.Equal(1f, counter.color.A);
        string shown = counter.text;
        // Two seconds more than the combat time leave room for the fade after the fight has ended.
        Run(world, player.inCombatTime + 2f);
        Assert.False(player.InCombat);
        Assert.Equal(0f, counter.color.A);
        // The fade works on the colour's alpha alone; the text keeps its last value.
        Assert.Equal(shown, counter.text);
    }

    [Fact]
    public void Pop_ups_draw_under_the_pause_screen()
    {
        using var world = Load();
        var canvas = world.Find(GameplayHud.CanvasName)!.Transform;
        // Siblings with a higher index draw later and so on top. The pop-ups have to sit between
        // the gameplay panel and the pause screen.
        int popups = canvas.Find("Notifications")!.GetSiblingIndex();
        Assert.True(popups < canvas.Find("PausePanel")!.GetSiblingIndex());
        Assert.True(popups > canvas.Find("GameplayPanel")!.GetSiblingIndex());
    }

    [Fact]
    public void The_HUD_windows_draw_over_every_other_HUD_part()
    {
        using var world = Load();
        var panel = world.Find(GameplayHud.PanelName)!.Transform;
        string[] windows = ["WeaponSelectionPanel", "StatsWindow", "SkillWindow"];
        // A part below the lowest window is below all three, so one comparison for each part is
        // enough.
        int lowestWindow = windows.Min(w => panel.Find(w)!.GetSiblingIndex());
        // The objective line, the map button and the skill slots are added after the windows are built.
        foreach (var part in new[] { "ObjectiveBox", "MapButton", "SkillsButton", "SkillSlotFrame1", "InventoryBar", "AltarRestButton", "DayClock" })
            Assert.True(panel.Find(part)!.GetSiblingIndex() < lowestWindow, part + " draws over a HUD window");
    }
}
