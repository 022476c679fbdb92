using System.Globalization;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Ads;

/// <summary>
/// The developer panel's status line: test mode, connection, the catalogue and the earnings. Checked
/// twice a second and rewritten only when something in it has changed.
/// </summary>
public sealed class AdDeveloperStatus : Component
{
    public const float Interval = 0.5f;
    /// <summary>The connection is asked of the system less often: the question costs.</summary>
    public const float ConnectionInterval = 2f;

    public Text status = null!;

    private double nextCheck, nextConnectionCheck;
    private bool online;
    private (bool test, bool online, string catalog, int games, int earnings, int shown, bool native) last;
    private bool written;

    protected override void OnEnable()
    {
        nextCheck = 0;
        nextConnectionCheck = 0;
        written = false;
    }

    protected override void OnFrame()
    {
        double now = World.RealTime;
        if (now < nextCheck) return;
        nextCheck = now + Interval;
        if (now >= nextConnectionCheck)
        {
            nextConnectionCheck = now + ConnectionInterval;
            online = World.App.IsNetworkReachable;
        }
        var ads = AdmobAds.instance;
        var promo = inHouseAdsManager.instance;
        var state = (ads?.testMode ?? false, online, promo?.catalogState ?? "none", inHouseAdsManager.allGames.Count,
            SaveStore.GetInt(SavedKeys.TotalEarning, 0), World.Ads.Impressions.Count, ads?.smallNativeAd != null || ads?.rectNativeAd != null);
        if (written && state == last) return;
        last = state;
        written = true;
        status.text = string.Create(CultureInfo.InvariantCulture,
            $"Test mode {(state.Item1 ? "on" : "off")}  ·  {(state.Item2 ? "online" : "offline")}  ·  catalogue {state.Item3} ({state.Item4} games)  ·  earnings {state.Item5}  ·  adverts shown {state.Item6}{(state.Item7 ? "  ·  native ready" : "")}");
    }
}
