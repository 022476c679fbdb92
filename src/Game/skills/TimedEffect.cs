using Shadeborn.Engine;

namespace Shadeborn.Game.Skills;

/// <summary>
/// Ends a spell effect after <see cref="lifetime"/> seconds of game time: removes it, or, kept for
/// reuse, unhooks it from what it hung on and switches it off (at once, if what it hangs on is switched
/// off first). <see cref="Age01"/> drives its looks.
/// </summary>
public sealed class TimedEffect : Component, IReusable
{
    public float lifetime = 1f;

    private float age;
    private bool reused;

    public float Age => age;
    /// <summary>How far through its life the effect is, 0..1.</summary>
    public float Age01 => lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;

    public void KeepForReuse() => reused = true;

    /// <summary>Gives a copy's timed effect a lifetime of its own; 0 or less keeps the template's.</summary>
    public static void SetLifetime(SceneObject copy, float lifetime)
    {
        if (lifetime > 0f && copy.GetComponent<TimedEffect>() is { } timed) timed.lifetime = lifetime;
    }

    protected override void OnEnable() => age = 0f;

    protected override void OnDisable()
    {
        // What it hangs on was switched off: a kept copy would stand still there, never free again,
        // so its time is up. Switched off under a parent that is already off, it runs no callbacks.
        if (!reused || !SceneObject.ActiveSelf || SceneObject.ActiveInHierarchy) return;
        SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        age += World.DeltaTime;
        if (age < lifetime) return;
        if (!reused)
        {
            if (!SceneObject.IsRemovalPending) World.Remove(SceneObject);
            return;
        }
        Transform.SetParent(null, keepWorldPose: true);
        SceneObject.SetActive(false);
    }
}
