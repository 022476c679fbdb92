using System.Numerics;
using System.Runtime.CompilerServices;
using Shadeborn.Engine;
using Shadeborn.Game.Creatures;

namespace Shadeborn.Game.Skills;

/// <summary>
/// Copies of spell objects and spell effects kept for reuse, so casting again and again allocates no
/// new objects once each template has as many copies as are alive at once. A copy is free again when
/// it has switched itself off; templates without an <see cref="IReusableEffect"/> are copied as usual.
/// </summary>
internal sealed class SpellPool
{
    private static readonly ConditionalWeakTable<World, SpellPool> perWorld = new();
    private readonly Dictionary<SceneObject, List<SceneObject>> copies = new();

    /// <summary>
    /// A copy of <paramref name="template"/> at a pose, under <paramref name="parent"/> when given. A
    /// positive <paramref name="lifetime"/> overrides the copy's <see cref="TimedEffect"/> lifetime.
    /// </summary>
    public static SceneObject Take(World world, SceneObject template, Vector3 position, Quaternion rotation,
        Transform? parent = null, float lifetime = 0f)
    {
        if (!perWorld.TryGetValue(world, out var pool))
        {
            pool = new SpellPool();
            perWorld.Add(world, pool);
        }
        var copy = pool.Reuse(template, position, rotation, parent, lifetime) ?? pool.Fresh(world, template, position, rotation, parent, lifetime);
        return copy;
    }

    private SceneObject? Reuse(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent, float lifetime)
    {
        if (!copies.TryGetValue(template, out var list)) return null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            // A scene change, or the removal of what a copy hung under, takes the copy with it.
            if (c.IsRemoved || c.IsRemovalPending) { list.RemoveAt(i); continue; }
            if (c.ActiveSelf) continue;
            c.Transform.SetParent(parent, keepWorldPose: false);
            c.Transform.SetPositionAndRotation(position, rotation);
            SetLifetime(c, lifetime);
            c.SetActive(true);
            return c;
        }
        return null;
    }

    private SceneObject Fresh(World world, SceneObject template, Vector3 position, Quaternion rotation, Transform? parent, float lifetime)
    {
        SceneObject copy;
        if (parent != null)
        {
            copy = world.Copy(template, parent);
            copy.Transform.SetPositionAndRotation(position, rotation);
        }
        else copy = world.Copy(template, position, rotation);
        SetLifetime(copy, lifetime);
        var kept = false;
        var reusable = new List<IReusableEffect>();
        copy.GetComponentsInChildren(reusable, includeInactive: true);
        foreach (var r in reusable)
        {
            r.KeepForReuse();
            kept = true;
        }
        if (kept)
        {
            if (!copies.TryGetValue(template, out var list))
            {
                ForgetRemovedTemplates();
                copies[template] = list = new List<SceneObject>();
            }
            list.Add(copy);
        }
        return copy;
    }

    /// <summary>A scene change removes the templates with their copies: their entries go when a new template comes.</summary>
    private void ForgetRemovedTemplates()
    {
        List<SceneObject>? gone = null;
        foreach (var template in copies.Keys)
            if (template.IsRemoved) (gone ??= new List<SceneObject>()).Add(template);
        if (gone == null) return;
        foreach (var template in gone) copies.Remove(template);
    }

    private static void SetLifetime(SceneObject copy, float lifetime)
    {
        if (lifetime > 0f && copy.GetComponent<TimedEffect>() is { } timed) timed.lifetime = lifetime;
    }
}
