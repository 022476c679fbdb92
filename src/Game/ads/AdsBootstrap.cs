using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Game.Content.Ads;

namespace Shadeborn.Game.Ads;

/// <summary>The run's advertising settings from the command line: offline, fill latency and failures, the catalogue.</summary>
public static class AdsBootstrap
{
    public static void Apply(World world, RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        world.App.PackageIdentifier = AdsSettings.PackageIdentifier;
        world.App.Offline = options.Offline;
        if (options.AdLatency is float latency) world.Ads.Settings.FillLatency = latency;
        if (options.AdFailureRate is float rate) world.Ads.Settings.FailureRate = rate;
        if (options.Headless)
        {
            // Headless runs follow their simulated real clock, so away times are the same on every run.
            var start = DateTime.Now;
            world.App.LocalClock = () => start + TimeSpan.FromSeconds(world.RealTime);
        }
        AdServicesFactory.SetCatalogAddress(world, options.CatalogUrl ?? AdServicesFactory.BundledAddress);
    }
}
