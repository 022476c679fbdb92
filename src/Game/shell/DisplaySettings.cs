using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Shell;

/// <summary>
/// The settings beyond sound and quality: interface size, frame cap, fullscreen, mouse look and
/// pausing on focus loss. Each is read from the store, applied to the world at once and saved when
/// the player changes it.
/// </summary>
public static class DisplaySettings
{
    /// <summary>The frame caps offered, in order: the display's rate with vsync, 30, 60, 120, no limit.</summary>
    public static readonly int[] FrameCaps = [FollowDisplay, 30, 60, 120, Unlimited];
    public const int FollowDisplay = 0, Unlimited = -1;
    public const float MinSensitivity = 0.25f, MaxSensitivity = 3f;

    /// <summary>Applies the saved settings. Fullscreen is set only at launch (the saved choice or the
    /// start-up flag); after that F11 and the settings box own it, so a scene that applies the
    /// settings again leaves the window as the player last put it.</summary>
    public static void Apply(World world, bool atLaunch = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Ui.UiScale = UiScale(world);
        ApplyFrameCap(world, FrameCap(world));
        if (atLaunch) world.Render.Fullscreen = Fullscreen(world) || GameBootstrap.Options.Fullscreen;
    }

    public static float UiScale(World w) => Clamp(w.Store.GetFloat(SavedKeys.UiScale, 1f), UiCanvas.MinUiScale, UiCanvas.MaxUiScale, 1f);

    public static int FrameCap(World w)
    {
        int cap = w.Store.GetInt(SavedKeys.FrameCap, FollowDisplay);
        return Array.IndexOf(FrameCaps, cap) >= 0 ? cap : FollowDisplay;
    }

    public static bool Fullscreen(World w) => w.Store.GetInt(SavedKeys.Fullscreen, 0) != 0;
    public static float LookSensitivity(World w) => Clamp(w.Store.GetFloat(SavedKeys.LookSensitivity, 1f), MinSensitivity, MaxSensitivity, 1f);
    public static bool InvertLook(World w) => w.Store.GetInt(SavedKeys.InvertLook, 0) != 0;
    public static bool PauseOnFocusLoss(World w) => w.Store.GetInt(SavedKeys.PauseOnFocusLoss, 1) != 0;

    public static void SetUiScale(World w, float scale)
    {
        scale = Clamp(scale, UiCanvas.MinUiScale, UiCanvas.MaxUiScale, 1f);
        w.Store.SetFloat(SavedKeys.UiScale, scale);
        w.Ui.UiScale = scale;
    }

    public static void SetFrameCap(World w, int cap)
    {
        if (Array.IndexOf(FrameCaps, cap) < 0)
            throw new ArgumentOutOfRangeException(nameof(cap), cap, "The frame cap is 0 (the display's rate), 30, 60, 120 or -1 (no limit).");
        w.Store.SetInt(SavedKeys.FrameCap, cap);
        ApplyFrameCap(w, cap);
    }

    public static void SetFullscreen(World w, bool on)
    {
        w.Store.SetInt(SavedKeys.Fullscreen, on ? 1 : 0);
        w.Render.Fullscreen = on;
    }

    /// <summary>F11 flips fullscreen and saves it like the settings' box, so the next run and the next scene keep it.</summary>
    public static void FollowFullscreenKey(World w)
    {
        if (w.Input.GetKeyDown(Engine.Input.Key.F11)) SetFullscreen(w, !w.Render.Fullscreen);
    }

    public static void SetLookSensitivity(World w, float s) => w.Store.SetFloat(SavedKeys.LookSensitivity, Clamp(s, MinSensitivity, MaxSensitivity, 1f));
    public static void SetInvertLook(World w, bool on) => w.Store.SetInt(SavedKeys.InvertLook, on ? 1 : 0);
    public static void SetPauseOnFocusLoss(World w, bool on) => w.Store.SetInt(SavedKeys.PauseOnFocusLoss, on ? 1 : 0);

    /// <summary>The label of a frame cap as the settings screen shows it.</summary>
    public static string FrameCapName(int cap) => cap switch
    {
        FollowDisplay => "Display (vsync)",
        Unlimited => "Unlimited",
        _ => cap.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static void ApplyFrameCap(World w, int cap)
    {
        w.Render.TargetFrameRate = cap;
        w.Render.VSync = cap == FollowDisplay;
    }

    private static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
