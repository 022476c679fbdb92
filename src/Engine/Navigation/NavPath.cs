using System.Numerics;

namespace Shadeborn.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>No path: no mesh, or no walkable ground near the start.</summary>
    Invalid,
    /// <summary>The destination cannot be reached; the path ends at the nearest reachable point.</summary>
    Partial,
    /// <summary>The path ends at the destination.</summary>
    Complete,
}

/// <summary>
/// A reusable list of path corners on the ground, start first. Keep one per caller and pass it to
/// every query: its buffer is kept, so repeated queries allocate nothing.
/// </summary>
public sealed class NavPath
{
    private Vector3[] corners;

    public NavPath(int capacity = 32)
    {
        if (capacity < 2) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "A path holds at least 2 corners.");
        corners = new Vector3[capacity];
    }

    public int CornerCount { get; private set; }
    public NavPathStatus Status { get; internal set; }
    /// <summary>Length along the corners, metres.</summary>
    public float Length { get; private set; }

    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, CornerCount);
    public Vector3 this[int index] => (uint)index < (uint)CornerCount ? corners[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public Vector3 End => CornerCount > 0 ? corners[CornerCount - 1] : throw new InvalidOperationException("The path is empty.");

    /// <summary>Makes room for <paramref name="cornerCount"/> corners now, so no later path grows the buffer up to that size.</summary>
    public void EnsureCapacity(int cornerCount)
    {
        if (cornerCount > corners.Length) Array.Resize(ref corners, cornerCount);
    }

    public void Clear()
    {
        CornerCount = 0;
        Length = 0f;
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == corners.Length) Array.Resize(ref corners, corners.Length * 2);
        if (CornerCount > 0) Length += Vector3.Distance(corners[CornerCount - 1], corner);
        corners[CornerCount++] = corner;
    }

    /// <summary>Moves the last corner (a chased destination that moved in sight of the corner before it).</summary>
    internal void ReplaceEnd(Vector3 corner)
    {
        if (CornerCount < 2) throw new InvalidOperationException("The path has no end to move.");
        var prev = corners[CornerCount - 2];
        Length += Vector3.Distance(prev, corner) - Vector3.Distance(prev, corners[CornerCount - 1]);
        corners[CornerCount - 1] = corner;
    }

    public void CopyFrom(NavPath other)
    {
        Clear();
        EnsureCapacity(other.CornerCount);
        for (int i = 0; i < other.CornerCount; i++) Add(other.corners[i]);
        Status = other.Status;
    }
}
