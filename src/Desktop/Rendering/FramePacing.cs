namespace Shadeborn.Desktop.Rendering;

/// <summary>Turns the game's target frame rate into the rate the window is paced at.</summary>
public static class FramePacing
{
    /// <summary>When the display does not tell its refresh rate.</summary>
    public const int FallbackRefresh = 60;

    /// <summary>
    /// The window's frames per second for a target of <paramref name="targetFrameRate"/>: a positive
    /// target as it is, 0 the display's refresh, −1 no limit (0 for raylib).
    /// </summary>
    public static int TargetFps(int targetFrameRate, int displayRefresh) => targetFrameRate switch
    {
        > 0 => targetFrameRate,
        0 => displayRefresh > 0 ? displayRefresh : FallbackRefresh,
        _ => 0,
    };
}
