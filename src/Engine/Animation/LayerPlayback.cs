namespace Shadeborn.Engine.Animation;

/// <summary>Playback of one layer: the current state, the state being blended in, and their times.</summary>
internal sealed class LayerPlayback
{
    public int Current;
    /// <summary>Normalized time of the current state, counting passes.</summary>
    public double Time;
    /// <summary>True until the current state's first advance, so events at its start time fire.</summary>
    public bool Fresh = true;
    /// <summary>The interval the current state covered in its last advance (for exit times).</summary>
    public double From;
    public bool FromInclusive;

    /// <summary>The state being blended in, or -1.</summary>
    public int Next = -1;
    public double NextTime;
    public bool NextFresh;
    public double NextFrom;
    public bool NextFromInclusive;
    public float Elapsed;
    public float Duration;

    public float Weight;

    public void Enter(int state, double normalizedTime)
    {
        Current = state;
        Time = normalizedTime;
        From = normalizedTime;
        FromInclusive = false;
        Fresh = true;
        Next = -1;
    }
}

/// <summary>A state's motion after overrides, with the bone each clip channel drives.</summary>
internal struct ResolvedState
{
    public AnimationClip? Clip;
    public int[]? Map;
    public AnimationClip[]? TreeClips;
    public int[][]? TreeMaps;
}
