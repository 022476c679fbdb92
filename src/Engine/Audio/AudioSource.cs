using System.Numerics;

namespace Shadeborn.Engine.Audio;

/// <summary>
/// Plays clips into a mixer group (or straight to the output when <see cref="Group"/> is null).
/// <see cref="Play"/> restarts the source's own clip; <see cref="PlayOneShot"/> starts an extra
/// voice that overlaps everything else and is never cut by later one-shots. Volume, pitch and
/// position apply live to every voice of the source. Disabling or removing the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f, pitch = 1f, spatialBlend, minDistance = 1f, maxDistance = 50f;
    // Read by the mixing thread; single float stores are atomic.
    internal float mixLeft = 1f, mixRight = 1f;
    internal bool registered;

    public AudioClip? Clip { get; set; }
    /// <summary>The group the source's voices feed; taken when a voice starts.</summary>
    public AudioMixerGroup? Group { get; set; }
    public bool Loop { get; set; }
    /// <summary>Keeps sounding while the game is paused (<see cref="AudioSystem.Paused"/>): the interface's clicks, the music.</summary>
    public bool PlaysThroughPause { get; set; }
    /// <summary>Plays <see cref="Clip"/> whenever the source is enabled (scene start included).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>0..1 (clamped).</summary>
    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(Finite(value, nameof(Volume)), 0f, 1f); UpdateMix(); }
    }

    /// <summary>Playback speed and pitch factor, above 0 (1 = as recorded), at most 8.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(Pitch), value, "Pitch must be a finite number above 0.");
            pitch = MathF.Min(value, 8f);
        }
    }

    /// <summary>0 = plain stereo, 1 = fully placed by distance and direction from the listener.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set { spatialBlend = Math.Clamp(Finite(value, nameof(SpatialBlend)), 0f, 1f); UpdateMix(); }
    }

    /// <summary>Within this distance (m) the source is at full level.</summary>
    public float MinDistance
    {
        get => minDistance;
        set { minDistance = MathF.Max(0.01f, Finite(value, nameof(MinDistance))); UpdateMix(); }
    }

    /// <summary>At and beyond this distance (m) a fully spatial source is silent.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set { maxDistance = MathF.Max(0.02f, Finite(value, nameof(MaxDistance))); UpdateMix(); }
    }

    /// <summary>True while any voice of this source (its clip or a one-shot) is sounding.</summary>
    public bool IsPlaying => SceneObject != null && World.Audio.IsPlaying(this);

    /// <summary>Seconds into the source's own clip, 0 when it is not playing.</summary>
    public float Time => World.Audio.TimeOf(this);

    /// <summary>Starts <see cref="Clip"/> from the beginning, ending the previous play of it. No clip: nothing.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        UpdateMix();
        World.Audio.Start(this, Clip, 1f, main: true);
    }

    /// <summary>Plays <paramref name="clip"/> once at the source's settings times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(volumeScale) || volumeScale < 0f)
            throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale, "Volume scale must be a finite number, 0 or more.");
        if (!IsActiveAndEnabled) return;
        UpdateMix();
        World.Audio.Start(this, clip, volumeScale, main: false);
    }

    /// <summary>Stops every voice of this source with a few-millisecond fade.</summary>
    public void Stop() => World.Audio.StopSource(this);

    protected internal override void OnEnable()
    {
        World.Audio.AddSource(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        World.Audio.RemoveSource(this);
        Stop();
    }

    /// <summary>Recomputes the left and right gains from volume and the listener's place.</summary>
    internal void UpdateMix()
    {
        if (SceneObject == null) { mixLeft = mixRight = volume; return; }
        float l = volume, r = volume;
        var listener = World.Audio.Listener;
        if (spatialBlend > 0f && listener != null)
        {
            var lt = listener.Transform;
            Vector3 d = Transform.Position - lt.Position;
            float dist = d.Length();
            float atten = Attenuation(dist, minDistance, maxDistance);
            float pan = dist > 1e-4f ? Vector3.Dot(d / dist, lt.Right) * spatialBlend : 0f;
            float a = 1f + (atten - 1f) * spatialBlend;
            l = volume * a * MathF.Min(1f, 1f - pan);
            r = volume * a * MathF.Min(1f, 1f + pan);
        }
        mixLeft = l;
        mixRight = r;
    }

    /// <summary>
    /// Inverse-distance roll-off (min/d), shifted and rescaled so it is 1 at the minimum distance
    /// and reaches exactly 0 at the maximum instead of stopping at a faint floor.
    /// </summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance || maxDistance <= minDistance) return 0f;
        float floor = minDistance / maxDistance;
        return (minDistance / distance - floor) / (1f - floor);
    }

    private static float Finite(float v, string what) =>
        float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(what, v, $"{what} must be a finite number.");
}
