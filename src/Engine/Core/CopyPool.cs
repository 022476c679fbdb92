using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shadeborn.Engine;

/// <summary>
/// Copies of short-lived templates (blows' sparks, arrows, spells, their effects) kept switched off for
/// reuse, one pool per world. A crowd fight or a run of casts would otherwise make a new copy each time.
/// A copy is kept when it carries an <see cref="IReusable"/> component, on its root or below; it is free
/// again once its root has switched itself off. A kept copy outlives what it hangs under: removing that
/// switches the copy off and unhooks it, free for the next take. Other templates are copied as usual.
/// </summary>
public sealed class CopyPool
{
    private static readonly ConditionalWeakTable<World, CopyPool> perWorld = new();

    private readonly World world;
    private readonly Dictionary<SceneObject, List<SceneObject>> copies = new();
    private readonly List<IReusable> reusable = new();
    private readonly List<SceneObject> goneTemplates = new();
    private SceneObject? holder;

    private CopyPool(World world) => this.world = world;

    /// <summary>The world's pool.</summary>
    public static CopyPool Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!perWorld.TryGetValue(world, out var pool))
        {
            pool = new CopyPool(world);
            perWorld.Add(world, pool);
        }
        return pool;
    }

    /// <summary>
    /// A copy of <paramref name="template"/> at a world pose, under <paramref name="parent"/> when given.
    /// A copy the pool cannot keep is removed after <paramref name="removeUnkeptAfter"/> seconds of game
    /// time, as a one-off copy would be; by default it is left to remove itself.
    /// </summary>
    public SceneObject Take(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null,
        float removeUnkeptAfter = float.PositiveInfinity)
    {
        var list = CopiesOf(template);
        var copy = FreeCopy(list);
        if (copy != null)
        {
            copy.Transform.SetParent(parent, keepWorldPose: false);
            copy.Transform.SetPositionAndRotation(position, rotation);
            copy.SetActive(true);
            return copy;
        }
        if (parent != null)
        {
            copy = world.Copy(template, parent);
            copy.Transform.SetPositionAndRotation(position, rotation);
        }
        else copy = world.Copy(template, position, rotation);
        return Kept(copy, list, removeUnkeptAfter);
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/> at the template's own local pose.</summary>
    public SceneObject TakeUnder(SceneObject template, Transform parent, float removeUnkeptAfter = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var list = CopiesOf(template);
        var copy = FreeCopy(list);
        if (copy != null)
        {
            copy.Transform.SetParent(parent, keepWorldPose: false);
            copy.Transform.LocalPosition = template.Transform.LocalPosition;
            copy.Transform.LocalRotation = template.Transform.LocalRotation;
            copy.SetActive(true);
            return copy;
        }
        return Kept(world.Copy(template, parent), list, removeUnkeptAfter);
    }

    /// <summary>Whether <paramref name="copy"/> is one of the copies kept for <paramref name="template"/>.</summary>
    public bool IsKept(SceneObject template, SceneObject copy) =>
        copies.TryGetValue(template, out var list) && list.Contains(copy);

    /// <summary>
    /// Makes up to <paramref name="count"/> copies of a reusable template ahead, switched off, so the first
    /// crowded moments find them ready. They are made under a switched-off holder, so none of them runs a
    /// callback (a smash would throw back, a spark would show) before it is taken. A template that cannot
    /// be reused gets none.
    /// </summary>
    public void Prewarm(SceneObject template, int count)
    {
        var list = CopiesOf(template);
        if (!holder.Exists())
        {
            holder = world.CreateObject("Copies made ahead");
            holder!.SetActive(false);
        }
        while (list.Count < count)
        {
            var copy = world.Copy(template, holder!.Transform);
            if (!Keep(copy, list))
            {
                world.Remove(copy);
                return;
            }
            copy.SetActive(false);
            copy.Transform.SetParent(null, keepWorldPose: false);
        }
    }

    private List<SceneObject> CopiesOf(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (copies.TryGetValue(template, out var list)) return list;
        ForgetRemovedTemplates();
        copies[template] = list = new List<SceneObject>();
        return list;
    }

    /// <summary>A switched-off copy, newest first; copies that have gone (a scene change, the removal of what one hung under) are dropped.</summary>
    private static SceneObject? FreeCopy(List<SceneObject> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.IsRemoved || c.IsRemovalPending) { list.RemoveAt(i); continue; }
            if (!c.ActiveSelf) return c;
        }
        return null;
    }

    private SceneObject Kept(SceneObject copy, List<SceneObject> list, float removeUnkeptAfter)
    {
        if (!Keep(copy, list) && float.IsFinite(removeUnkeptAfter)) world.Remove(copy, removeUnkeptAfter);
        return copy;
    }

    /// <summary>Tells the copy's reusable components to switch it off at their end and keeps it; false when it has none.</summary>
    private bool Keep(SceneObject copy, List<SceneObject> list)
    {
        reusable.Clear();
        copy.GetComponentsInChildren(reusable, includeInactive: true);
        bool kept = reusable.Count > 0;
        for (int i = 0; i < reusable.Count; i++) reusable[i].KeepForReuse();
        reusable.Clear();
        if (!kept) return false;
        copy.KeptByPool = true;
        list.Add(copy);
        return true;
    }

    /// <summary>A scene change removes templates with their copies: their entries go when a new template comes.</summary>
    private void ForgetRemovedTemplates()
    {
        foreach (var template in copies.Keys)
            if (template.IsRemoved) goneTemplates.Add(template);
        for (int i = 0; i < goneTemplates.Count; i++) copies.Remove(goneTemplates[i]);
        goneTemplates.Clear();
    }
}
