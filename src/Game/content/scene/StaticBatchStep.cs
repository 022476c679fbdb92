using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// Merges the scenery that never moves or changes — fixed rocks, ruin stones, lamp posts, thorn
/// bushes — into a few meshes per patch of ground and material, so the window draws a handful of
/// batches instead of a few hundred small models. The models stay (hidden) with their colliders.
/// The rest of that scenery (trees, stones to mine, lamp heads, landmark pieces) is merged as part
/// batches, so each piece still hides, moves, changes colour and goes on its own.
/// </summary>
public static class StaticBatchStep
{
    /// <summary>Side of a ground patch merged together (m): small enough to keep culling useful.</summary>
    public const float CellSize = 48f;
    /// <summary>The same for part batches, which are many small meshes (trees): smaller, so fewer are drawn off screen.</summary>
    public const float PartCellSize = 24f;

    public static void Build(IslandScene scene)
    {
        var picked = new List<MeshRenderer>();
        Collect(scene.Group("Rocks"), "Rock", directOnly: true, picked);
        Collect(scene.Group("Ruins"), null, directOnly: true, picked);
        Collect(scene.Group("Lamps"), "Post", directOnly: false, picked);
        Collect(scene.Group("Landmarks"), "Thorn", directOnly: false, picked);
        StaticBatcher.Combine(scene.World, scene.Group("Batches"), picked, CellSize);

        // What may still hide, go, move or change colour — trees that fade and fall, stones one mines,
        // lamps that light at dusk, landmark pieces — is merged as parts that keep doing so on their own.
        var parts = new List<MeshRenderer>();
        foreach (var group in PartGroups) CollectUnbatched(scene.Group(group), parts);
        StaticBatcher.CombineParts(scene.World, scene.Group("Batches"), parts, PartCellSize);
    }

    private static readonly string[] PartGroups = { "Trees", "Rocks", "Ruins", "Lamps", "Landmarks" };

    private static void CollectUnbatched(SceneObject group, List<MeshRenderer> into)
    {
        foreach (var child in group.Transform.Children)
        {
            var r = child.SceneObject.GetComponent<MeshRenderer>();
            if (r != null && r.Visible && r.BatchedIn == null && r.Parts == null) into.Add(r);
            CollectUnbatched(child.SceneObject, into);
        }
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
