using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.DayNight;

/// <summary>
/// Designer data of the day-night cycle: colours by fraction of the day (0 midnight, 0.5 noon).
/// Lamp and moon presets use only <see cref="DirectionalColour"/>.
/// </summary>
public sealed class LightPreset
{
    public Gradient AmbientColour = new();
    public Gradient DirectionalColour = new();
    public Gradient FogColour = new();
    /// <summary>Fog density by fraction of the day; null leaves the scene's fog density alone.</summary>
    public Curve? FogDensity;
}
