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
    public IslandRiver(IReadOnlyList<RiverPoint> points)
    {
        if (points.Count < 2) throw new ArgumentException("A river needs at least two points.", nameof(points));
        Points = points;
    }

    public IReadOnlyList<RiverPoint> Points { get; }

    /// <summary>Horizontal distance from (x, z) to the centre line, with the width and depth at the nearest point.</summary>
    public (float distance, float width, float depth, float along) Nearest(float x, float z)
    {
        float best = float.MaxValue, width = 0, depth = 0, along = 0, run = 0;
        for (int i = 0; i + 1 < Points.Count; i++)
        {
            var a = Points[i]; var b = Points[i + 1];
            float ax = a.Position.X, az = a.Position.Z;
            float dx = b.Position.X - ax, dz = b.Position.Z - az;
            float len2 = dx * dx + dz * dz;
            float t = len2 > 0 ? Math.Clamp(((x - ax) * dx + (z - az) * dz) / len2, 0f, 1f) : 0f;
            float px = ax + dx * t - x, pz = az + dz * t - z;
            float d2 = px * px + pz * pz;
            float len = MathF.Sqrt(len2);
            if (d2 < best)
            {
                best = d2;
                width = a.Width + (b.Width - a.Width) * t;
                depth = a.Depth + (b.Depth - a.Depth) * t;
                along = run + len * t;
            }
            run += len;
        }
        return (MathF.Sqrt(best), width, depth, along);
    }

    public float Length
    {
        get
        {
            float run = 0;
            for (int i = 0; i + 1 < Points.Count; i++) run += Vector2.Distance(Flat(Points[i].Position), Flat(Points[i + 1].Position));
            return run;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
