using System.Numerics;
using Shadeborn.Engine;

namespace Shadeborn.Game.Content.Creatures;

/// <summary>
/// A short-lived effect object: grows from one size to another over its life, then removes itself,
/// or, kept for reuse, switches itself off and starts over when switched on again. A kept pulse whose
/// host is switched off ends there, so the host does not come back wearing a stale glow. One that
/// <see cref="shrinksNearCamera"/> keeps its on-screen size when it shows right before the camera.
/// </summary>
public sealed class EffectPulse : Component, IReusable
{
    public float lifetime = 0.4f;
    public Vector3 fromScale = new(0.3f);
    public Vector3 toScale = Vector3.One;
    public bool shrinksNearCamera;

    private float age;
    private bool reused;

    public void KeepForReuse() => reused = true;

    protected override void OnEnable()
    {
        age = 0f;
        Transform.LocalScale = fromScale * Share();
    }

    protected override void OnDisable()
    {
        // Only the host going off ends it; switched off under a parent already off, it runs no callbacks.
        if (!reused || !SceneObject.ActiveSelf || SceneObject.ActiveInHierarchy) return;
        SceneObject.SetActive(false);
    }

    protected override void OnStart()
    {
        age = 0f;
        Transform.LocalScale = fromScale * Share();
        if (!reused) World.Remove(SceneObject, lifetime);
    }

    private float Share() => shrinksNearCamera ? Weapons.NearCamera.Share(World, Transform.Position) : 1f;

    protected override void OnFrame()
    {
        age += World.DeltaTime;
        Transform.LocalScale = Vector3.Lerp(fromScale, toScale, Mathx.Clamp01(age / lifetime)) * Share();
        if (reused && age >= lifetime) SceneObject.SetActive(false);
    }
}
