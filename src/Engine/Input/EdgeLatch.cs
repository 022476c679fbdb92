namespace Shadeborn.Engine.Input;

/// <summary>
/// A button level fed between frames and read per frame. Every change fed is kept and shown one per
/// frame, so a press and release that both land before a frame still show as down, then up.
/// </summary>
internal struct EdgeLatch
{
    private byte pending;

    /// <summary>The level of the current frame.</summary>
    public bool Held;
    public bool WentDown;
    public bool WentUp;

    /// <summary>The level once every fed change has been shown.</summary>
    public readonly bool Target => Held ^ ((pending & 1) == 1);

    public void Feed(bool down)
    {
        if (down == Target) return;
        // A runaway feeder (thousands of taps between frames) drops whole press-release pairs only.
        if (pending < 200) pending++; else pending--;
    }

    public void Latch()
    {
        WentDown = WentUp = false;
        if (pending == 0) return;
        pending--;
        Held = !Held;
        if (Held) WentDown = true; else WentUp = true;
    }

    public void Reset() => this = default;
}
