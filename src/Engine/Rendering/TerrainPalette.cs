namespace Shadeborn.Engine.Rendering;

/// <summary>How a terrain mesh is coloured: sand near the water, grass above, rock on steep slopes.</summary>
public sealed record TerrainPalette
{
    public Color Sand { get; init; } = Color.FromHex("#D8C690");
    public Color Grass { get; init; } = Color.FromHex("#6A9A48");
    public Color HighGrass { get; init; } = Color.FromHex("#4E7A3A");
    public Color Rock { get; init; } = Color.FromHex("#77777A");
    public Color Seabed { get; init; } = Color.FromHex("#B8A070");
    /// <summary>World height below which the ground is sand.</summary>
    public float SandHeight { get; init; } = 1.2f;
    /// <summary>World height below which the ground is seabed (under water).</summary>
    public float SeabedHeight { get; init; } = -0.5f;
    /// <summary>Height at which grass has fully turned to the darker high grass.</summary>
    public float HighGrassHeight { get; init; } = 25f;
    /// <summary>Slope in degrees from which a face is rock.</summary>
    public float RockSlope { get; init; } = 34f;
    /// <summary>Brightness jitter per face, 0..1, for the faceted look.</summary>
    public float Jitter { get; init; } = 0.06f;

    public static TerrainPalette Default { get; } = new();
}
