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
    private readonly List<IReusableEffect> reusable = new();

    /// <summary>Shows the template at a position, reusing a copy that has finished.</summary>
    public static SceneObject Show(World world, SceneObject template, Vector3 position) =>
        Of(world).Take(world, template, position, null);

    /// <summary>
    /// As <see cref="Show(World, SceneObject, Vector3)"/>; a copy that cannot be reused is removed
    /// after <paramref name="removeAfter"/> seconds, as a one-off copy would be.
    /// </summary>
    public static SceneObject Show(World world, SceneObject template, Vector3 position, float removeAfter)
    {
        var pool = Of(world);
        var shown = pool.Take(world, template, position, null);
        if (!pool.IsKept(template, shown)) world.Remove(shown, removeAfter);
        return shown;
    }

    /// <summary>Shows the template under a parent at the template's local pose, reusing a copy that has finished.</summary>
    public static SceneObject Show(World world, SceneObject template, Transform parent) =>
        Of(world).Take(world, template, Vector3.Zero, parent);

    /// <summary>
    /// Makes up to <paramref name="count"/> copies of a reusable template ahead, switched off, so the
    /// first crowded moments of a fight find them ready. They are made under a switched-off holder, so
    /// none of them runs a callback (a smash would throw back, a spark would show) before it is shown.
    /// A template that cannot be reused gets none.
    /// </summary>
    public static void Prewarm(World world, SceneObject template, int count)
    {
        var pool = Of(world);
        if (!pool.copies.TryGetValue(template, out var list)) pool.copies[template] = list = new List<SceneObject>(count);
        if (!pool.holder.Exists())
        {
            pool.holder = world.CreateObject("Effects made ahead");
            pool.holder!.SetActive(false);
        }
        while (list.Count < count)
        {
            var copy = world.Copy(template, pool.holder!.Transform);
            if (!pool.Keep(copy, list))
            {
                world.Remove(copy);
                return;
            }
            copy.SetActive(false);
            copy.Transform.SetParent(null, keepWorldPose: false);
        }
    }

    private SceneObject? holder;

    private static EffectPool Of(World world)
    {
        if (!perWorld.TryGetValue(world, out var pool))
        {
            pool = new EffectPool();
            perWorld.Add(world, pool);
        }
        return pool;
    }

    private bool IsKept(SceneObject template, SceneObject copy) =>
        copies.TryGetValue(template, out var list) && list.Contains(copy);

    private SceneObject Take(World world, SceneObject template, Vector3 position, Transform? parent)
    {
        if (!copies.TryGetValue(template, out var list)) copies[template] = list = new List<SceneObject>();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            // A scene change removes the copies with everything else.
            if (c.IsRemoved) { list.RemoveAt(i); continue; }
            if (c.ActiveSelf) continue;
            if (parent != null)
            {
                c.Transform.SetParent(parent, keepWorldPose: false);
                c.Transform.LocalPosition = template.Transform.LocalPosition;
                c.Transform.LocalRotation = template.Transform.LocalRotation;
            }
            else
            {
                c.Transform.SetParent(null, keepWorldPose: false);
                c.Transform.Position = position;
                c.Transform.Rotation = Quaternion.Identity;
            }
            c.SetActive(true);
            return c;
        }
        var copy = parent != null ? world.Copy(template, parent) : world.Copy(template, position, Quaternion.Identity);
        Keep(copy, list);
        return copy;
    }

    /// <summary>Tells the copy's reusable effects to switch off at their end and keeps it; false when it has none.</summary>
    private bool Keep(SceneObject copy, List<SceneObject> list)
    {
        reusable.Clear();
        copy.GetComponents(reusable);
        bool kept = reusable.Count > 0;
        if (kept)
        {
            for (int i = 0; i < reusable.Count; i++) reusable[i].KeepForReuse();
            list.Add(copy);
        }
        reusable.Clear();
        return kept;
    }
}
