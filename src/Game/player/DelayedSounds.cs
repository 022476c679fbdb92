using Shadeborn.Engine;
using Shadeborn.Engine.Audio;

namespace Shadeborn.Game.Player;

/// <summary>
/// One-shot clips waiting to play on a source: each after its delay of game time and never in the
/// frame it was asked for. The entries live in one list kept from call to call, so a swing's or a
/// cast's sound costs no routine; the list only grows past the most clips ever waiting together.
/// </summary>
internal sealed class DelayedSounds
{
    private readonly record struct Entry(AudioClip Clip, double Due, long FirstFrame);

    private readonly List<Entry> waiting = new(8);

    public int Count => waiting.Count;

    public void Add(World world, AudioClip? clip, float delay)
    {
        if (clip == null) return;
        // Asked during a frame, the clip waits for the next one; asked between frames, for the coming one.
        long first = world.InFrame ? world.FrameCount + 1 : world.FrameCount;
        waiting.Add(new Entry(clip, world.GameTime + delay, first));
    }

    public void Clear() => waiting.Clear();

    /// <summary>Plays the clips that are due, in the order they were asked for.</summary>
    public void PlayDue(World world, AudioSource? source)
    {
        const double eps = 1e-9;
        int kept = 0;
        for (int i = 0; i < waiting.Count; i++)
        {
            var e = waiting[i];
            if (world.FrameCount >= e.FirstFrame && world.GameTime + eps >= e.Due)
            {
                if (source.Exists()) source!.PlayOneShot(e.Clip);
            }
            else waiting[kept++] = e;
        }
        if (kept < waiting.Count) waiting.RemoveRange(kept, waiting.Count - kept);
    }
}
