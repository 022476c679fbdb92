using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.DayNight;

/// <summary>
/// Tells the renderer where the island's ground covers the view down to the seabed, so the sky below
/// the horizon is drawn only as deep as it can show past the island's edge (see RenderScene.SkyGround).
/// </summary>
public sealed class GroundUnderSky : Component
{
    public Bounds ground;

    /// <summary>The box a heightfield fills: its footprint, from its lowest sample to its highest.</summary>
    public static Bounds Of(Heightfield field)
    {
        float low = float.MaxValue, high = float.MinValue;
        foreach (var h in field.Heights) { low = MathF.Min(low, h); high = MathF.Max(high, h); }
        var min = new System.Numerics.Vector3(field.Origin.X, field.Origin.Y + low, field.Origin.Z);
        var max = new System.Numerics.Vector3(field.Origin.X + field.SizeX, field.Origin.Y + high, field.Origin.Z + field.SizeZ);
        return Bounds.FromCenterSize((min + max) * 0.5f, max - min);
    }

    protected override void OnEnable() => World.Render.SkyGround = ground;

    protected override void OnDisable()
    {
        if (World.Render.SkyGround == ground) World.Render.SkyGround = null;
    }
}
