using Shadeborn.Engine;
using Shadeborn.Engine.App;

namespace Shadeborn.Game;

/// <summary>Wires the game's scenes and report sections into a world.</summary>
public static class GameBootstrap
{
    public const int MenuScene = 0;
    public const int IslandScene = 1;

    /// <summary>Options of the run, for game code that honours flags (offline, catalogue address).</summary>
    public static RunOptions Options { get; private set; } = new();

    public static void Install(World world, RunOptions options)
    {
        Options = options;
        Ads.AdsBootstrap.Apply(world, options);
        world.Scenes.Register(MenuScene, () => new Content.MenuSceneBuilder());
        world.Scenes.Register(IslandScene, () => new Content.IslandSceneBuilder());
        GameReport.EnsureRegistered();
    }
}
