using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Audio;

namespace Shadeborn.Game.Player;

/// <summary>
/// Step sounds and dust puffs, called by the walk and run clips' events. Only steps within earshot
/// of the player sound. A switched-off controller (the player standing still) stays silent.
/// </summary>
public sealed class FootstepSoundController : Component
{
    /// <summary>Steps this far from the player or farther make no sound.</summary>
    public const float HearingDistance = 20f;

    public AudioSource? audioSource;
    public List<AudioClip> stepSounds = new();
    public List<SceneObject?> FootStepEffects = new();
    public SceneObject? player;
    /// <summary>False when there are no step sounds; separate from the component's own switch.</summary>
    public new bool Enabled = true;

    protected override void OnCreate()
    {
        player = World.FindWithTag("Player");
        audioSource = GetComponent<AudioSource>() ?? Transform.Parent?.SceneObject.GetComponent<AudioSource>();
        if (stepSounds.Count == 0) Enabled = false;
    }

    public void PlayStepSound1() => Step(0);

    public void PlayStepSound2() => Step(1);

    private void Step(int foot)
    {
        if (!Enabled || !base.Enabled) return;
        if (!player.Exists()) return;
        if (Vector3.Distance(Transform.Position, player!.Transform.Position) >= HearingDistance) return;
        if (audioSource.Exists()) audioSource!.PlayOneShot(stepSounds[0]);
        if (FootStepEffects.Count > foot) FootStepEffects[foot]?.SetActive(true);
    }
}
