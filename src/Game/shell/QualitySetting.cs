using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Shell;

/// <summary>
/// The graphics quality in force: the --quality flag for this run when given, else the stored
/// "Quality Level". A stored level outside the offered ones (a hand-edited save) plays at the nearest
/// level and is said once in the log; the stored value is left as it is.
/// </summary>
public static class QualitySetting
{
    private static World? warnedIn;

    public static int MaxLevel => QualitySettings.Levels.Count - 1;

    /// <summary>The stored level as saved (1 when absent), which may be out of range.</summary>
    public static int Stored(World world) => world.Store.GetInt(SavedKeys.QualityLevel, SavedKeys.DefaultQualityLevel);

    /// <summary>The level to play at.</summary>
    public static int Effective(World world)
    {
        if (GameBootstrap.Options.Quality is int flag) return Math.Clamp(flag, 0, MaxLevel);
        int stored = Stored(world);
        int level = Math.Clamp(stored, 0, MaxLevel);
        if (level != stored && !ReferenceEquals(warnedIn, world))
        {
            warnedIn = world;
            Log.Write($"Quality Level {stored} in the save is not one of 0..{MaxLevel}; playing at {level}.");
        }
        return level;
    }

    public static void Apply(World world) => world.Render.QualityLevel = Effective(world);

    /// <summary>The player picked a level: it is stored and, from now on, wins over the flag.</summary>
    public static void Choose(World world, int level)
    {
        world.Store.SetInt(SavedKeys.QualityLevel, level);
        GameBootstrap.Options.Quality = null;
        world.Render.QualityLevel = level;
    }
}
