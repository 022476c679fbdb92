using System.Runtime.CompilerServices;
using Shadeborn.Engine;
using Shadeborn.Engine.Storage;
using Shadeborn.Game.Content.Ui;

namespace Shadeborn.Game.Services;

/// <summary>
/// Tells the player what the saved store has to say (a damaged save moved aside, a save directory
/// that cannot be used, saving that fails or waits on another program), each message once, on
/// the save-notice card of whichever scene is on screen, and in the run's notifications. The store
/// already wrote each to the log.
/// </summary>
public static class SaveNotices
{
    public const string Heading = "Saving";

    // How many of a store's notices were shown, per store (a new world starts from none).
    private sealed class Shown { public int Count; }
    private static readonly ConditionalWeakTable<KeyValueStore, Shown> shown = new();

    /// <summary>Shows every notice of the world's store not shown yet; waits until a scene is loaded.</summary>
    public static void ShowNew(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.IsDisposed || world.Scenes.CurrentIndex < 0 || world.Scenes.Loading != null) return;
        var notices = world.Store.Notices;
        var s = shown.GetOrCreateValue(world.Store);
        if (s.Count >= notices.Count) return;
        var card = SaveNoticeCard.For(world);
        while (s.Count < notices.Count)
        {
            var text = notices[s.Count++];
            card.Show(Heading, text);
            NotificationLog.Add(world, Heading, text);
        }
    }
}
