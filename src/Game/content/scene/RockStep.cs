using System.Numerics;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Game.Content.Scene;

/// <summary>Rocks: shared meshes stretched to each placement's size, each with a box around it; harvestable ones are "Resources".</summary>
public static class RockStep
{
    public static void Build(IslandScene scene)
    {
        var group = scene.Group("Rocks");
        var rocks = scene.Layout.Rocks;
        for (int i = 0; i < rocks.Count; i++)
        {
            var r = rocks[i];
            var mesh = IslandMeshes.Rock(i);
            var b = mesh.Bounds;
            var size = b.Max - b.Min;
            var scale = new Vector3(r.Size.X / size.X, r.Size.Y / size.Y, r.Size.Z / size.Z);
            if (r.Harvestable)
            {
                Breakable(scene, group, r, mesh, scale, size, b);
                continue;
            }
            var o = scene.Model(group, "Rock", mesh, scene.Materials.Rock, r.Position, r.Rotation, scale, SceneLayers.Scenery);
            o.AddComponent<BoxCollider>(c =>
            {
                c.Size = size * 0.9f;
                c.Center = (b.Min + b.Max) * 0.5f;
            });
        }
    }

    /// <summary>
    /// A rock one can break: an unscaled root with the collider, and the drawn model as its child
    /// "Model", so the rock's shake and break can move the model without moving the collider.
    /// </summary>
    private static void Breakable(IslandScene scene, Shadeborn.Engine.SceneObject group, RockPlacement r, Shadeborn.Engine.Rendering.Mesh mesh,
        Vector3 scale, Vector3 size, Shadeborn.Engine.Bounds b)
    {
        var root = scene.Anchor(group, "Stone Rock", r.Position, 0f, SceneLayers.Resources);
        root.Transform.Rotation = r.Rotation;
        root.Tag = SceneTags.Resources;
        scene.Model(root, VegetationStep.ModelName, mesh, scene.Materials.RockHarvestable, r.Position, r.Rotation, scale, SceneLayers.Resources);
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = size * scale * 0.9f;
            c.Center = (b.Min + b.Max) * 0.5f * scale;
        });
    }
}
