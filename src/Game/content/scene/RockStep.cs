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
            int layer = r.Harvestable ? SceneLayers.Resources : SceneLayers.Scenery;
            var o = scene.Model(group, r.Harvestable ? "Stone Rock" : "Rock", mesh,
                r.Harvestable ? scene.Materials.RockHarvestable : scene.Materials.Rock, r.Position, r.Rotation, scale, layer);
            if (r.Harvestable) o.Tag = SceneTags.Resources;
            o.AddComponent<BoxCollider>(c =>
            {
                c.Size = size * 0.9f;
                c.Center = (b.Min + b.Max) * 0.5f;
            });
        }
    }
}
