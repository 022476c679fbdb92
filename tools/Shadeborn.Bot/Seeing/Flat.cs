using System.Numerics;

namespace Shadeborn.Bot.Seeing;

/// <summary>Distances and directions on the ground plane (X and Z), as one reads a map.</summary>
public static class Flat
{
    public static float Distance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>The yaw (degrees, 0 along +Z, +90 along +X) of the direction from a to b.</summary>
    public static float YawTowards(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * (180f / MathF.PI);

    /// <summary>An angle folded into −180..180.</summary>
    public static float Wrap(float degrees)
    {
        float d = (degrees + 180f) % 360f;
        if (d < 0f) d += 360f;
        return d - 180f;
    }
}
