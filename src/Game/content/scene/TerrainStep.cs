using System.Runtime.CompilerServices;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// The ground: flat-shaded chunks painted by what the layout says each spot is made of, each with
/// coarser levels for the distance, patches of four chunks for the far ground, and the heightfield collider.
/// </summary>
public static class TerrainStep
{
    /// <summary>
    /// Cells along a chunk's side. 16 m chunks pick their level close to the camera's distance and let the
    /// lamps light only the chunks they reach; past the finest level, patches of four draw in their place
    /// (<see cref="TerrainPatches"/>), so the draws stay as few as with 32 m chunks.
    /// </summary>
    public const int ChunkCells = 16;
    /// <summary>Sample step of each level of detail, finest first.</summary>
    public static readonly int[] LevelSteps = { 1, 2, 4, 8 };
    /// <summary>Metres from the camera at which each coarser level takes over (scaled by the quality level).</summary>
    public static readonly float[] SwitchDistances = { 40f, 90f, 160f };

    private static readonly ConditionalWeakTable<IslandLayout, TerrainChunkSet> chunkSets = new(), patchSets = new();

    public static void Build(IslandScene scene)
    {
        var o = scene.World.CreateChild(scene.Root, "Terrain");
        o.Layer = SceneLayers.Scenery;
        var set = ChunksFor(scene.Layout);
        var chunks = new MeshRenderer[set.ChunksX * set.ChunksZ];
        for (int cz = 0; cz < set.ChunksZ; cz++)
            for (int cx = 0; cx < set.ChunksX; cx++)
                chunks[cz * set.ChunksX + cx] = Chunk(scene, o, $"TerrainChunk {cx},{cz}", set[cx, cz]);
        var patchSet = PatchesFor(scene.Layout);
        var patches = new MeshRenderer[patchSet.ChunksX * patchSet.ChunksZ];
        for (int pz = 0; pz < patchSet.ChunksZ; pz++)
            for (int px = 0; px < patchSet.ChunksX; px++)
            {
                var patch = Chunk(scene, o, $"TerrainPatch {px},{pz}", patchSet[px, pz]);
                patch.Visible = false;
                patches[pz * patchSet.ChunksX + px] = patch;
            }
        o.AddComponent<TerrainPatches>(p => p.Set(patches, patchSet.ChunksX, chunks, set.ChunksX, SwitchDistances[0]));
        o.AddComponent<TerrainCollider>(c => c.Terrain = scene.Layout.Terrain);
        scene.Terrain = o;
    }

    private static MeshRenderer Chunk(IslandScene scene, SceneObject parent, string name, LodChain chain)
    {
        var chunk = scene.World.CreateChild(parent, name);
        chunk.Layer = SceneLayers.Scenery;
        return chunk.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = chain[0];
            r.Lod = chain;
            r.SharedMaterial = scene.Materials.Terrain;
        });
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

    /// <summary>
    /// Patches of two by two chunks for the far ground, which is drawn from the second level on: one draw
    /// where four would do the same work (the first level's place repeats the second's, never drawn).
    /// </summary>
    public static TerrainChunkSet PatchesFor(IslandLayout layout) => patchSets.GetValue(layout, l =>
    {
        var builder = new TerrainChunkBuilder(l.Terrain, SampleColors(l), ChunkCells * 2, LevelSteps, jitter: 0.06f, seed: l.Seed);
        var chains = new LodChain[builder.ChunksX * builder.ChunksZ];
        for (int pz = 0; pz < builder.ChunksZ; pz++)
            for (int px = 0; px < builder.ChunksX; px++)
            {
                var levels = new Mesh[builder.Levels];
                for (int k = 1; k < levels.Length; k++) levels[k] = builder.Build(px, pz, k);
                levels[0] = levels[1];
                chains[pz * builder.ChunksX + px] = new LodChain(levels, SwitchDistances);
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
