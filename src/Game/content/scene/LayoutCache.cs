using Shadeborn.Game.Content.Island;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// The last island layout generated, kept so that reloading the island (restart, tests, benchmarks)
/// skips the generation. A layout is read-only data, so sharing it between worlds is safe.
/// </summary>
public static class LayoutCache
{
    private static readonly object gate = new();
    private static IslandLayout? last;

    public static IslandLayout Get(int seed)
    {
        lock (gate)
        {
            if (last == null || last.Seed != seed) last = IslandGenerator.Generate(seed);
            return last;
        }
    }
}
