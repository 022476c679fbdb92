/*
 * Draws the sea as one model at the island's water level, then makes a trigger box for the ocean
 * and one for each river volume in the layout. Both kinds of object sit under the "Water" group on
 * the water layer.
 */
using System.Numerics;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Game.Content.Scene;

/// <summary>The sea surface and the water trigger volumes, named exactly "ocean" and "river".</summary>
public static class WaterStep
{
    public static void Build(IslandScene scene)
    {
        var group = scene.Group("Water");
        scene.Model(group, "Sea", IslandMeshes.Sea, scene.Materials.Sea, new Vector3(0f, IslandLayout.WaterLevel, 0f),
            Quaternion.Identity, Vector3.One, SceneLayers.Water, castShadows: false);
        Volume(scene, group, scene.Layout.Ocean);
        foreach (var v in scene.Layout.RiverVolumes) Volume(scene, group, v);
    }

    /// <summary>
    /// Position and rotation go on the object and only the size on the collider, so a turned river
    /// box keeps its angle.
    /// </summary>
    private static void Volume(IslandScene scene, Engine.SceneObject group, WaterVolume volume)
    {
        var o = scene.World.CreateChild(group, volume.Name);
        o.Layer = SceneLayers.Water;
        o.Transform.Position = volume.Box.Center;
        o.Transform.Rotation = volume.Box.Rotation;
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = volume.Box.Size;
            c.IsTrigger = true;
        });
    }
}
