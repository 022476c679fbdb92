using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Scene;

/// <summary>The island's terrain chunks, each a chain of levels of detail, laid out in a grid.</summary>
public sealed class TerrainChunkSet
{
    private readonly LodChain[] chains;

    public TerrainChunkSet(int chunksX, int chunksZ, LodChain[] chains)
    {
        if (chains.Length != chunksX * chunksZ) throw new ArgumentException($"{chains.Length} chains for {chunksX}x{chunksZ} chunks.");
        ChunksX = chunksX;
        ChunksZ = chunksZ;
        this.chains = chains;
    }

    public int ChunksX { get; }
    public int ChunksZ { get; }

    public LodChain this[int cx, int cz] => chains[cz * ChunksX + cx];
}
