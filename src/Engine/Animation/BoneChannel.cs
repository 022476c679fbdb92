using System.Numerics;

namespace Shadeborn.Engine.Animation;

/// <summary>Keyframed local rotation and optional local position of one bone, in seconds of its clip.</summary>
public sealed class BoneChannel
{
    private readonly AnimationClip clip;
    private readonly List<float> rotationTimes = new();
    private readonly List<Quaternion> rotations = new();
    private readonly List<float> positionTimes = new();
    private readonly List<Vector3> positions = new();

    internal BoneChannel(AnimationClip clip, string boneName)
    {
        this.clip = clip;
        BoneName = boneName;
    }

    public string BoneName { get; }
    public bool HasRotation => rotations.Count > 0;
    public bool HasPosition => positions.Count > 0;
    public int RotationKeyCount => rotations.Count;
    public int PositionKeyCount => positions.Count;

    /// <summary>A rotation key from Euler degrees (applied Z, X, Y).</summary>
    public BoneChannel Rotation(float time, Vector3 eulerDegrees) => Rotation(time, Mathx.Euler(eulerDegrees));

    public BoneChannel Rotation(float time, Quaternion rotation)
    {
        CheckTime(time);
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f)
            throw new ArgumentException($"Rotation key of bone '{BoneName}' in clip '{clip.Name}' is not a valid rotation.", nameof(rotation));
        Insert(rotationTimes, rotations, time, Quaternion.Normalize(rotation));
        return this;
    }

    public BoneChannel Position(float time, Vector3 localPosition)
    {
        CheckTime(time);
        if (!float.IsFinite(localPosition.X + localPosition.Y + localPosition.Z))
            throw new ArgumentException($"Position key of bone '{BoneName}' in clip '{clip.Name}' is not finite.", nameof(localPosition));
        Insert(positionTimes, positions, time, localPosition);
        return this;
    }

    /// <summary>The rotation at <paramref name="time"/> seconds, spherically interpolated between keys.</summary>
    public Quaternion SampleRotation(float time)
    {
        int i = Segment(rotationTimes, time, out float t);
        return t <= 0f ? rotations[i] : Quaternion.Slerp(rotations[i], rotations[i + 1], t);
    }

    /// <summary>The position at <paramref name="time"/> seconds, linearly interpolated between keys.</summary>
    public Vector3 SamplePosition(float time)
    {
        int i = Segment(positionTimes, time, out float t);
        return t <= 0f ? positions[i] : Vector3.Lerp(positions[i], positions[i + 1], t);
    }

    private void CheckTime(float time)
    {
        if (!(time >= 0f && time <= clip.Length))
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Key of bone '{BoneName}' must lie within clip '{clip.Name}' (0 to {clip.Length} s).");
    }

    private static void Insert<T>(List<float> times, List<T> values, float time, T value)
    {
        int i = times.BinarySearch(time);
        if (i >= 0) { values[i] = value; return; } // a second key at the same time replaces the first
        i = ~i;
        times.Insert(i, time);
        values.Insert(i, value);
    }

    /// <summary>Index of the key at or before <paramref name="time"/> and the fraction towards the next one.</summary>
    private static int Segment(List<float> times, float time, out float t)
    {
        t = 0f;
        int n = times.Count;
        if (n == 1 || time <= times[0]) return 0;
        if (time >= times[n - 1]) return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        t = (time - times[lo]) / (times[hi] - times[lo]);
        return lo;
    }
}
