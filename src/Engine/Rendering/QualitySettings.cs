namespace Shadeborn.Engine.Rendering;

/// <summary>A graphics preset; the scene's quality level picks one of <see cref="Levels"/>.</summary>
public sealed record QualitySettings(
    int Level,
    string Name,
    // Fraction of the window resolution the 3D scene is drawn at.
    float RenderScale,
    bool Shadows,
    int ShadowMapSize,
    // Metres around the camera covered by the sun's shadow map.
    float ShadowDistance,
    // Renderers farther than this from the camera are not drawn.
    float DrawDistance,
    // Edge smoothing in the post pass.
    bool AntiAliasing,
    // Point and spot lamps lit at once (nearest first), at most 8.
    int MaxLamps)
{
    /// <summary>Scales the distances at which meshes switch to coarser levels of detail.</summary>
    public float LodScale { get; init; } = 1f;
    /// <summary>Lights flat lit faces once per corner instead of per pixel: the same faces, far less fill work.</summary>
    public bool VertexLighting { get; init; }
    /// <summary>Metres from the camera to a lamp's range past which the lamp is not lit (it fades out before; see <see cref="LampPicker"/>).</summary>
    public float LampReach { get; init; } = 80f;

    public static IReadOnlyList<QualitySettings> Levels { get; } = new[]
    {
        new QualitySettings(0, "Low", 1f, false, 0, 0f, 120f, false, 3) { LodScale = 0.4f, VertexLighting = true, LampReach = 45f },
        new QualitySettings(1, "Medium", 1f, false, 0, 0f, 200f, false, 6) { LodScale = 0.8f, VertexLighting = true, LampReach = 80f },
        new QualitySettings(2, "High", 1f, true, 1024, 70f, 320f, true, 8) { LodScale = 1.1f, VertexLighting = true, LampReach = 120f },
    };
}
