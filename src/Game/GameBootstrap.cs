using Shadeborn.Engine;
using Shadeborn.Engine.App;

namespace Shadeborn.Game;

/// <summary>Wires the game's scenes and report sections into a world.</summary>
public static class GameBootstrap
{
    public const int MenuScene = 0;
    public const int IslandScene = 1;

    private static RunOptions options = new();
    private static RunOptions fallback = new();
    private static World? installedIn;

    /// <summary>Options of the run, for game code that honours flags (offline, catalogue address,
    /// quality); a world the game was not installed in (a test's) sees the defaults.</summary>
    public static RunOptions Options =>
        installedIn != null && ReferenceEquals(installedIn, World.Current) ? options : Fallback();

    private static RunOptions Fallback()
    {
        // Nothing may leak from one world into the next through the shared defaults.
        if (fallback.Quality != null || fallback.Fullscreen) fallback = new RunOptions();
        return fallback;
    }

    public static void Install(World world, RunOptions runOptions)
    {
        options = runOptions;
        installedIn = world;
        Ads.AdsBootstrap.Apply(world, runOptions);
        world.Scenes.Register(MenuScene, () => new Content.MenuSceneBuilder());
        world.Scenes.Register(IslandScene, () => new Content.IslandSceneBuilder());
        GameReport.EnsureRegistered();
        world.FrameEnded += () => Services.SaveNotices.ShowNew(world);
        world.FrameEnded += () => Shell.DisplaySettings.FollowFullscreenKey(world);
        // The player's settings hold from the first frame, whichever scene the run starts in.
        Shell.KeyBindings.Load(world);
        Shell.DisplaySettings.Apply(world, atLaunch: true);
        Shell.QualitySetting.Apply(world);
        // A run that opens on the island has had its launch: going back to the menu shows no splash.
        if (runOptions.Scene != MenuScene) Shell.MenuController.splashShown = true;
    }
}
