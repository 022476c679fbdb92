using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Scene;

namespace Shadeborn.Tests.Scene;

public sealed class IslandSceneBuildTests
{
    [Fact]
    public void BackgroundLoadReportsRisingProgressAndEndsOnTheIsland()
    {
        using var world = new World(1);
        GameBootstrap.Install(world, new RunOptions());
        var load = world.Scenes.LoadInBackground(GameBootstrap.IslandScene);
        var seen = new List<float> { load.Progress };
        for (int i = 0; i < 100 && !load.IsDone; i++)
        {
            world.Step(IslandSceneFixture.Frame);
            seen.Add(load.Progress);
        }

        Assert.True(load.IsDone, "the island never finished building");
        Assert.Equal(1f, seen[^1]);
        // One step per frame: the bar moves through several distinct values, never backwards.
        Assert.True(seen.Distinct().Count() >= 6, $"progress went {string.Join(", ", seen)}");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"progress fell from {seen[i - 1]} to {seen[i]}");
        Assert.Equal(GameBootstrap.IslandScene, world.Scenes.CurrentIndex);
        Assert.NotNull(world.Find("Terrain")?.GetComponent<TerrainCollider>());
    }

    [Fact]
    public void WaterVolumesAreTriggersNamedExactlyOceanAndRiver()
    {
        using var world = IslandSceneFixture.Load();
        var layout = IslandSceneInfo.instance!.layout!;
        var volumes = new List<BoxCollider>();
        world.FindComponents(volumes);
        var water = volumes.Where(c => c.SceneObject.Layer == SceneLayers.Water).ToList();

        Assert.All(water, c => Assert.True(c.IsTrigger, $"{c.SceneObject.Name} is solid"));
        Assert.Equal(new[] { "ocean", "river" }, water.Select(c => c.SceneObject.Name).Distinct().Order());
        Assert.Single(water, c => c.SceneObject.Name == "ocean");
        Assert.Equal(layout.RiverVolumes.Count, water.Count(c => c.SceneObject.Name == "river"));

        // A point in the river's channel lies in a "river" volume; the open sea off the beach in the "ocean".
        var mid = layout.River.Points[layout.River.Points.Count / 2].Position - new Vector3(0, 0.3f, 0);
        Assert.Contains("river", Overlaps(world, mid));
        var offshore = new Vector3(layout.Spawn.Position.X, -1f, -124f);
        Assert.Contains("ocean", Overlaps(world, offshore));
        Assert.DoesNotContain("river", Overlaps(world, offshore));
    }

    [Fact]
    public void NavigationMeshCoversTheSpawnAndTheAltarAndLinksThem()
    {
        using var world = IslandSceneFixture.Load();
        var layout = IslandSceneInfo.instance!.layout!;
        var nav = world.Navigation;

        Assert.True(nav.SamplePosition(layout.Spawn.Position, 1f, out _), "no mesh near the spawn");
        Assert.True(nav.SamplePosition(layout.Altar.Position, 1f, out _), "no mesh near the altar");
        var path = new Shadeborn.Engine.Navigation.NavPath();
        Assert.True(nav.CalculatePath(layout.Spawn.Position, layout.Altar.Position, path), "no path from the spawn to the altar");
        // Ground under the sea is not walkable.
        Assert.False(nav.IsWalkable(new Vector3(layout.Spawn.Position.X, 0f, -124f)));
    }

    [Fact]
    public void SceneryIsOnTheLayersItsUsersMaskFor()
    {
        using var world = IslandSceneFixture.Load();
        var layout = IslandSceneInfo.instance!.layout!;

        // Harvestable props are layer 3 and tagged; the rest of the rocks block the camera as scenery.
        var resources = new List<SceneObject>();
        world.FindAllWithTag("Resources", resources);
        Assert.Equal(layout.Trees.Count(t => t.Harvestable) + layout.Rocks.Count(r => r.Harvestable), resources.Count);
        Assert.All(resources, o => Assert.Equal(Layers.Resources, o.Layer));

        // Looking down at a ruin wall from above hits it on a camera-blocking layer.
        var wall = layout.RuinWalls.OrderByDescending(w => w.Box.Size.Y).First().Box;
        Assert.True(world.Physics.Raycast(wall.Center + new Vector3(0, 30, 0), -Vector3.UnitY, 60f, SceneLayers.CameraBlockingMask, QueryTriggers.Ignore, out var hit));
        Assert.Equal("Ruin Wall", hit.Collider!.SceneObject.Name);

        // A canopy shades the ground under a tree from the sun but leaves the camera's view clear.
        var tree = layout.Trees.First(t => !t.Harvestable);
        var under = tree.Position + new Vector3(0, 1.5f, 0) + Vector3.Normalize(new Vector3(1, 0, 1)) * (tree.TrunkRadius + 0.3f);
        Assert.True(world.Physics.Raycast(under, Vector3.UnitY, 40f, SceneLayers.SunBlockingMask, QueryTriggers.Ignore, out var shade));
        Assert.Equal(SceneLayers.Shade, shade.Collider!.SceneObject.Layer);
        Assert.False(world.Physics.Raycast(under, Vector3.UnitY, 40f, SceneLayers.CameraBlockingMask, QueryTriggers.Ignore, out _));
    }

    [Fact]
    public void LightsAndSharedMeshesAreSetUp()
    {
        using var world = IslandSceneFixture.Load();
        var layout = IslandSceneInfo.instance!.layout!;
        world.Step(IslandSceneFixture.Frame);
        var lights = world.Render.Lights;
        // In the morning the sun is on and the moon off; the sun shines down from low in the east.
        var sun = Assert.Single(lights, l => l.Type == LightType.Directional);
        Assert.Equal("Sun", sun.SceneObject.Name);
        Assert.True(sun.CastsShadows);
        Assert.True(sun.Transform.Forward.Y < -0.1f && sun.Transform.Forward.X < -0.5f, $"the sun shines along {sun.Transform.Forward}");
        Assert.Equal(layout.Lamps.Count, lights.Count(l => l.SceneObject.Name == "Lamp Light"));
        // The campfire waits hidden for the third chapter's goal.
        Assert.False(IslandSceneFixture.FindUnderIsland(world, IslandNames.Campfire)!.ActiveSelf);

        // Trees share a few meshes rather than one each.
        var treeMeshes = world.Render.Renderers
            .Where(r => r.SceneObject.Name == "Model" && r.SceneObject.Transform.Parent?.Parent?.SceneObject.Name == "Trees").Select(r => r.Mesh).Distinct().Count();
        Assert.InRange(treeMeshes, 2, 12);
    }

    private static List<string> Overlaps(World world, Vector3 point)
    {
        var hits = new List<Collider>();
        world.Physics.OverlapSphere(point, 0.1f, hits, 1 << SceneLayers.Water, QueryTriggers.Hit);
        return hits.Select(c => c.SceneObject.Name).ToList();
    }
}
