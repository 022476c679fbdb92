namespace Shadeborn.Engine.Rendering;

/// <summary>Which shader a material draws with; a mesh always draws with its material's shader.</summary>
public enum ShaderKind
{
    /// <summary>Ambient, directional and lamp light, shadows, fog. "_Color", "_MainTex", "_EmissionColor", "_Glossiness".</summary>
    Lit,
    /// <summary>Colour times texture, fogged, no light. "_Color", "_MainTex".</summary>
    Unlit,
    /// <summary>The sky dome. "_Tint", "_Exposure", "_Rotation" (degrees), "_SkyColor", "_HorizonColor", "_GroundColor".</summary>
    Sky,
    /// <summary>Lit with moving ripples and a strong highlight. "_Color", "_Glossiness".</summary>
    Water,
}
