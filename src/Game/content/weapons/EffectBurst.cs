using System.Numerics;
using Shadeborn.Engine;

namespace Shadeborn.Game.Content.Weapons;

/// <summary>Grows a short-lived effect from small to <see cref="growTo"/> over its lifetime, then removes it.</summary>
public sealed class EffectBurst : Component
{
    public float lifetime = 0.3f;
    public float growTo = 1.5f;
    public float startScale = 0.4f;

    private float age;

    protected override void OnStart()
    {
        age = 0f;
        Transform.LocalScale = new Vector3(startScale);
    }

    protected override void OnFrame()
    {
        age += World.DeltaTime;
        float k = lifetime > 0f ? Mathx.Clamp(age / lifetime, 0f, 1f) : 1f;
        Transform.LocalScale = new Vector3(Mathx.Lerp(startScale, growTo, k));
        if (age >= lifetime) World.Remove(SceneObject);
    }
}
