namespace Shadeborn.Engine.Audio;

/// <summary>
/// Turns frame times into whole sample frames without drift: after any run of steps the total
/// handed out is round(total seconds × 48000).
/// </summary>
public struct FrameClock
{
    private double seconds;
    private long frames;

    public readonly long Frames => frames;

    public int Take(float dt)
    {
        if (!(dt > 0f)) return 0;
        seconds += dt;
        long want = (long)Math.Round(seconds * AudioSystem.SampleRate);
        int n = (int)(want - frames);
        frames = want;
        return n;
    }
}
