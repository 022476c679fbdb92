/*
 * Drives the settings, controls and splash screens by clicks, keys and pointer input, then checks
 * the state they change and what is saved. Most tests open the settings screen on a bare world;
 * those on fullscreen and the splash load real scenes instead. Input takes effect when the world
 * steps, so a step has to come between an input set by hand and the check on it.
 * PauseSettingsTests covers the same settings screen opened over a paused game.
 */
using System.Numerics;
using Shadeborn.Desktop;
using Shadeborn.Desktop.Rendering;
using Shadeborn.Engine;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.Storage;
using Shadeborn.Engine.UI;
using Shadeborn.Game;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;
using Shadeborn.Game.Shell;
using Shadeborn.Tests.Storage;
using static Shadeborn.Tests.Shell.ShellFixture;

namespace Shadeborn.Tests.Shell;

/// <summary>The settings a desktop player expects, the splash skip and the buttons' feedback.</summary>
public sealed class DesktopSettingsTests
{
    /// <summary>The settings screen on a canvas of its own, open, with the player's bindings loaded.</summary>
    private static World OpenSettings()
    {
        var world = new World();
        AudioServicesFactory.Create(world);
        // Loaded before the panel is built, so the controls screen opened from it has bindings to
        // show and change.
        KeyBindings.Load(world);
        var canvas = world.CreateCanvas("MenuCanvas");
        var parts = SettingsPanel.Create(canvas, () => { });
        // The panel is switched on by hand, as no menu button does it here; the step lets its
        // components run before a test clicks.
        parts.Panel.SetActive(true);
        world.Step(Dt);
        return world;
    }

    [Fact]
    public void A_key_or_a_click_skips_the_splash_screens_once_a_run()
    {
        using var world = MenuAndIsland();
        world.Scenes.LoadNow(0);
        Run(world, 0.5f);
        Assert.True(Shown(world, "SplashScreenCompany"));
        // Press and release both fall before the next step, so the skip must count a key that is
        // already up again when the frame runs.
        world.Input.SetKey(Key.Space, true);
        world.Input.SetKey(Key.Space, false);
        Run(world, 0.1f);
        Assert.Equal((false, false, true), (Shown(world, "SplashScreenCompany"), Shown(world, "SplashScreen"), Shown(world, "MenuPanel")));

        using var clicked = MenuAndIsland();
        clicked.Scenes.LoadNow(0);
        // Half a second in, the company splash was up; after 3.5 seconds the second one is, so the
        // click is tried on the other screen.
        Run(clicked, 3.5f);
        Assert.True(Shown(clicked, "SplashScreen"));
        clicked.Input.SetPointer(0, 500f, 500f, true);
        clicked.Input.SetPointer(0, 500f, 500f, false);
        Run(clicked, 0.1f);
        Assert.True(Shown(clicked, "MenuPanel"));
    }

    [Fact]
    public void The_frame_cap_steps_through_its_choices_and_reaches_the_windows_pacing()
    {
        using var world = OpenSettings();
        var seen = new List<(int target, bool vsync, int fps)>();
        // Each choice is recorded before the click that leaves it, so the list starts with the
        // default. The last of the five clicks wraps from -1 back to 0.
        for (int i = 0; i < DisplaySettings.FrameCaps.Length; i++)
        {
            seen.Add((world.Render.TargetFrameRate, world.Render.VSync, FramePacing.TargetFps(world.Render.TargetFrameRate, 144)));
            Click(world, "FrameCapButton");
        }
        // With a 144 Hz display, cap 0 means vsync at 144, a positive cap is used as it is, and -1
        // gives 0, no limit.
        Assert.Equal([(0, true, 144), (30, false, 30), (60, false, 60), (120, false, 120), (-1, false, 0)], seen);
        // The fallback of 99 tells a saved 0 from a key that was never written.
        Assert.Equal(0, SaveStore.GetInt(SavedKeys.FrameCap, 99));
        // With no cap and a refresh rate of 0 there is nothing to follow, so the pacing falls back
        // to 60.
        Assert.Equal(60, FramePacing.TargetFps(0, 0));
    }

    [Fact]
    public void The_interface_size_scales_the_canvas_stays_in_its_range_and_is_saved()
    {
        using var world = OpenSettings();
        world.Ui.SetScreenSize(800, 600);
        // The scale that fits the window alone. The player's interface size multiplies it, so the
        // expected values below are products of the two.
        float fitted = UiCanvas.ScaleFor(800, 600);
        Assert.Equal(fitted, world.Ui.Scale, 4);
        // More clicks than the range has steps, so the last ones must leave the size at its
        // maximum.
        for (int i = 0; i < 20; i++) Click(world, "UiScaleUp");
        Assert.Equal(UiCanvas.MaxUiScale, SaveStore.GetFloat(SavedKeys.UiScale), 3);
        Assert.Equal(fitted * UiCanvas.MaxUiScale, world.Ui.Scale, 4);
        // The canvas size is in its own units, window pixels divided by scale: the larger the
        // interface, the fewer units there are to lay out in.
        Assert.Equal(800f / (fitted * UiCanvas.MaxUiScale), world.Ui.Size.X, 1);
        Assert.Equal("1.50", Value(world, "UiScaleValue"));
        // The card is wider than the canvas now: it shrinks to fit whole instead of running off screen.
        world.Step(Dt);
        var card = ShellFixture.Named(world, SettingsPanel.CardName);
        var rect = card.GetComponent<RectTransform>()!.Rect;
        Assert.True(card.Transform.LocalScale.X < 1f);
        Assert.InRange(rect.X, 0f, 800f);
        // The right edge is held to the canvas width in canvas units; 800 pixels would be too
        // generous at a scale above 1.
        Assert.InRange(rect.X + rect.Width, 0f, 800f / world.Ui.Scale);
        for (int i = 0; i < 30; i++) Click(world, "UiScaleDown");
        Assert.Equal(fitted * UiCanvas.MinUiScale, world.Ui.Scale, 4);
    }

    [Fact]
    public void Toggles_and_the_look_speed_are_saved_and_shown_and_the_volumes_show_their_numbers()
    {
        using var world = OpenSettings();
        Click(world, "FullscreenToggle");
        Click(world, "InvertLookToggle");
        Click(world, "PauseOnFocusLossToggle");
        // Every click flips a setting from its default. Pausing on focus loss starts on, so it
        // ends as false while the other two end as true.
        Assert.Equal((true, true, false), (world.Render.Fullscreen, DisplaySettings.InvertLook(world), DisplaySettings.PauseOnFocusLoss(world)));
        Assert.Equal(1, SaveStore.GetInt(SavedKeys.Fullscreen));
        var look = ShellFixture.Named(world, "LookSpeed").GetComponent<Slider>()!;
        look.value = 2f;
        Assert.Equal(2f, DisplaySettings.LookSensitivity(world), 3);

        var menu = world.FindComponent<SettingsMenu>()!;
        menu.Sound.value = 0.37f;
        world.Step(Dt);
        // The volumes show as percentages, 0.37 as 37, and the look speed with two decimals. Music
        // was not touched and shows its default of 100.
        Assert.Equal(("37", "100", "2.00"), (Value(world, "SoundValue"), Value(world, "MusicValue"), Value(world, "LookSpeedValue")));

        // F11 outside the screen: the box follows.
        world.Render.Fullscreen = false;
        world.Step(Dt);
        Assert.False(ShellFixture.Named(world, "FullscreenToggle").GetComponent<Toggle>()!.isOn);
    }

    [Fact]
    public void F11_flips_fullscreen_and_saves_it_so_the_next_scene_and_run_keep_it()
    {
        using var world = new World();
        GameBootstrap.Install(world, new Shadeborn.Engine.App.RunOptions { Offline = true });
        world.Scenes.LoadNow(GameBootstrap.MenuScene);
        world.Step(Dt);
        // Steps once with the key down and once with it up. Without the release the second call
        // would not be a new press.
        void F11()
        {
            world.Input.SetKey(Key.F11, true);
            world.Step(Dt);
            world.Input.SetKey(Key.F11, false);
            world.Step(Dt);
        }
        F11();
        Assert.Equal((true, 1), (world.Render.Fullscreen, world.Store.GetInt(SavedKeys.Fullscreen)));
        world.Scenes.LoadNow(GameBootstrap.MenuScene); // the menu applies the saved settings again
        world.Step(Dt);
        Assert.True(world.Render.Fullscreen);
        F11();
        // The second press must save 0 as well as leave fullscreen, or the next menu load would
        // bring the old setting back.
        Assert.Equal((false, 0), (world.Render.Fullscreen, world.Store.GetInt(SavedKeys.Fullscreen)));
    }

    [Fact]
    public void The_fullscreen_flag_holds_at_launch_only_so_a_player_who_turned_it_off_stays_windowed()
    {
        using var world = new World();
        GameBootstrap.Install(world, new Shadeborn.Engine.App.RunOptions { Offline = true, Fullscreen = true });
        Assert.True(world.Render.Fullscreen);
        // The menu applies the saved settings and nothing is saved yet, so this first load must
        // not undo what the launch flag asked for.
        world.Scenes.LoadNow(GameBootstrap.MenuScene);
        world.Step(Dt);
        Assert.True(world.Render.Fullscreen);
        world.Input.SetKey(Key.F11, true);
        world.Step(Dt);
        world.Input.SetKey(Key.F11, false);
        world.Step(Dt);
        Assert.False(world.Render.Fullscreen);
        // Goes through the island and back, so the menu applies its settings once more; the launch
        // flag must not win over the player's later choice.
        world.Scenes.LoadNow(GameBootstrap.IslandScene);
        world.Step(Dt);
        world.Scenes.LoadNow(GameBootstrap.MenuScene);
        world.Step(Dt);
        Assert.False(world.Render.Fullscreen);
    }

    /// <summary>
    /// Reads the text of a named object; an object without a Text fails here with a null reference
    /// rather than an assertion.
    /// </summary>
    private static string Value(World world, string name) => ShellFixture.Named(world, name).GetComponent<Text>()!.text;

    [Fact]
    public void The_controls_screen_rebinds_refuses_a_taken_key_clears_a_pad_button_and_resets()
    {
        using var world = OpenSettings();
        Click(world, "ControlsButton");
        var controls = world.FindComponent<ControlsMenu>()!;
        Click(world, "Key Jump");
        Assert.Same(GameActions.Jump, controls.Capturing);
        // Q already belongs to Roll. The capture ends, the message names the action that holds the
        // key, and Jump stays on Space.
        world.Input.SetKey(Key.Q, true);
        world.Step(Dt);
        world.Input.SetKey(Key.Q, false);
        Assert.Null(controls.Capturing);
        Assert.Contains("Roll", controls.message.text);
        Assert.Equal(Key.Space, world.Input.Bindings.KeyOf(GameActions.Jump));

        Click(world, "Key Jump");
        world.Input.SetKey(Key.J, true);
        world.Step(Dt);
        world.Input.SetKey(Key.J, false);
        Assert.Equal(Key.J, world.Input.Bindings.KeyOf(GameActions.Jump));
        Assert.Equal("J", controls.rows.First(r => r.Action == GameActions.Jump).KeyText.text);

        Click(world, "Pad Pause");
        // While a pad button is being captured, Delete from the keyboard empties the binding,
        // which then reads as null.
        world.Input.SetKey(Key.Delete, true);
        world.Step(Dt);
        world.Input.SetKey(Key.Delete, false);
        Assert.Null(world.Input.Bindings.ButtonOf(GameActions.Pause));

        Click(world, "ControlsReset");
        // Both changes have to be undone, the moved key and the emptied button. The cast to a
        // nullable button makes the two tuples the same type.
        Assert.Equal((Key.Space, (GamepadButton?)GamepadButton.Start), (world.Input.Bindings.KeyOf(GameActions.Jump), world.Input.Bindings.ButtonOf(GameActions.Pause)));
        Click(world, "ControlsBack");
        Assert.False(Shown(world, "ControlsPanel"));
    }

    [Fact]
    public void Buttons_brighten_under_the_pointer_and_darken_while_pressed()
    {
        using var world = OpenSettings();
        var back = ShellFixture.Named(world, "SettingsBack");
        var button = back.GetComponent<Button>()!;
        // The centre comes from the rectangle already laid out by the step in OpenSettings.
        var at = button.Rect.Center;
        // The pointer rests there without being pressed, which is hovering; the same point with
        // true is a press.
        world.Input.SetPointer(0, at.X, at.Y, false);
        world.Step(Dt);
        Assert.Equal(UiKit.HoverTint, button.CurrentTint);
        world.Input.SetPointer(0, at.X, at.Y, true);
        world.Step(Dt);
        Assert.Equal(UiKit.PressedTint, button.CurrentTint);
        // Tints multiply the colour, so one above 1 brightens and one below 1 darkens. This guards
        // the constants, since the checks above would also hold if both were plain white.
        Assert.True(UiKit.HoverTint.R > 1f && UiKit.PressedTint.R < 0.8f);
    }

    [Fact]
    public void Screenshots_go_beside_the_save_in_use()
    {
        using var dir = new TempSaveDir();
        using var world = new World { Store = KeyValueStore.Open(dir.Path) };
        var path = DesktopHost.ScreenshotPath(world);
        Assert.Equal(Path.Combine(dir.Path, "screenshots"), Path.GetDirectoryName(path));
        Assert.True(Directory.Exists(Path.GetDirectoryName(path)));
        // Closes the save file before the using declarations unwind, the world first and the
        // temporary directory last.
        world.Store.Dispose();
    }
}

public sealed class PauseSettingsTests
{
    [Fact]
    public void The_pause_menu_opens_the_settings_and_esc_leaves_them_to_their_own_keys()
    {
        // The island is scene 1 here and is loaded straight away, without going through the menu.
        using var world = MenuAndIsland(islandSteps: 2);
        world.Scenes.LoadNow(1);
        world.Step(Dt);
        Click(world, "PauseButton");
        Click(world, "PauseSettingsButton");
        Assert.True(Shown(world, "SettingsPanel"));
        // One click moves the cap from its default of 0 to 30, which shows that the buttons work
        // while the clock is stopped.
        Click(world, "FrameCapButton");
        Assert.Equal(30, world.Render.TargetFrameRate);

        // Esc with the settings open neither resumes nor closes them: the controls screen uses it to cancel.
        world.Input.SetKey(Key.Escape, true);
        world.Input.SetKey(Key.Escape, false);
        Run(world, 0.1f);
        Assert.Equal((0f, true), (world.ClockSpeed, Shown(world, "SettingsPanel")));
        Click(world, "SettingsBack");
        Assert.True(Shown(world, "PausePanel") && !Shown(world, "SettingsPanel"));
        // Resuming (a designer event or the pause button's own call) closes the settings with the pause.
        Click(world, "PauseSettingsButton");
        world.FindComponent<GameplayController>()!.resumeButton();
        world.Step(Dt);
        Assert.Equal(1f, world.ClockSpeed);
        // Pausing again has to show the pause menu alone; a settings panel left open by the resume
        // would come back with it.
        Click(world, "PauseButton");
        Assert.False(Shown(world, "SettingsPanel"));
    }
}
