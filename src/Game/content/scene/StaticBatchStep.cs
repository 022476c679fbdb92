using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// Merges the scenery that never moves or changes — fixed rocks, ruin stones, lamp posts, thorn
/// bushes — into a few meshes per patch of ground and material, so the window draws a handful of
/// batches instead of a few hundred small models. The models stay (hidden) with their colliders.
/// </summary>
public static class StaticBatchStep
{
    /// <summary>Side of a ground patch merged together (m): small enough to keep culling useful.</summary>
    public const float CellSize = 48f;

    public static void Build(IslandScene scene)
    {
        var picked = new List<MeshRenderer>();
        Collect(scene.Group("Rocks"), "Rock", directOnly: true, picked);
        Collect(scene.Group("Ruins"), null, directOnly: true, picked);
        Collect(scene.Group("Lamps"), "Post", directOnly: false, picked);
        Collect(scene.Group("Landmarks"), "Thorn", directOnly: false, picked);
        StaticBatcher.Combine(scene.World, scene.Group("Batches"), picked, CellSize);
    }

    private static void Collect(SceneObject group, string? name, bool directOnly, List<MeshRenderer> into)
    {
        foreach (var child in group.Transform.Children)
        {
            var o = child.SceneObject;
            if (name == null || o.Name == name)
            {
                var r = o.GetComponent<MeshRenderer>();
                if (r != null) into.Add(r);
            }
            if (!directOnly) Collect(o, name, directOnly: false, into);
        }
    }
}
