/*
 * Makes the six sounds of a creature kind on first request and hands out the same set afterwards.
 * For looks the kind up by id, and Make turns its voice, pitch and seed into clips through
 * ClipSynth.
 */
using System.Collections.Concurrent;
using Shadeborn.Engine.Audio;

namespace Shadeborn.Game.Content.Creatures;

/// <summary>The sounds of one creature kind.</summary>
public sealed class CreatureSoundSet
{
    public required AudioClip alert { get; init; }
    public required AudioClip attack { get; init; }
    public required AudioClip smallHit { get; init; }
    public required AudioClip largeHit { get; init; }
    public required AudioClip die { get; init; }
    public required AudioClip step { get; init; }
}

/// <summary>Synthesises each kind's sounds once, from its voice, pitch and seed.</summary>
public static class CreatureSounds
{
    /// <summary>
    /// GetOrAdd may run its factory on several threads at once; the Lazy makes sure that only the
    /// stored entry does the synthesis, and does it once.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<CreatureSoundSet>> cache = new();

    /// <summary>
    /// Only the id is compared, so later changes to a kind's voice, pitch or seed are not heard.
    /// </summary>
    public static CreatureSoundSet For(CreatureKindData kind) =>
        cache.GetOrAdd(kind.id, _ => new Lazy<CreatureSoundSet>(() => Make(kind))).Value;

    private static CreatureSoundSet Make(CreatureKindData kind)
    {
        // Throws on an unknown voice name, and the Lazy rethrows that on later calls.
        var voice = Enum.Parse<CreatureVoice>(kind.voice);
        int seed = kind.seed;
        bool bony = voice == CreatureVoice.SkeletonRattle;
        return new CreatureSoundSet
        {
            alert = ClipSynth.CreatureCall(voice, kind.pitch, seed),
            attack = ClipSynth.Swing(seed + 1),
            smallHit = ClipSynth.Hit(seed + 2),
            largeHit = ClipSynth.Hit(seed + 3, heavy: true),
            // Dying: the same call, slower and deeper.
            die = ClipSynth.CreatureCall(voice, kind.pitch * 0.7f, seed + 4),
            step = ClipSynth.Footstep(bony ? FootstepSurface.Stone : FootstepSurface.Grass, seed + 5),
        };
    }
}
