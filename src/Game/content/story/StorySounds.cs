/*
 * Holds the sound clips for story progress and for hitting or destroying props, each made by
 * ClipSynth when its property is first read and then shared by all callers. StoryStep.Build reads
 * the objective and chapter clips while wiring the progress manager, so those two exist from then
 * on at the latest.
 */
using Shadeborn.Engine.Audio;

namespace Shadeborn.Game.Content.Story;

/// <summary>The story's and the props' clips, synthesised once on first use.</summary>
public static class StorySounds
{
    private static readonly Lazy<AudioClip> objective = new(() => ClipSynth.Click(31));
    private static readonly Lazy<AudioClip> chapterComplete = new(() => ClipSynth.LevelUpChime(41));
    private static readonly Lazy<AudioClip> chop = new(() => ClipSynth.Hit(17));
    /// <summary>
    /// Uses the same generator as the plain chop, with the heavy flag set; the stone pair is split
    /// likewise.
    /// </summary>
    private static readonly Lazy<AudioClip> chopHard = new(() => ClipSynth.Hit(19, heavy: true));
    private static readonly Lazy<AudioClip> felled = new(() => ClipSynth.Land(23));
    private static readonly Lazy<AudioClip> stoneHit = new(() => ClipSynth.Hit(29));
    private static readonly Lazy<AudioClip> stoneHitHard = new(() => ClipSynth.Hit(37, heavy: true));
    private static readonly Lazy<AudioClip> crumble = new(() => ClipSynth.Roll(43));

    public static AudioClip ObjectiveUpdated => objective.Value;
    public static AudioClip ChapterComplete => chapterComplete.Value;
    public static AudioClip Chop => chop.Value;
    public static AudioClip ChopHard => chopHard.Value;
    public static AudioClip Felled => felled.Value;
    public static AudioClip StoneHit => stoneHit.Value;
    public static AudioClip StoneHitHard => stoneHitHard.Value;
    public static AudioClip Crumble => crumble.Value;
}
