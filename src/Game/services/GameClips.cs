using Shadeborn.Engine.Audio;

namespace Shadeborn.Game.Services;

/// <summary>The interface and music clips, synthesised once per run and shared by every scene.</summary>
public static class GameClips
{
    private static readonly Lazy<AudioClip> click = new(() => ClipSynth.Click(7));
    private static readonly Lazy<AudioClip> popup = new(MakePopup);
    // The loop takes a noticeable fraction of a second to synthesise: only ever once.
    private static readonly Lazy<AudioClip> music = new(() => ClipSynth.MusicLoop(seed: 3, bars: 8, bpm: 72f));

    public static AudioClip Click => click.Value;
    public static AudioClip Popup => popup.Value;
    public static AudioClip Music => music.Value;

    /// <summary>A soft two-note blip, rising a fifth, for a pop-up sliding in.</summary>
    private static AudioClip MakePopup()
    {
        var s = new ClipSynth(11);
        var b = ClipSynth.Buffer(0.32f);
        var first = ClipSynth.Buffer(0.14f);
        s.Tone(first, Waveform.Sine, 880f, 880f);
        s.Tone(first, Waveform.Triangle, 1760f, 1760f, 0.15f);
        ClipSynth.Envelope(first, new Adsr(0.004f, 0.09f, 0.3f, 0.04f), 0.1f);
        var second = ClipSynth.Buffer(0.24f);
        s.Tone(second, Waveform.Sine, 1318.5f, 1318.5f);
        s.Tone(second, Waveform.Triangle, 2637f, 2637f, 0.12f);
        ClipSynth.Envelope(second, new Adsr(0.004f, 0.12f, 0.25f, 0.1f), 0.12f);
        ClipSynth.MixInto(b, first);
        ClipSynth.MixInto(b, second, 0.9f, ClipSynth.FramesOf(0.075f));
        return ClipSynth.Finish("Popup", b, 0.5f);
    }
}
