using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Game.Content.Scene;

/// <summary>Broken walls and arches: stone boxes that stop walkers, cast shade and pull the camera in.</summary>
public static class RuinStep
{
    public static void Build(IslandScene scene)
    {
        var group = scene.Group("Ruins");
        var walls = scene.Layout.RuinWalls;
        for (int i = 0; i < walls.Count; i++)
            Block(scene, group, "Ruin Wall", walls[i].Box, i % 3 == 2 ? scene.Materials.RuinMoss : scene.Materials.RuinStone);
        foreach (var arch in scene.Layout.RuinArches)
        {
            var pieces = arch.Pieces();
            for (int p = 0; p < pieces.Length; p++)
                Block(scene, group, p < 2 ? "Ruin Arch Pier" : "Ruin Arch Lintel", pieces[p], scene.Materials.RuinStone);
        }
    }

    /// <summary>A solid box of stone on the scenery layer.</summary>
    internal static Engine.SceneObject Block(IslandScene scene, Engine.SceneObject parent, string name, OrientedBox box, Material material)
    {
        var o = scene.Model(parent, name, IslandMeshes.Box, material, box.Center, box.Rotation, box.Size);
        o.AddComponent<BoxCollider>();
        return o;
    }
}
