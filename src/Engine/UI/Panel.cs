using Shadeborn.Engine.Rendering;

namespace Shadeborn.Engine.UI;

/// <summary>A filled rectangle with rounded corners, optionally outlined: the background of panels and buttons.</summary>
public sealed class Panel : Widget
{
    public Color color = new(0f, 0f, 0f, 0.6f);
    /// <summary>Corner radius in canvas pixels (clamped to half the shorter side when drawn).</summary>
    public float cornerRadius;
    public Color outlineColor = Color.Clear;
    /// <summary>Outline width in canvas pixels; 0 draws none.</summary>
    public float outlineWidth;
}
