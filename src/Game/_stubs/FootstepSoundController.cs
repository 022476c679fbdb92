using Shadeborn.Engine;
using Shadeborn.Engine.Audio;

namespace Shadeborn.Game.Player;

/// <summary>Stand-in until the real footstep component lands.</summary>
public sealed class FootstepSoundController : Component
{
    public List<AudioClip> stepSounds = new();

    public void PlayStepSound1() { }
    public void PlayStepSound2() { }
}
