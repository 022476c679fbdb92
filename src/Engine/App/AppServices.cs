using System.Net.NetworkInformation;

namespace Shadeborn.Engine.App;

/// <summary>
/// The application's services for game code: network reachability, the local date and time, the
/// package identifier and the screen-sleep setting. One per world, so a test's settings end with it.
/// </summary>
public sealed class AppServices
{
    /// <summary>Simulates a device without any network (the <c>--offline</c> flag).</summary>
    public bool Offline { get; set; }

    /// <summary>Replaces the system's reachability check (tests); null asks the system.</summary>
    public Func<bool>? ReachabilityProbe { get; set; }

    /// <summary>Whether the device has a network connection: none while <see cref="Offline"/>, else the system's answer.</summary>
    public bool IsNetworkReachable
    {
        get
        {
            if (Offline) return false;
            if (ReachabilityProbe != null) return ReachabilityProbe();
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }

    /// <summary>Replaces the local clock (headless runs follow their simulated real clock; tests script it).</summary>
    public Func<DateTime>? LocalClock { get; set; }

    /// <summary>The local date and time.</summary>
    public DateTime Now => LocalClock?.Invoke() ?? DateTime.Now;

    /// <summary>The application's package identifier, set by the game at start.</summary>
    public string PackageIdentifier { get; set; } = "";

    /// <summary>Whether the game asked the screen never to sleep (a desktop screen sleeps as its owner set it).</summary>
    public bool ScreenNeverSleeps { get; set; }
}
