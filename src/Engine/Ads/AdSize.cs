namespace Shadeborn.Engine.Ads;

/// <summary>
/// A banner's size in density-independent points. A full-width size spans the screen; its height is
/// fixed (smart banner) or follows the width (anchored adaptive).
/// </summary>
public readonly record struct AdSize(string Name, int Width, int Height, bool FullWidth = false, bool Adaptive = false)
{
    /// <summary>Canvas pixels per point: the in-process network lays banners out on the UI canvas.</summary>
    public const float CanvasPixelsPerPoint = 2f;

    public static readonly AdSize Banner = new("Banner", 320, 50);
    public static readonly AdSize MediumRectangle = new("MediumRectangle", 300, 250);
    public static readonly AdSize SmartBanner = new("SmartBanner", 0, 50, FullWidth: true);
    /// <summary>The anchored adaptive banner for the current orientation at the full screen width.</summary>
    public static readonly AdSize FullWidthAdaptive = new("Adaptive", 0, 0, FullWidth: true, Adaptive: true);

    /// <summary>The size in canvas pixels on a canvas <paramref name="canvasWidth"/> wide.</summary>
    public (float width, float height) OnCanvas(float canvasWidth)
    {
        if (!FullWidth) return (Width * CanvasPixelsPerPoint, Height * CanvasPixelsPerPoint);
        if (!Adaptive) return (canvasWidth, Height * CanvasPixelsPerPoint);
        // Adaptive banners are about a sixth as tall as wide, between 50 and 90 points.
        float widthPoints = canvasWidth / CanvasPixelsPerPoint;
        float heightPoints = Math.Clamp(MathF.Round(widthPoints * 0.15f), 50f, 90f);
        return (canvasWidth, heightPoints * CanvasPixelsPerPoint);
    }
}
