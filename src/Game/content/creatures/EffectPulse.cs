using System.Numerics;
using Shadeborn.Engine;

namespace Shadeborn.Game.Content.Creatures;

/// <summary>A short-lived effect object: grows from one size to another over its life, then removes itself.</summary>
public sealed class EffectPulse : Component
{
    public float lifetime = 0.4f;
    public Vector3 fromScale = new(0.3f);
    public Vector3 toScale = Vector3.One;

    private float age;

    protected override void OnStart()
    {
        age = 0f;
        Transform.LocalScale = fromScale;
        World.Remove(SceneObject, lifetime);
    }

    protected override void OnFrame()
    {
        age += World.DeltaTime;
        Transform.LocalScale = Vector3.Lerp(fromScale, toScale, Mathx.Clamp01(age / lifetime));
    }
}
