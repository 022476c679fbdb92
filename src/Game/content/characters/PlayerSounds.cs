/*
 * Holds the player's eleven sound effects, each behind a Lazy field and a property that returns
 * its value. Eight come straight from a ClipSynth recipe; the death, cast and alert sounds are
 * made here by private methods that fill buffers, filter and shape them, then hand them to Finish.
 * PlayerFactory.Create reads all eleven properties, so the first player built pays for the
 * synthesis and later players share the same clips.
 */
using Shadeborn.Engine.Audio;

namespace Shadeborn.Game.Content.Characters;

/// <summary>The player character's sounds, synthesised once on first use.</summary>
public static class PlayerSounds
{
    /// <summary>
    /// Lazy runs its factory under a lock and keeps the outcome, so a factory that throws is not
    /// retried: later reads throw the same exception.
    /// </summary>
    private static readonly Lazy<AudioClip> footstep = new(() => ClipSynth.Footstep(FootstepSurface.Grass, 11));
    private static readonly Lazy<AudioClip> jump = new(() => ClipSynth.Jump(12));
    private static readonly Lazy<AudioClip> land = new(() => ClipSynth.Land(13));
    private static readonly Lazy<AudioClip> roll = new(() => ClipSynth.Roll(14));
    private static readonly Lazy<AudioClip> splash = new(() => ClipSynth.Splash(15));
    private static readonly Lazy<AudioClip> attack = new(() => ClipSynth.Swing(16));
    private static readonly Lazy<AudioClip> smallHit = new(() => ClipSynth.Hit(17));
    private static readonly Lazy<AudioClip> largeHit = new(() => ClipSynth.Hit(18, heavy: true));
    private static readonly Lazy<AudioClip> die = new(BuildDie);
    private static readonly Lazy<AudioClip> performSkill = new(BuildCast);
    private static readonly Lazy<AudioClip> becomeAlert = new(BuildAlert);

    public static AudioClip Footstep => footstep.Value;
    public static AudioClip Jump => jump.Value;
    public static AudioClip Land => land.Value;
    public static AudioClip Roll => roll.Value;
    public static AudioClip Splash => splash.Value;
    public static AudioClip Attack => attack.Value;
    public static AudioClip SmallHit => smallHit.Value;
    public static AudioClip LargeHit => largeHit.Value;
    public static AudioClip Die => die.Value;
    public static AudioClip PerformSkill => performSkill.Value;
    public static AudioClip BecomeAlert => becomeAlert.Value;

    /// <summary>A falling groan: a buzzy voice sliding down an octave and fading, 0.9 s.</summary>
    private static AudioClip BuildDie()
    {
        var s = new ClipSynth(19);
        var b = ClipSynth.Buffer(0.9f);
        s.Tone(b, Waveform.Saw, 190f, 85f, 0.8f);
        ClipSynth.LowPass(b, 900f);
        // The noise gets its own buffer of equal length, so the band-pass leaves the tone alone
        // and the low-pass above leaves the noise alone.
        var n = ClipSynth.Buffer(0.9f);
        s.Noise(n, 0.15f);
        ClipSynth.BandPass(n, 600f, 1.2f);
        ClipSynth.MixInto(b, n);
        // Shaping after the mix puts both layers under one envelope, so they fade together.
        ClipSynth.Envelope(b, new Adsr(0.04f, 0.2f, 0.7f, 0.45f), 0.4f);
        return ClipSynth.Finish("Die", b, 0.75f);
    }

    /// <summary>A rising shimmer for a spell cast, 0.5 s.</summary>
    private static AudioClip BuildCast()
    {
        var s = new ClipSynth(20);
        var b = ClipSynth.Buffer(0.5f);
        s.Tone(b, Waveform.Sine, 440f, 1320f, 0.6f);
        var h = ClipSynth.Buffer(0.5f);
        // Both ends are 1.5 times the sine's (660 against 440, 1980 against 1320), which keeps
        // this quieter layer a fifth above it at start and finish.
        s.Tone(h, Waveform.Triangle, 660f, 1980f, 0.3f);
        ClipSynth.MixInto(b, h);
        ClipSynth.Envelope(b, new Adsr(0.05f, 0.1f, 0.6f, 0.25f), 0.15f);
        return ClipSynth.Finish("Cast", b, 0.6f);
    }

    /// <summary>A short sharp intake, 0.2 s.</summary>
    private static AudioClip BuildAlert()
    {
        var s = new ClipSynth(21);
        var b = ClipSynth.Buffer(0.2f);
        s.Noise(b, 0.8f);
        ClipSynth.BandPass(b, 1200f, 2800f, 2f);
        ClipSynth.Envelope(b, new Adsr(0.02f, 0.05f, 0.5f, 0.1f), 0.05f);
        return ClipSynth.Finish("Alert", b, 0.5f);
    }
}
