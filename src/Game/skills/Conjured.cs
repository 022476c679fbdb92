using System.Numerics;
using Shadeborn.Engine;

namespace Shadeborn.Game.Skills;

/// <summary>
/// A creature brought by a conjuration: the code of the skill that brought it, and its time. When
/// <see cref="lifetime"/> (seconds of game time; 0 = it stays) runs out it vanishes in
/// <see cref="vanishEffect"/>.
/// </summary>
public sealed class Conjured : Component
{
    public string skillCode = "";
    public float lifetime;
    public SceneObject? vanishEffect;

    private float age;

    protected override void OnFrame()
    {
        if (lifetime <= 0f || SceneObject.IsRemovalPending) return;
        age += World.DeltaTime;
        if (age < lifetime) return;
        if (vanishEffect != null) CopyPool.Of(World).Take(vanishEffect, Transform.Position, Quaternion.Identity);
        World.Remove(SceneObject);
    }
}
