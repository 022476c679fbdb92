using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Scene;
using Xunit;

namespace Shadeborn.Tests.Scene;

public class TerrainPatchesTests
{
    /// <summary>
    /// Wherever the camera stands and at every quality level's scale, each patch of the ground shows either
    /// itself or all four of its chunks, never both and never neither; it shows itself only where all its
    /// chunks would be past their finest level, and always once it is past that distance.
    /// </summary>
    [Fact]
    public void EachPatchShowsItselfOrAllItsChunksAndOnlyWhereTheyWouldBeCoarse()
    {
        using var world = IslandSceneFixture.Load();
        var patches = IslandSceneFixture.FindUnderIsland(world, "Terrain")!.GetComponent<TerrainPatches>()!;
        var renderers = new List<MeshRenderer>();
        IslandSceneFixture.FindUnderIsland(world, "Terrain")!.GetComponentsInChildren(renderers);
        var chunk = renderers.Where(r => r.SceneObject.Name.StartsWith("TerrainChunk ")).ToDictionary(r => r.SceneObject.Name);
        var patch = renderers.Where(r => r.SceneObject.Name.StartsWith("TerrainPatch ")).ToDictionary(r => r.SceneObject.Name);
        Assert.Equal(4 * patch.Count, chunk.Count);

        int shown = 0, hidden = 0;
        foreach (var camera in new[] { new Vector3(0f, 12f, 0f), new Vector3(-4f, 3f, -102f), new Vector3(90f, 8f, 70f), new Vector3(300f, 5f, 0f) })
            foreach (var q in QualitySettings.Levels)
            {
                patches.Show(camera, q.LodScale);
                foreach (var (name, p) in patch)
                {
                    var at = name["TerrainPatch ".Length..].Split(',').Select(int.Parse).ToArray();
                    var mine = Enumerable.Range(0, 4).Select(k => chunk[$"TerrainChunk {at[0] * 2 + k % 2},{at[1] * 2 + k / 2}"]).ToArray();
                    Assert.All(mine, c => Assert.Equal(!p.Visible, c.Visible));
                    float d = Distance(camera, p.WorldBounds);
                    Assert.Equal(d >= patches.From * q.LodScale, p.Visible);
                    if (p.Visible)
                    {
                        shown++;
                        Assert.All(mine, c => Assert.True(c.Lod!.LevelAt(Distance(camera, c.WorldBounds), q.LodScale) >= 1, $"{name} stands in for a chunk at its finest"));
                    }
                    else hidden++;
                }
            }
        Assert.True(shown > 0 && hidden > 0, $"{shown} patches shown, {hidden} not");
    }

    private static float Distance(Vector3 p, Bounds b) => Vector3.Distance(Vector3.Clamp(p, b.Min, b.Max), p);
}
