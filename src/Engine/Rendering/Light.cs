namespace Shadeborn.Engine.Rendering;

public enum LightType { Directional, Point, Spot }

public enum LightShadows { None, Hard, Soft }

/// <summary>A light source. Directional lights shine along the transform's forward (+Z).</summary>
public sealed class Light : Component
{
    private float range = 10f, spotAngle = 30f, intensity = 1f;

    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;

    public float Intensity
    {
        get => intensity;
        set => intensity = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Intensity), value, "Light intensity must be zero or more.");
    }

    /// <summary>Reach of a point or spot light in metres; light fades to nothing there.</summary>
    public float Range
    {
        get => range;
        set => range = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Range), value, "Light range must be positive.");
    }

    /// <summary>Full cone angle of a spot light, degrees.</summary>
    public float SpotAngle
    {
        get => spotAngle;
        set => spotAngle = value > 0f && value < 180f ? value : throw new ArgumentOutOfRangeException(nameof(SpotAngle), value, "Spot angle must lie between 0 and 180 degrees.");
    }

    public LightShadows Shadows { get; set; } = LightShadows.None;

    /// <summary>Any shadow mode but none.</summary>
    public bool CastsShadows => Shadows != LightShadows.None;

    /// <summary>
    /// Whether a lamp's light can fall on water. Water is lit per pixel, so a scene clears this for fixed
    /// lamps whose range meets no water it can see, and water then spends nothing on them.
    /// </summary>
    public bool ReachesWater { get; set; } = true;

    protected internal override void OnEnable() => World.Render.Add(this);
    protected internal override void OnDisable() => World.Render.Remove(this);
}
