using System.Numerics;

namespace Shadeborn.Game.Content.Island;

/// <summary>A water trigger volume; Name is "river" or "ocean".</summary>
public sealed record WaterVolume(string Name, OrientedBox Box);

/// <summary>A point of the river's centre line at the water surface, with the channel's width and depth there.</summary>
public readonly record struct RiverPoint(Vector3 Position, float Width, float Depth);

/// <summary>The shallow crossing of the river; Center is on the river bed.</summary>
public sealed record Ford(Vector3 Center, float Yaw, float Length, float Width, float Depth);

/// <summary>A fallen log spanning the river from bank to bank; the ends rest on the ground.</summary>
public sealed record LogBridge(Vector3 From, Vector3 To, float Radius)
{
    public float Length => Vector3.Distance(From, To);
    public Vector3 Middle => (From + To) * 0.5f;
}

/// <summary>The shallow strip of sand under the sea between the east coast and the islet.</summary>
public sealed record Sandbar(Vector3 From, Vector3 To, float Width, float Depth);

/// <summary>The river from the northern hills to the south-east bay.</summary>
public sealed class IslandRiver
{
    // Segment data kept flat: the nearest-point query runs for every terrain sample.
    private readonly float[] ax, az, dx, dz, invLen2, len, run;

    public IslandRiver(IReadOnlyList<RiverPoint> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException("A river needs at least two points.", nameof(points));
        Points = points;
        int n = points.Count - 1;
        ax = new float[n]; az = new float[n]; dx = new float[n]; dz = new float[n];
        invLen2 = new float[n]; len = new float[n]; run = new float[n];
        float total = 0;
        for (int i = 0; i < n; i++)
        {
            var a = points[i].Position; var b = points[i + 1].Position;
            ax[i] = a.X; az[i] = a.Z; dx[i] = b.X - a.X; dz[i] = b.Z - a.Z;
            float l2 = dx[i] * dx[i] + dz[i] * dz[i];
            invLen2[i] = l2 > 0 ? 1f / l2 : 0f;
            len[i] = MathF.Sqrt(l2);
            run[i] = total;
            total += len[i];
        }
        Length = total;
    }

    public IReadOnlyList<RiverPoint> Points { get; }

    /// <summary>Length of the centre line on the ground plane.</summary>
    public float Length { get; }

    /// <summary>
    /// Horizontal distance from (x, z) to the centre line, the width and depth at the nearest point,
    /// and how far along the river that point is.
    /// </summary>
    public (float distance, float width, float depth, float along) Nearest(float x, float z)
    {
        float best = float.MaxValue, bestT = 0;
        int bestI = 0;
        for (int i = 0; i < ax.Length; i++)
        {
            float rx = x - ax[i], rz = z - az[i];
            float t = Math.Clamp((rx * dx[i] + rz * dz[i]) * invLen2[i], 0f, 1f);
            float px = rx - dx[i] * t, pz = rz - dz[i] * t;
            float d2 = px * px + pz * pz;
            if (d2 < best) { best = d2; bestI = i; bestT = t; }
        }
        var a = Points[bestI]; var b = Points[bestI + 1];
        return (MathF.Sqrt(best), a.Width + (b.Width - a.Width) * bestT, a.Depth + (b.Depth - a.Depth) * bestT, run[bestI] + len[bestI] * bestT);
    }
}
