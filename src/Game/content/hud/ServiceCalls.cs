using System.Runtime.CompilerServices;
using Shadeborn.Engine;
using Shadeborn.Engine.Audio;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Content.Hud;

/// <summary>
/// How the fighting and levelling code reaches the scene's services: pop-ups, one-shot sounds and the
/// music mix, each skipped when the scene has no such service. The latest calls are also kept in a
/// small journal of its world, so tests and diagnostics can see them; older ones drop out, so a long
/// session does not grow it.
/// </summary>
internal static class ServiceCalls
{
    internal sealed class Journal
    {
        /// <summary>How many of each kind are kept.</summary>
        public const int Kept = 64;
        public readonly RecentEntries<notificationScript.NotificationData> Notices = new(Kept);
        /// <summary>Clips played; null stands for the interface click.</summary>
        public readonly RecentEntries<AudioClip?> Sounds = new(Kept);
    }

    private static readonly ConditionalWeakTable<World, Journal> journals = new();

    internal static Journal Of(World world) => journals.GetOrCreateValue(world);

    /// <summary>A pop-up with no icon and speed 1.</summary>
    internal static void Notify(World world, string heading, string text, float duration)
    {
        var data = new notificationScript.NotificationData(null, heading, text, 1f, duration);
        Of(world).Notices.Add(data);
        notificationHandler.instance?.showNotification(data);
    }

    /// <summary>A pop-up as given (the collection message carries its item's icon).</summary>
    internal static void Notify(World world, notificationScript.NotificationData data)
    {
        Of(world).Notices.Add(data);
        notificationHandler.instance?.showNotification(data);
    }

    /// <summary>A one-shot clip; a clip the designer left empty plays nothing.</summary>
    internal static void PlaySound(World world, AudioClip? clip)
    {
        if (clip == null) return;
        Of(world).Sounds.Add(clip);
        SoundsController.instance?.playSound(clip);
    }

    internal static void PlayClick(World world)
    {
        Of(world).Sounds.Add(null);
        SoundsController.instance?.playSound();
    }

    internal static void InPanelMix() => musicController.instance?.setInPanelVolume();
    internal static void GameplayMix() => musicController.instance?.setGameplayVolume();
}
