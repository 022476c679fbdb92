using System.Text.Json.Nodes;
using Shadeborn.Engine;
using Shadeborn.Game.Services;
using Shadeborn.Game.Shell;

namespace Shadeborn.Game;

/// <summary>The report's "settings": what the player chose and what is in force (quality, frame cap, size, look, bindings).</summary>
public static class SettingsReport
{
    public static void Contribute(World world, JsonObject report)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(report);
        report["settings"] = Settings(world);
    }

    public static JsonObject Settings(World world)
    {
        var store = world.Store;
        var bindings = new JsonObject();
        foreach (var a in GameActions.All)
            bindings[a.Name] = new JsonObject
            {
                ["key"] = world.Input.Bindings.KeyOf(a).ToString(),
                ["pad"] = KeyBindings.Name(world.Input.Bindings.ButtonOf(a)),
            };
        return new JsonObject
        {
            ["quality"] = world.Render.QualityLevel,
            ["uiScale"] = Math.Round(world.Ui.UiScale, 3),
            ["frameCap"] = world.Render.TargetFrameRate,
            ["vsync"] = world.Render.VSync,
            ["fullscreen"] = world.Render.Fullscreen,
            ["lookSensitivity"] = Math.Round(DisplaySettings.LookSensitivity(world), 3),
            ["invertLook"] = DisplaySettings.InvertLook(world),
            ["pauseOnFocusLoss"] = DisplaySettings.PauseOnFocusLoss(world),
            ["soundsVolume"] = Volume(store, SavedKeys.SoundsVolume),
            ["musicVolume"] = Volume(store, SavedKeys.MusicVolume),
            ["bindings"] = bindings,
        };
    }

    // The level the mixer plays at: a stored volume out of 0..1 is held at the nearest end, one
    // that is not a number (a hand-edited save) gives the default, as the audio controller reads it.
    private static double Volume(Engine.Storage.KeyValueStore store, string key)
    {
        float v = store.GetFloat(key, SavedKeys.DefaultVolumeOnMixer);
        return Math.Round(float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : SavedKeys.DefaultVolumeOnMixer, 3);
    }
}
