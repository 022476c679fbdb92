using System.Runtime.CompilerServices;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// The ground: flat-shaded chunks painted by what the layout says each spot is made of, each with
/// coarser levels for the distance, and the heightfield collider.
/// </summary>
public static class TerrainStep
{
    /// <summary>
    /// Cells along a chunk's side. 16 m chunks pick their level close to the camera's distance and let the
    /// lamps light only the chunks they reach: a third fewer corners shaded than 32 m chunks, for twice the
    /// draws (cheap next to the corners). Smaller ones cost more in skirts than they save.
    /// </summary>
    public const int ChunkCells = 16;
    /// <summary>Sample step of each level of detail, finest first.</summary>
    public static readonly int[] LevelSteps = { 1, 2, 4, 8 };
    /// <summary>Metres from the camera at which each coarser level takes over (scaled by the quality level).</summary>
    public static readonly float[] SwitchDistances = { 40f, 90f, 160f };

    private static readonly ConditionalWeakTable<IslandLayout, TerrainChunkSet> chunkSets = new();

    public static void Build(IslandScene scene)
    {
        var o = scene.World.CreateChild(scene.Root, "Terrain");
        o.Layer = SceneLayers.Scenery;
        var set = ChunksFor(scene.Layout);
        for (int cz = 0; cz < set.ChunksZ; cz++)
            for (int cx = 0; cx < set.ChunksX; cx++)
            {
                var chain = set[cx, cz];
                var chunk = scene.World.CreateChild(o, $"TerrainChunk {cx},{cz}");
                chunk.Layer = SceneLayers.Scenery;
                chunk.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = chain[0];
                    r.Lod = chain;
                    r.SharedMaterial = scene.Materials.Terrain;
                });
            }
        o.AddComponent<TerrainCollider>(c => c.Terrain = scene.Layout.Terrain);
        scene.Terrain = o;
    }

    /// <summary>The terrain chunks of a layout with their levels, made once per layout.</summary>
    public static TerrainChunkSet ChunksFor(IslandLayout layout) => chunkSets.GetValue(layout, l =>
    {
        var builder = new TerrainChunkBuilder(l.Terrain, SampleColors(l), ChunkCells, LevelSteps, jitter: 0.06f, seed: l.Seed);
        var chains = new LodChain[builder.ChunksX * builder.ChunksZ];
        for (int cz = 0; cz < builder.ChunksZ; cz++)
            for (int cx = 0; cx < builder.ChunksX; cx++)
            {
                var levels = new Mesh[builder.Levels];
                for (int k = 0; k < levels.Length; k++) levels[k] = builder.Build(cx, cz, k);
                chains[cz * builder.ChunksX + cx] = new LodChain(levels, SwitchDistances);
            }
        return new TerrainChunkSet(builder.ChunksX, builder.ChunksZ, chains);
    });

    /// <summary>The ground colour at every terrain sample, from its surface, height and slope.</summary>
    public static Color[] SampleColors(IslandLayout layout)
    {
        var field = layout.Terrain;
        var colors = new Color[field.Heights.Length];
        for (int j = 0; j < field.SamplesZ; j++)
            for (int i = 0; i < field.SamplesX; i++)
            {
                float x = field.Origin.X + i * field.CellSize, z = field.Origin.Z + j * field.CellSize;
                int k = j * field.SamplesX + i;
                colors[k] = SurfaceColor(layout.Surfaces[k], field.Origin.Y + field.Heights[k], field.SlopeAt(x, z), 0f);
            }
        return colors;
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
}
