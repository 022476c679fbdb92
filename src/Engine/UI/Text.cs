using Shadeborn.Engine.Rendering;

namespace Shadeborn.Engine.UI;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label. By default it does not catch the pointer, so a label over a button leaves the
/// button clickable.
/// </summary>
public sealed class Text : Widget
{
    public Text() { raycastTarget = false; }

    public string text = "";
    /// <summary>Letter size in canvas pixels.</summary>
    public float fontSize = 36f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.MiddleCenter;
    /// <summary>Breaks lines at spaces to fit the rect's width.</summary>
    public bool wrap = true;
    public bool bold;
    /// <summary>A soft dark shadow under the letters, for legibility over the scene.</summary>
    public bool shadow;
}
