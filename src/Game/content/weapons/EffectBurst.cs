using System.Numerics;
using Shadeborn.Engine;

namespace Shadeborn.Game.Content.Weapons;

/// <summary>
/// Grows a short-lived effect from small to <see cref="growTo"/> over its lifetime, then removes it,
/// or, kept for reuse, switches it off and starts over when it is switched on again. One that
/// <see cref="shrinksNearCamera"/> keeps its on-screen size when it lands right before the camera.
/// </summary>
public sealed class EffectBurst : Component, IReusable
{
    public float lifetime = 0.3f;
    public float growTo = 1.5f;
    public float startScale = 0.4f;
    public bool shrinksNearCamera;

    private float age;
    private bool reused;

    public void KeepForReuse() => reused = true;

    protected override void OnEnable() => Restart();

    protected override void OnStart() => Restart();

    private void Restart()
    {
        age = 0f;
        Transform.LocalScale = new Vector3(startScale * Share());
    }

    private float Share() => shrinksNearCamera ? NearCamera.Share(World, Transform.Position) : 1f;

    protected override void OnFrame()
    {
        age += World.DeltaTime;
        float k = lifetime > 0f ? Mathx.Clamp(age / lifetime, 0f, 1f) : 1f;
        Transform.LocalScale = new Vector3(Mathx.Lerp(startScale, growTo, k) * Share());
        if (age < lifetime) return;
        if (reused) SceneObject.SetActive(false);
        else World.Remove(SceneObject);
    }
}
