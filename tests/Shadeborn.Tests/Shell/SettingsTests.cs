/*
 * Checks that the settings menu, the saved values, the renderer and the audio mixers agree. Menu
 * builds the world, lets a test store values first, then loads the menu scene and steps once so
 * that the sliders and markers are set up. Tests then move a slider, call changeQualityLevel or
 * click buttons, and read the result back from SaveStore, world.Render and AudioController. The
 * last test needs no menu and wires a bar and a toggle to a slider on a bare canvas.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;
using Shadeborn.Game.Shell;
using static Shadeborn.Tests.Shell.ShellFixture;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Tests.Shell;

public sealed class SettingsTests
{
    /// <summary>
    /// The callback runs after the world exists but before the scene loads, the only point where
    /// stored values can affect the menu's start. The caller owns the returned world and must
    /// dispose of it.
    /// </summary>
    private static (World world, SettingsMenu settings) Menu(Action? beforeStart = null)
    {
        var world = MenuAndIsland();
        beforeStart?.Invoke();
        world.Scenes.LoadNow(0);
        world.Step(Dt);
        return (world, world.FindComponent<SettingsMenu>()!);
    }

    /// <summary>
    /// Selectors come first and highlighters after them, so level n is marked at positions n and n
    /// + 3: level 1 gives true at 1 and 4.
    /// </summary>
    private static bool[] Markers(SettingsMenu s) =>
        s.qualitySelectors.Select(o => o.ActiveSelf).Concat(s.qualityHighlighters.Select(o => o.ActiveSelf)).ToArray();

    [Fact]
    public void First_start_sets_both_sliders_to_one_stores_them_and_marks_level_one()
    {
        var (world, s) = Menu();
        using var _ = world;
        Assert.Equal((1f, 1f), (s.Sound.value, s.Music.value));
        // The fallback of -1 is no valid volume, so reading 1 proves that the value was really
        // stored.
        Assert.Equal((1f, 1f), (SaveStore.GetFloat(SavedKeys.SoundsVolume, -1f), SaveStore.GetFloat(SavedKeys.MusicVolume, -1f)));
        Assert.Equal([false, true, false, false, true, false], Markers(s));
        // The frame rate follows the frame cap, by default the display's rate with vsync.
        Assert.Equal((1, 0, true), (world.Render.QualityLevel, world.Render.TargetFrameRate, world.Render.VSync));
        // The mixers follow the freshly stored volumes: the game is not silent after a fresh install.
        Assert.Equal(0f, AudioController.instance!.musicMixer.GetFloat("musicVolume"), 3);
    }

    [Fact]
    public void Stored_volumes_are_shown_without_being_rewritten()
    {
        var (world, s) = Menu(() =>
        {
            // A volume of 0 is the telling case: it must count as stored silence, not as a missing
            // value to be replaced by 1.
            SaveStore.SetFloat(SavedKeys.SoundsVolume, 0.3f);
            SaveStore.SetFloat(SavedKeys.MusicVolume, 0f);
        });
        using var _ = world;
        Assert.Equal((0.3f, 0f), (s.Sound.value, s.Music.value));
        Assert.Equal(0f, SaveStore.GetFloat(SavedKeys.MusicVolume, -1f));
        Assert.Equal(-80f, AudioController.instance!.musicMixer.GetFloat("musicVolume"), 3);
    }

    [Fact]
    public void Moving_the_music_slider_to_a_half_stores_it_and_sets_minus_forty_decibels_at_once()
    {
        var (world, s) = Menu();
        using var _ = world;
        // No step follows the assignment, so storing and mixing must happen inside the slider's
        // change. The expected decibels fit 80 * v - 80: 0.5 gives -40, 0.25 gives -60, and the
        // ends 0 and 1 give -80 and 0.
        s.Music.value = 0.5f;
        Assert.Equal(0.5f, SaveStore.GetFloat(SavedKeys.MusicVolume));
        Assert.Equal(-40f, AudioController.instance!.musicMixer.GetFloat("musicVolume"), 3);
        s.Sound.value = 0.25f;
        Assert.Equal(-60f, AudioController.instance.soundsMixer.GetFloat("soundsVolume"), 3);
    }

    [Fact]
    public void Choosing_levels_moves_the_markers_and_stores_the_level_leaving_the_frame_cap_alone()
    {
        var (world, s) = Menu();
        using var _ = world;
        s.changeQualityLevel(2);
        Assert.Equal((2, 0, 2), (SaveStore.GetInt(SavedKeys.QualityLevel), world.Render.TargetFrameRate, world.Render.QualityLevel));
        Assert.Equal([false, false, true, false, false, true], Markers(s));

        // From 2 to 0: the level-2 markers go off, level 0 on; level 1's are left as they were.
        s.qualitySelectors[1].SetActive(true);
        s.changeQualityLevel(0);
        Assert.Equal([true, true, false, true, false, false], Markers(s));
        Assert.Equal((0, 0), (world.Render.QualityLevel, world.Render.TargetFrameRate));

        // The level is rejected before anything is stored, so the earlier 0 survives.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.changeQualityLevel(3));
        Assert.Equal(0, SaveStore.GetInt(SavedKeys.QualityLevel));
    }

    [Fact]
    public void The_quality_buttons_and_back_work_through_clicks()
    {
        var (world, _) = Menu();
        using var __ = world;
        // Both splashes must be over before the menu's buttons can take a click.
        Run(world, 6.2f);
        Click(world, "SettingsButton");
        Assert.True(Shown(world, "SettingsPanel"));
        Assert.False(Shown(world, "MenuPanel"));
        Click(world, "QualityHigh");
        Assert.Equal(2, SaveStore.GetInt(SavedKeys.QualityLevel));
        Click(world, "SettingsBack");
        Assert.Equal((false, true), (Shown(world, "SettingsPanel"), Shown(world, "MenuPanel")));
    }

    [Fact]
    public void A_bar_follows_its_slider_every_frame_and_a_toggle_hides_its_object()
    {
        using var world = new World();
        var canvas = world.CreateCanvas();
        var slider = canvas.CreateStretched("Slider").AddComponent<Slider>();
        var bar = canvas.CreateStretched("Bar");
        bar.AddComponent<UiImage>(i => i.fillMethod = FillMethod.Horizontal);
        // Slide copies the slider's value into the fill of the image on its own object, so each
        // value must show after one step. The values rise and then fall, so a bar that only grows
        // would fail.
        bar.AddComponent<Slide>(c => c.slider = slider);
        var toggleObject = canvas.CreateStretched("Mute");
        var toggle = toggleObject.AddComponent<Toggle>();
        toggleObject.AddComponent<Togglescript>(t => t.Slider = slider.SceneObject);

        var fills = new List<float>();
        foreach (float v in new[] { 0.2f, 0.7f, 0.4f })
        {
            slider.value = v;
            world.Step(Dt);
            fills.Add(bar.GetComponent<UiImage>()!.fillAmount);
        }
        Assert.Equal([0.2f, 0.7f, 0.4f], fills);

        // The toggle works in reverse: on hides the slider's object and off shows it again.
        toggle.isOn = true;
        world.Step(Dt);
        Assert.False(slider.SceneObject.ActiveSelf);
        toggle.isOn = false;
        world.Step(Dt);
        Assert.True(slider.SceneObject.ActiveSelf);
    }
}
