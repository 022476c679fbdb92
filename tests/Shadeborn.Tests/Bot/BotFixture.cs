using Shadeborn.Bot;
using Shadeborn.Bot.Behaviours;
using Shadeborn.Engine;
using Shadeborn.Tests.Scene;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Bot;

/// <summary>A fresh island with a bot driving it in-process, stepped at the headless frame.</summary>
internal sealed class BotFixture : IDisposable
{
    public BotFixture(IPlan plan, int seed = 1) : this(_ => plan, seed) { }

    public BotFixture(Func<World, IPlan> makePlan, int seed = 1)
    {
        World = IslandSceneFixture.Load(seed);
        Driver = new BotDriver(World, makePlan(World)).Attach();
    }

    public World World { get; }
    public BotDriver Driver { get; }

    /// <summary>Steps until the plan is done or <paramref name="seconds"/> of real time have passed; true when done.</summary>
    public bool RunUntilDone(double seconds)
    {
        int frames = (int)Math.Round(seconds / IslandSceneFixture.Frame);
        for (int i = 0; i < frames && !Driver.Finished; i++) World.Step(IslandSceneFixture.Frame);
        return Driver.Finished;
    }

    public void Dump(ITestOutputHelper output)
    {
        foreach (var line in Driver.Context.Trace.TakeLast(60)) output.WriteLine(line);
    }

    public void Dispose()
    {
        Driver.Dispose();
        World.Dispose();
    }
}
