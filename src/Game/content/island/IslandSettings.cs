namespace Shadeborn.Game.Content.Island;

/// <summary>Size and resolution of the island's terrain grid; the island itself keeps its size.</summary>
public sealed record IslandSettings
{
    public const int MinSamples = 65;
    public const int MaxSamples = 2049;
    public const float MinSize = 250f;
    public const float MaxSize = 1024f;

    public static IslandSettings Default { get; } = new();

    /// <summary>Samples along each side of the square heightfield.</summary>
    public int Samples { get; init; } = 257;

    /// <summary>Side of the square heightfield in metres, centred on the island; what lies past the island is sea.</summary>
    public float Size { get; init; } = 256f;

    public float CellSize => Size / (Samples - 1);

    internal void Validate()
    {
        if (Samples < MinSamples || Samples > MaxSamples)
            throw new ArgumentOutOfRangeException(nameof(Samples), Samples, $"The island needs {MinSamples} to {MaxSamples} samples a side.");
        if (!(Size >= MinSize && Size <= MaxSize))
            throw new ArgumentOutOfRangeException(nameof(Size), Size, $"The island's terrain must be {MinSize} to {MaxSize} m a side.");
    }
}
