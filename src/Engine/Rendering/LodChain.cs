namespace Shadeborn.Engine.Rendering;

/// <summary>
/// Coarser stand-ins of a renderer's mesh by distance: level 0 is drawn nearer than the first
/// switch distance, level k between switch distances k-1 and k, the coarsest beyond. A quality
/// level scales every distance (less detail on low). The levels are fixed once the chain is made.
/// </summary>
public sealed class LodChain
{
    private readonly Mesh[] levels;
    private readonly float[] switchAt;

    /// <param name="levels">Meshes from the finest to the coarsest.</param>
    /// <param name="switchDistances">One fewer than the levels, increasing: metres at which each next level takes over.</param>
    public LodChain(Mesh[] levels, float[] switchDistances)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(switchDistances);
        if (levels.Length == 0) throw new ArgumentException("A level-of-detail chain needs at least one mesh.");
        if (switchDistances.Length != levels.Length - 1)
            throw new ArgumentException($"{levels.Length} levels need {levels.Length - 1} switch distances, not {switchDistances.Length}.");
        for (int i = 0; i < levels.Length; i++)
            if (levels[i] == null) throw new ArgumentException($"Level {i} of the chain has no mesh.");
        for (int i = 0; i < switchDistances.Length; i++)
            if (!(switchDistances[i] > (i == 0 ? 0f : switchDistances[i - 1])))
                throw new ArgumentException($"Switch distance {i} ({switchDistances[i]}) must be positive and above the one before.");
        this.levels = levels;
        switchAt = switchDistances;
        var box = levels[0].Bounds;
        for (int i = 1; i < levels.Length; i++) box.Encapsulate(levels[i].Bounds);
        Bounds = box;
    }

    /// <summary>A box around every level: a coarse level may stray a little past the finest.</summary>
    public Bounds Bounds { get; }

    /// <summary>Metres at which each next level takes over, unscaled.</summary>
    public IReadOnlyList<float> SwitchDistances => switchAt;

    public int Count => levels.Length;

    public Mesh this[int level] => levels[level];

    /// <summary>The level drawn at <paramref name="distance"/> metres, every switch distance scaled by <paramref name="scale"/>.</summary>
    public int LevelAt(float distance, float scale = 1f)
    {
        int k = 0;
        while (k < switchAt.Length && distance >= switchAt[k] * scale) k++;
        return k;
    }

    public Mesh MeshAt(float distance, float scale = 1f) => levels[LevelAt(distance, scale)];

    /// <summary>
    /// The mesh for the shadow map, which is coarse anyway: the coarsest of two levels (a far stand-in keeps
    /// its model's outline), else the level just finer than the coarsest.
    /// </summary>
    public Mesh ShadowMesh => levels[levels.Length <= 2 ? levels.Length - 1 : levels.Length - 2];
}
