using Shadeborn.Engine;
using Shadeborn.Engine.Audio;

namespace Shadeborn.Game.Services;

/// <summary>Blends the music mixer between its gameplay mix (snapshot 0) and its quiet mix (snapshot 1).</summary>
public sealed class musicController : Component
{
    public float crossFadeDuration = 1f;
    public AudioMixer mixer = null!;
    public static musicController? instance;
    public AudioMixerSnapshot[] snapshots = [];

    // Reused between blends: a change of mix allocates nothing.
    private float[] weights = [];

    protected override void OnCreate() => instance = this;

    protected override void OnRemove()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Whether the last blend asked for was the quiet mix.</summary>
    public bool IsQuiet { get; private set; }

    public void setGameplayVolume() => Blend(0);

    public void setCinematicVolume() => Blend(1);

    public void setInPanelVolume() => Blend(1);

    private void Blend(int loud)
    {
        if (snapshots == null || snapshots.Length < 2)
            throw new InvalidOperationException(
                $"musicController on '{SceneObject.Name}' needs two snapshots (gameplay, quiet); it has {snapshots?.Length ?? 0}.");
        if (weights.Length != snapshots.Length) weights = new float[snapshots.Length];
        else Array.Clear(weights);
        weights[loud] = 1f;
        mixer.TransitionToSnapshots(snapshots, weights, crossFadeDuration);
        IsQuiet = loud == 1;
    }
}
