using Shadeborn.Engine;
using Shadeborn.Game.Content.Scene;

namespace Shadeborn.Game.Content;

/// <summary>
/// Scene 1: the island. Builds in steps, each yielding the share of the work done so far, so the
/// loading bar moves: the layout, the ground, the water, trees, rocks, ruins, landmarks, lamps, the
/// sky, the navigation mesh, the HUD, then the player, the camera, the services and the creatures, the burning sun, the
/// places that unlock weapons, and last the story that wires to all of it.
/// </summary>
public sealed class IslandSceneBuilder : ISceneBuilder
{
    /// <summary>The island is the same on every run, whatever the seed of the run's random draws.</summary>
    public const int IslandSeed = 1;

    /// <summary>One step of the build and its share of the work.</summary>
    public sealed record BuildStep(string Name, float Weight, Action<IslandScene> Run);

    /// <summary>Weight of generating (or fetching) the layout, which comes before the steps.</summary>
    public const float LayoutWeight = 3f;

    public static readonly IReadOnlyList<BuildStep> Steps = new BuildStep[]
    {
        new("Terrain", 2f, TerrainStep.Build),
        new("Water", 0.5f, WaterStep.Build),
        new("Trees", 1.5f, VegetationStep.Build),
        new("Rocks", 0.5f, RockStep.Build),
        new("Ruins", 0.5f, RuinStep.Build),
        new("Landmarks", 0.5f, LandmarkStep.Build),
        new("Lamps", 0.3f, LampStep.Build),
        new("Batching", 0.2f, StaticBatchStep.Build),
        new("Sky", 0.2f, SkyStep.Build),
        new("Navigation", 2f, s => NavigationStep.Build(s)),
        new("HUD", 0.5f, s => s.Hud = GameplayHudBuilder.Build(s)),
        new("Spawning", 1f, SpawnStep.Build),
        new("Sun", 0.1f, SunExposureStep.Build),
        new("Weapon unlocks", 0.1f, WeaponUnlockStep.Build),
        new("Story", 1f, Story.StoryStep.Build),
        new("HUD windows on top, HUD layout", 0.01f, s => s.Hud?.Finish()),
    };

    private readonly int seed;

    public IslandSceneBuilder() : this(IslandSeed) { }

    public IslandSceneBuilder(int seed) { this.seed = seed; }

    /// <summary>The scene the last build made (for tests and benchmarks that reach into it).</summary>
    public IslandScene? Scene { get; private set; }

    public IEnumerable<float> Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        float total = LayoutWeight;
        foreach (var s in Steps) total += s.Weight;

        SceneLayers.Name();
        var scene = new IslandScene(world, LayoutCache.Get(seed));
        Scene = scene;
        float done = LayoutWeight;
        yield return done / total;
        foreach (var step in Steps)
        {
            step.Run(scene);
            done += step.Weight;
            yield return done / total;
        }
    }
}
