/*
 * Plays the island's pause, resume, restart and main menu buttons against a small menu and island
 * world, and checks the clock, the panels, the sounds and the scene loads. Most tests begin with
 * Island, which goes through the menu first and hands back the world together with its gameplay
 * controller. The caller owns that world and disposes it. Pausing sets the clock speed to 0, so
 * whatever has to go on during a pause must run on real time.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Audio;
using Shadeborn.Game.Services;
using Shadeborn.Engine.Input;
using Shadeborn.Game.Shell;
using static Shadeborn.Tests.Shell.ShellFixture;

namespace Shadeborn.Tests.Shell;

public sealed class GameplayShellTests
{
    /// <summary>
    /// Stays in the menu for 6.2 seconds before loading the island, so the splash screens have been
    /// shown in this run and a return to the menu can leave them out. The last step lets the
    /// island's objects start.
    /// </summary>
    private static (World world, GameplayController shell) Island()
    {
        var world = MenuAndIsland(islandSteps: 2);
        world.Scenes.LoadNow(0);
        Run(world, 6.2f);
        world.Scenes.LoadNow(1);
        world.Step(Dt);
        return (world, world.FindComponent<GameplayController>()!);
    }

    [Fact]
    public void Pause_stops_the_clock_and_swaps_the_panels_and_resume_undoes_it()
    {
        var (world, shell) = Island();
        using var _ = world;
        Click(world, "PauseButton");
        Assert.Equal(0f, world.ClockSpeed);
        Assert.Equal((false, true), (Shown(world, "GameplayPanel"), Shown(world, "PausePanel")));
        // The trigger may still be waiting or may already have moved the animator to its state,
        // depending on when it is read, so either is accepted.
        Assert.True(shell.fade.GetCurrentState(0).Name == "Fade" || shell.fade.IsTriggerSet("fade"));

        Click(world, "ResumeButton");
        Assert.Equal(1f, world.ClockSpeed);
        Assert.Equal((true, false), (Shown(world, "GameplayPanel"), Shown(world, "PausePanel")));
    }

    [Fact]
    public void Escape_pauses_running_play_and_resumes_but_does_not_pause_a_stopped_clock()
    {
        var (world, _) = Island();
        using var __ = world;
        // The step after the release matters: the next call then counts as a new press and not as
        // a key still held.
        void Esc() { world.Input.SetKey(Key.Escape, true); world.Step(Dt); world.Input.SetKey(Key.Escape, false); world.Step(Dt); }

        Esc();
        Assert.True(Shown(world, "PausePanel"));
        Esc();
        Assert.False(Shown(world, "PausePanel"));
        world.ClockSpeed = 0f; // a quest window holds the clock
        Esc();
        Assert.False(Shown(world, "PausePanel"));
        Assert.Equal(0f, world.ClockSpeed);
    }

    [Fact]
    public void Main_menu_from_pause_runs_the_clock_at_once_loads_a_real_second_later_and_shows_no_splash()
    {
        var (world, shell) = Island();
        using var _ = world;
        Click(world, "PauseButton");
        Click(world, "MainMenuButton");
        // The clock runs again at the click, before the load begins, so the menu is not reached
        // with time still stopped.
        Assert.Equal(1f, world.ClockSpeed);
        Assert.True(Shown(world, "LoadingPanel"));
        Assert.Null(shell.loadingOperation);

        // Real time: the delay runs out with the clock stopped too.
        world.ClockSpeed = 0f;
        // After 0.8 seconds the load has not begun, and at 1.0 it has. With the clock at 0, a
        // delay counted in game time would never end.
        Run(world, 0.8f);
        Assert.Null(shell.loadingOperation);
        Run(world, 0.2f);
        Assert.NotNull(shell.loadingOperation);
        Assert.Equal(0, shell.loadingOperation!.SceneIndex);

        Run(world, 0.5f);
        Assert.Equal(0, world.Scenes.CurrentIndex);
        Assert.True(Shown(world, "MenuPanel"));
        Assert.False(Shown(world, "SplashScreenCompany"));
    }

    [Fact]
    public void Restart_reloads_the_island()
    {
        var (world, shell) = Island();
        using var _ = world;
        // The island is scene 1 before and after, so only the load count and the removed old
        // controller show that it was really loaded again.
        int loads = world.Scenes.LoadCount;
        Click(world, "PauseButton");
        Click(world, "RestartButton");
        Run(world, 1.5f);
        Assert.Equal((1, loads + 1), (world.Scenes.CurrentIndex, world.Scenes.LoadCount));
        Assert.True(shell.IsRemoved);
        Assert.True(Shown(world, "GameplayPanel"));
        Assert.Equal(1f, world.ClockSpeed);
    }

    [Theory]
    [InlineData("ResumeButton")]
    [InlineData("MainMenuButton")]
    public void The_pause_menu_holds_the_world_sounds_quietens_the_music_and_still_clicks(string leaveBy)
    {
        var (world, _) = Island();
        using var __ = world;
        var sounds = world.FindComponent<SoundsController>()!;
        var music = world.FindComponent<musicController>()!;
        // A looping source stands for the world's sounds: it cannot run out by itself, so a time
        // that stands still can only come from the pause.
        var fire = world.CreateObject("Crackle").AddComponent<AudioSource>(s => { s.Clip = new AudioClip("crackle", new float[48000 * 4]); s.Loop = true; });
        fire.Play();
        Run(world, 0.5f);

        Click(world, "PauseButton");
        float heldAt = fire.Time;
        Run(world, 1f);
        Assert.Equal(heldAt, fire.Time, 3);
        Assert.True(music.IsQuiet);
        // The click sound has to play although the world's audio is held, so it must be exempt
        // from the pause that stops the fire.
        sounds.playSound();
        Assert.True(sounds.Source.IsPlaying);
        Run(world, 1f);
        Assert.False(sounds.Source.IsPlaying);               // the click sounded and ended under the pause

        Click(world, leaveBy);
        Assert.False(world.Audio.Paused);
        Assert.False(music.IsQuiet);
        // Only resuming stays on the island, where the fire should move on. Half a second of
        // running must add more than 0.4, which leaves room for the steps in between.
        if (leaveBy == "ResumeButton")
        {
            Run(world, 0.5f);
            Assert.True(fire.Time > heldAt + 0.4f, $"{fire.Time} after {heldAt}");
        }
    }

    [Fact]
    public void Designer_events_hide_and_show_the_gameplay_panel()
    {
        var (world, shell) = Island();
        using var _ = world;
        shell.disableGameplayPanel();
        Assert.False(Shown(world, "GameplayPanel"));
        shell.enableGameplayPanel();
        Assert.True(Shown(world, "GameplayPanel"));
    }

    [Fact]
    public void A_new_run_shows_the_splash_again()
    {
        // The inner block disposes the first world before the second is built. The flag is static,
        // so it has to be cleared between the two or the second run would skip its splash.
        using (var first = MenuAndIsland())
        {
            first.Scenes.LoadNow(0);
            first.Step(Dt);
            Assert.True(MenuController.splashShown);
        }
        using var second = MenuAndIsland();
        Assert.False(MenuController.splashShown);
        second.Scenes.LoadNow(0);
        second.Step(Dt);
        Assert.True(Shown(second, "SplashScreenCompany"));
    }
}
