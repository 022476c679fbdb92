using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Ads;
using Shadeborn.Game.Content.Ads;
using Shadeborn.Game.Services;

namespace Shadeborn.Tests.Ads;

/// <summary>
/// A world whose device is online (whatever this machine's network), whose ad network fills after a
/// set latency, and whose local clock is the world's real clock, so every ad test runs the same.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public const float Dt = 0.05f;
    public static readonly DateTime Epoch = new(2026, 1, 1, 12, 0, 0);

    public bool online = true;

    public AdsFixture(float fillLatency = 1f, int seed = 1)
    {
        // The tests read the debug log, which keeps a bounded number of lines: start it empty.
        Log.Reset();
        World = new World(seed);
        World.App.ReachabilityProbe = () => online;
        World.App.PackageIdentifier = AdsSettings.PackageIdentifier;
        World.App.LocalClock = () => Epoch + TimeSpan.FromSeconds(World.RealTime);
        World.Ads.Settings.FillLatency = fillLatency;
        World.Ads.Settings.InitializationLatency = 0f;
    }

    public World World { get; }

    /// <summary>Builds the advertising objects as a scene does (the catalogue is left empty unless given).</summary>
    public AdServices Build(bool withSplash = false, string? catalogUrl = null)
    {
        AdServicesFactory.SetCatalogAddress(World, catalogUrl ?? "file:///nonexistent/shadeborn-test-catalog.json");
        return AdServicesFactory.Create(World, withSplash);
    }

    public void Run(float seconds)
    {
        int n = (int)Math.Round(seconds / Dt);
        for (int i = 0; i < n; i++) World.Step(Dt);
    }

    /// <summary>Steps until <paramref name="condition"/> holds, for work off the main thread (web requests).</summary>
    public bool RunUntil(Func<bool> condition, double wallSeconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            World.Step(Dt);
            Thread.Sleep(2);
        }
        return true;
    }

    public SceneObject Named(string name) =>
        World.Objects.FirstOrDefault(o => o.Name == name && !o.IsRemoved) ?? throw new InvalidOperationException($"No object '{name}'.");

    public bool Shown(string name) => World.Objects.Any(o => o.Name == name && !o.IsRemoved && o.ActiveInHierarchy);

    public void Click(string name)
    {
        Assert.Equal(ClickResult.Queued, World.Ui.QueueClick(name));
        World.Step(Dt);
        World.Step(Dt);
    }

    public int Earnings => World.Store.GetInt(SavedKeys.TotalEarning, 0);

    public void Dispose()
    {
        World.Dispose();
        Log.Reset();
    }
}
