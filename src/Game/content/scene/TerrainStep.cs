using System.Numerics;
using System.Runtime.CompilerServices;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Game.Content.Scene;

/// <summary>The ground: one flat-shaded mesh painted by what the layout says each spot is made of, and its heightfield collider.</summary>
public static class TerrainStep
{
    private static readonly ConditionalWeakTable<IslandLayout, Mesh> meshes = new();

    public static void Build(IslandScene scene)
    {
        var o = scene.World.CreateChild(scene.Root, "Terrain");
        o.Layer = SceneLayers.Scenery;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFor(scene.Layout);
            r.SharedMaterial = scene.Materials.Terrain;
        });
        o.AddComponent<TerrainCollider>(c => c.Terrain = scene.Layout.Terrain);
        scene.Terrain = o;
    }

    /// <summary>The terrain mesh of a layout, made once per layout.</summary>
    public static Mesh MeshFor(IslandLayout layout) => meshes.GetValue(layout, l =>
    {
        var mesh = MeshFactory.Terrain(l.Terrain, seed: l.Seed);
        Paint(mesh, l);
        return mesh;
    });

    private static void Paint(Mesh mesh, IslandLayout layout)
    {
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var col = mesh.Colors ?? new Color[pos.Length];
        for (int v = 0; v + 2 < pos.Length; v += 3)
        {
            var c = (pos[v] + pos[v + 1] + pos[v + 2]) / 3f;
            float slope = MathF.Acos(Mathx.Clamp(nor[v].Y, -1f, 1f)) * Mathx.Rad2Deg;
            var color = SurfaceColor(layout.SurfaceAt(c.X, c.Z), c.Y, slope, Noise(v));
            col[v] = col[v + 1] = col[v + 2] = color;
        }
        mesh.Set(pos, nor, mesh.Indices, col, mesh.Uvs);
    }

    private static readonly Color Grass = Color.FromHex("#56833A");
    private static readonly Color HighGrass = Color.FromHex("#42682F");
    private static readonly Color Forest = Color.FromHex("#3E6530");
    private static readonly Color Sand = Color.FromHex("#AC9670");
    private static readonly Color WetSand = Color.FromHex("#9A8862");
    private static readonly Color Rock = Color.FromHex("#78746D");
    private static readonly Color Path = Color.FromHex("#A3875C");
    private static readonly Color Paving = Color.FromHex("#8F8A80");
    private static readonly Color Seabed = Color.FromHex("#9E8A62");

    /// <summary>A face's colour from its surface, height and slope; steep faces turn to rock whatever they are.</summary>
    public static Color SurfaceColor(TerrainSurface surface, float height, float slopeDegrees, float noise)
    {
        var c = surface switch
        {
            TerrainSurface.Sand => height < 0.35f ? WetSand : Sand,
            TerrainSurface.Forest => Forest,
            TerrainSurface.Rock => Rock,
            TerrainSurface.Path => Path,
            TerrainSurface.Paving => Paving,
            TerrainSurface.Seabed => Seabed,
            _ => Color.Lerp(Grass, HighGrass, Mathx.InverseLerp(2f, 20f, height)),
        };
        if (surface != TerrainSurface.Paving)
        {
            if (slopeDegrees >= 38f) c = Rock;
            else if (slopeDegrees > 30f) c = Color.Lerp(c, Rock, (slopeDegrees - 30f) / 8f);
        }
        float k = 1f + noise * 0.06f;
        return new Color(c.R * k, c.G * k, c.B * k, 1f);
    }

    private static float Noise(int v)
    {
        unchecked
        {
            uint h = (uint)v * 0x9E3779B1u;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
            return (h & 0xFFFF) / 32768f - 1f;
        }
    }
}
