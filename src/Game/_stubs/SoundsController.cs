/*
 * Declares a component with a nullable static instance and two playSound overloads that play
 * nothing.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Audio;

namespace Shadeborn.Game.Services;

/// <summary>Stand-in until the sound-effect service lands.</summary>
public class SoundsController : Component
{
    public static SoundsController? instance;
    public void playSound() { }
    public void playSound(AudioClip clip) { _ = clip; }
}
