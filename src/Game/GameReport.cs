using System.Text.Json.Nodes;
using Shadeborn.Engine;
using Shadeborn.Engine.App;

namespace Shadeborn.Game;

/// <summary>The game's sections of the run report.</summary>
public static class GameReport
{
    private static bool registered;

    public static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        RunReport.Contributors.Add(Contribute);
    }

    private static void Contribute(World world, JsonObject report)
    {
        _ = world;
        _ = report;
    }
}
