using System.Runtime.CompilerServices;
using Shadeborn.Engine;
using Shadeborn.Engine.Storage;
using Shadeborn.Game.Content.Hud;

namespace Shadeborn.Game.Services;

/// <summary>
/// Tells the player what the saved store has to say (a damaged save moved aside, a save directory
/// that cannot be used, saving that fails or waits on another program) as a pop-up, each message
/// once, as soon as a scene with pop-ups is on screen. The store already wrote each to the log.
/// </summary>
public static class SaveNotices
{
    public const string Heading = "Saving";
    /// <summary>Longer than the usual three seconds: these texts say what the player can do.</summary>
    public const float Duration = 10f;

    // How many of a store's notices were shown, per store (a new world starts from none).
    private sealed class Shown { public int Count; }
    private static readonly ConditionalWeakTable<KeyValueStore, Shown> shown = new();

    /// <summary>Shows every notice of the world's store not shown yet; waits while no scene shows pop-ups.</summary>
    public static void ShowNew(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.IsDisposed) return;
        var notices = world.Store.Notices;
        var s = shown.GetOrCreateValue(world.Store);
        if (s.Count >= notices.Count || notificationHandler.instance == null) return;
        while (s.Count < notices.Count) ServiceCalls.Notify(world, Heading, notices[s.Count++], Duration);
    }
}
