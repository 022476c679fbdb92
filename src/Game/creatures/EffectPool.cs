using System.Numerics;
using System.Runtime.CompilerServices;
using Shadeborn.Engine;

namespace Shadeborn.Game.Creatures;

/// <summary>
/// Copies of short-lived effect templates kept for reuse. A crowd fight lands many blows a second;
/// a fresh copy per blow would allocate every time. A copy is free again once it has switched
/// itself off; templates without an <see cref="IReusableEffect"/> are copied as usual.
/// </summary>
internal sealed class EffectPool
{
    private static readonly ConditionalWeakTable<World, EffectPool> perWorld = new();
    private readonly Dictionary<SceneObject, List<SceneObject>> copies = new();

    /// <summary>Shows the template at a position, reusing a copy that has finished.</summary>
    public static SceneObject Show(World world, SceneObject template, Vector3 position)
    {
        if (!perWorld.TryGetValue(world, out var pool))
        {
            pool = new EffectPool();
            perWorld.Add(world, pool);
        }
        return pool.Take(world, template, position);
    }

    private SceneObject Take(World world, SceneObject template, Vector3 position)
    {
        if (!copies.TryGetValue(template, out var list)) copies[template] = list = new List<SceneObject>();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            // A scene change removes the copies with everything else.
            if (c.IsRemoved) { list.RemoveAt(i); continue; }
            if (c.ActiveSelf) continue;
            c.Transform.Position = position;
            c.Transform.Rotation = Quaternion.Identity;
            c.SetActive(true);
            return c;
        }
        var copy = world.Copy(template, position, Quaternion.Identity);
        if (copy.GetComponent<IReusableEffect>() is { } effect)
        {
            effect.KeepForReuse();
            list.Add(copy);
        }
        return copy;
    }
}
