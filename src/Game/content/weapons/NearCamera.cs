using System.Numerics;
using Shadeborn.Engine;

namespace Shadeborn.Game.Content.Weapons;

/// <summary>
/// Keeps a small bright effect from blinding the view when it lands right in front of the camera (a blow
/// on a creature between the camera and the player): nearer than <see cref="FullSizeAt"/> it shrinks in
/// step with its distance, so it never looks larger on screen than it does from there.
/// </summary>
public static class NearCamera
{
    /// <summary>Metres from the camera at which an effect shows its full size, and beyond.</summary>
    public const float FullSizeAt = 3f;
    /// <summary>The least share of its size an effect keeps (one in the camera's eye is clipped anyway).</summary>
    public const float MinShare = 0.01f;

    /// <summary>The share of its size an effect at <paramref name="at"/> shows: 1 from <see cref="FullSizeAt"/> on, less nearer the main camera.</summary>
    public static float Share(World world, Vector3 at)
    {
        var cam = world.Render.MainCamera;
        if (cam == null) return 1f;
        float d = Vector3.Distance(cam.Transform.Position, at);
        return d >= FullSizeAt ? 1f : MathF.Max(MinShare, d / FullSizeAt);
    }
}
