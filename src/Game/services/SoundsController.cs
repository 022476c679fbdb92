using Shadeborn.Engine;
using Shadeborn.Engine.Audio;

namespace Shadeborn.Game.Services;

/// <summary>Interface clicks and one-shot effects, all through one shared source.</summary>
public sealed class SoundsController : Component
{
    public static SoundsController? instance;

    public AudioSource Source = null!;
    public AudioClip clickSound = null!;

    protected override void OnCreate() => instance = this;

    protected override void OnRemove()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The interface click.</summary>
    public void playSound() => Source.PlayOneShot(clickSound);

    /// <summary>Plays <paramref name="clip"/> once; one-shots overlap and never cut each other.</summary>
    public void playSound(AudioClip clip) => Source.PlayOneShot(clip);
}
