using System.Numerics;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Game.Content.Scene;

/// <summary>Lamp posts along the paths and round the altar: a dark post, a glowing lantern and an amber point light.</summary>
public static class LampStep
{
    public static readonly Color LampColor = Color.FromHex("#FFB347");
    public const float LampRange = 9f;
    /// <summary>
    /// Brightness of the lamp light; its colour comes from the day-night cycle's lamp preset, dim by
    /// day and amber at night (the cycle recolours lamps that cast shadows).
    /// </summary>
    public const float Intensity = 1.4f;

    /// <summary>Reach of the arm and lantern round the post, and the lantern and cap above it (m).</summary>
    public const float HeadRadius = 0.28f, HeadHeight = 0.56f;

    public static void Build(IslandScene scene)
    {
        var group = scene.Group("Lamps");
        foreach (var lamp in scene.Layout.Lamps) Lamp(scene, group, lamp);
    }

    private static void Lamp(IslandScene scene, Engine.SceneObject group, LampPlacement lamp)
    {
        float h = lamp.Height;
        var root = scene.Anchor(group, "Lamp", lamp.Position);
        var m = scene.Materials;
        scene.Model(root, "Post", IslandMeshes.Cylinder, m.LampPost, lamp.Position + new Vector3(0f, h * 0.5f, 0f), Quaternion.Identity, new Vector3(0.16f, h, 0.16f));
        scene.Model(root, "Arm", IslandMeshes.Box, m.LampPost, lamp.Position + new Vector3(0f, h - 0.05f, 0f), Quaternion.Identity, new Vector3(0.5f, 0.08f, 0.08f));
        scene.Model(root, "Lantern", IslandMeshes.Box, m.LampGlow, lamp.Position + new Vector3(0f, h + 0.18f, 0f), IslandScene.Yaw(45f), new Vector3(0.3f, 0.36f, 0.3f), castShadows: false);
        scene.Model(root, "Cap", IslandMeshes.Cone, m.LampPost, lamp.Position + new Vector3(0f, h + 0.46f, 0f), IslandScene.Yaw(45f), new Vector3(0.46f, 0.2f, 0.46f));
        // Post, arm, lantern and cap in one: the camera is pulled in before it enters any of them.
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = HeadRadius;
            c.Height = h + HeadHeight;
            c.Center = new Vector3(0f, (h + HeadHeight) * 0.5f, 0f);
        });
        var light = scene.World.CreateChild(root, "Lamp Light");
        light.Transform.Position = lamp.Position + new Vector3(0f, h + 0.1f, 0f);
        light.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = LampColor;
            l.Range = LampRange;
            l.Intensity = Intensity;
            l.Shadows = LightShadows.Soft;
            l.ReachesWater = ReachesWater(scene.Layout, light.Transform.Position, LampRange);
        });
    }

    /// <summary>Whether a lamp's sphere of light meets the water's surface anywhere the ground lies below it.</summary>
    internal static bool ReachesWater(IslandLayout layout, Vector3 at, float range)
    {
        float above = at.Y - IslandLayout.WaterLevel;
        if (above >= range) return false;
        float reach = MathF.Sqrt(range * range - MathF.Max(0f, above) * above);
        float step = MathF.Max(0.25f, layout.Terrain.CellSize * 0.5f);
        for (float dz = -reach; dz <= reach; dz += step)
            for (float dx = -reach; dx <= reach; dx += step)
                if (dx * dx + dz * dz <= reach * reach && layout.IsUnderWater(at.X + dx, at.Z + dz)) return true;
        return false;
    }
}
