using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// Trees: a shared mesh per kind scaled to the placement, a capsule for the trunk that blocks walkers
/// (and, for the trees one can fell, the camera), and a solid sphere in the canopy, high overhead, that gives shade from the sun.
/// </summary>
public static class VegetationStep
{
    /// <summary>The canopy's underside never comes lower than this above the ground, clear of a jumping player.</summary>
    public const float CanopyClearance = 3f;
    /// <summary>Name of a tree's drawn model, a child of the tree's root.</summary>
    public const string ModelName = "Model";

    public static void Build(IslandScene scene)
    {
        var group = scene.Group("Trees");
        var trees = scene.Layout.Trees;
        for (int i = 0; i < trees.Count; i++) Tree(scene, group, trees[i], i);
    }

    private static void Tree(IslandScene scene, SceneObject group, TreePlacement t, int index)
    {
        int layer = t.Harvestable ? SceneLayers.Resources : SceneLayers.Trunks;
        var root = scene.Anchor(group, $"{t.Kind} Tree", t.Position, Hash(index) * 360f, layer);
        if (t.Harvestable) root.Tag = SceneTags.Resources;

        var levels = IslandMeshes.TreeLevels(t.Kind, index);
        var mesh = levels[0];
        float scale = t.Height / MathF.Max(0.1f, mesh.Bounds.Max.Y);
        var material = t.Harvestable ? scene.Materials.FoliageHarvestable
            : t.Kind == TreeKind.Birch ? scene.Materials.Birch : scene.Materials.Foliage;
        var model = scene.Model(root, ModelName, mesh, material, t.Position, root.Transform.Rotation, new Vector3(scale), layer);
        model.GetComponent<MeshRenderer>()!.Lod = levels;

        float trunk = t.Height * 0.5f;
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = t.TrunkRadius;
            c.Height = trunk;
            c.Center = new Vector3(0f, trunk * 0.5f, 0f);
        });

        float radius = MathF.Max(0.5f, MathF.Min(t.CanopyRadius * 0.85f, (t.Height - CanopyClearance) * 0.5f));
        var canopy = scene.World.CreateChild(root, "Canopy");
        canopy.Layer = SceneLayers.Shade;
        canopy.Transform.LocalPosition = new Vector3(0f, MathF.Max(t.Height - radius, CanopyClearance + radius), 0f);
        canopy.AddComponent<SphereCollider>(c => c.Radius = radius);
    }

    /// <summary>A stable 0..1 value per index, so the island looks the same on every run.</summary>
    internal static float Hash(int i)
    {
        unchecked
        {
            uint h = (uint)i * 0x85EBCA77u + 0x165667B1u;
            h ^= h >> 13; h *= 0xC2B2AE3Du; h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
