namespace Shadeborn.Engine.Rendering;

/// <summary>The full-screen colour-grading pass applied after the scene is drawn.</summary>
public sealed class ColorGrading
{
    private float vignette, smoothness = 0.45f;

    public bool Enabled { get; set; } = true;

    /// <summary>Overall exposure in stops: the picture is scaled by 2^Exposure.</summary>
    public float Exposure { get; set; }

    /// <summary>Darkening of the screen edges, 0 (none) to 1.</summary>
    public float VignetteIntensity { get => vignette; set => vignette = Mathx.Clamp01(float.IsFinite(value) ? value : 0f); }

    /// <summary>How far the vignette reaches in from the edges, 0.01 to 1.</summary>
    public float VignetteSmoothness { get => smoothness; set => smoothness = Mathx.Clamp(float.IsFinite(value) ? value : 0.45f, 0.01f, 1f); }

    /// <summary>Multiplies the picture.</summary>
    public Color ColorFilter { get; set; } = Color.White;
}
