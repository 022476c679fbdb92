using System.Numerics;

namespace Shadeborn.Engine;

public sealed partial class World
{
    private readonly List<SceneObject> objects = new();
    private readonly Dictionary<string, List<SceneObject>> tagIndex = new();
    private readonly List<Component> allComponents = new();
    private readonly List<Component> frameList = new();
    private readonly List<Component> physicsList = new();
    private readonly List<Component> lateList = new();
    private readonly List<Component> focusList = new();
    private readonly List<Component> pauseList = new();
    private readonly List<Component> pendingAdds = new();
    private readonly List<Component> startQueue = new();
    private readonly List<SceneObject> removeQueue = new();
    private readonly List<(double time, SceneObject obj)> delayedRemovals = new();
    private readonly List<Component> componentRemoveQueue = new();
    /// <summary>Pooled copies found under an object being removed, handed back before it goes.</summary>
    private readonly List<SceneObject> keptBelow = new();
    private int removedComponentsSinceCompact;
    /// <summary>
    /// Removed entries the lists may hold before they are swept. Every walk skips removed entries, so
    /// sweeping the island's thousands of objects once per this many removals, rather than on every
    /// frame that removes a spark, keeps a removal's cost to its own subtree.
    /// </summary>
    private const int SweepAfterRemovals = 512;
    /// <summary>Callback lists being walked right now; they are not compacted or extended meanwhile.</summary>
    private int walkDepth;
    /// <summary>Rounds of teardown when removal callbacks keep making objects of the scene being left.</summary>
    private const int MaxTeardownPasses = 8;

    /// <summary>Objects created while a scene build step runs; activated together when it ends.</summary>
    internal List<SceneObject>? buildingObjects;
    internal int buildingSceneIndex;

    public int ObjectCount => LiveObjects.Count;
    public int ComponentCount
    {
        get
        {
            if (componentsStale) { allComponents.RemoveAll(static c => c.IsRemoved); componentsStale = false; }
            return allComponents.Count;
        }
    }
    /// <summary>The scene's objects in creation order; removed ones are gone from it.</summary>
    public IReadOnlyList<SceneObject> Objects => LiveObjects;

    private List<SceneObject> LiveObjects
    {
        get
        {
            if (objectsStale) { objects.RemoveAll(static o => o.IsRemoved); objectsStale = false; }
            return objects;
        }
    }

    /// <summary>Removed entries wait in these lists for the next sweep; asking for them sweeps at once.</summary>
    private bool objectsStale, componentsStale;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, isTemplate: false);
        o.SceneIndex = buildingObjects != null ? buildingSceneIndex : Scenes.CurrentIndex;
        if (buildingObjects != null)
        {
            o.PendingSceneActivation = true;
            buildingObjects.Add(o);
        }
        objects.Add(o);
        IndexTag(o);
        if (parent != null) o.Transform.SetParent(parent, keepWorldPose: false);
        return o;
    }

    /// <summary>A designer template: kept outside the scene, copied with <see cref="Copy(SceneObject, Vector3, Quaternion)"/>.</summary>
    public SceneObject CreateTemplate(string name)
    {
        var o = new SceneObject(this, name, isTemplate: true);
        o.SceneIndex = buildingObjects != null ? buildingSceneIndex : Scenes.CurrentIndex;
        return o;
    }

    /// <summary>A child object of a template (or of any object), created in the same mode as its parent.</summary>
    public SceneObject CreateChild(SceneObject parent, string name)
    {
        if (!parent.IsTemplate) return CreateObject(name, parent.Transform);
        var o = new SceneObject(this, name, isTemplate: true);
        o.SceneIndex = parent.SceneIndex;
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o;
    }

    internal void AttachComponent(SceneObject o, Component c)
    {
        if (o.IsRemoved) throw new InvalidOperationException($"Cannot add a component to the removed object {o.Name}.");
        c.SceneObject = o;
        c.CreationIndex = ++nextCreationIndex;
        o.components.Add(c);
        if (o.IsTemplate) return;
        Register(c);
        if (o.ActiveInHierarchy) Activate(c);
    }

    private void Register(Component c)
    {
        allComponents.Add(c);
        var cb = ComponentCallbacks.Of(c.GetType());
        if ((cb & (Callbacks.Frame | Callbacks.PhysicsStep | Callbacks.LateFrame)) != 0) pendingAdds.Add(c);
        if ((cb & Callbacks.Focus) != 0) focusList.Add(c);
        if ((cb & Callbacks.Pause) != 0) pauseList.Add(c);
    }

    private void ApplyPendingAdds()
    {
        // A scene loaded by a callback lands here mid-walk; the next safe point applies it.
        if (walkDepth > 0) return;
        if (pendingAdds.Count > 0)
        {
            for (int i = 0; i < pendingAdds.Count; i++)
            {
                var c = pendingAdds[i];
                if (c.IsRemoved) continue;
                var cb = ComponentCallbacks.Of(c.GetType());
                if ((cb & Callbacks.Frame) != 0) frameList.Add(c);
                if ((cb & Callbacks.PhysicsStep) != 0) physicsList.Add(c);
                if ((cb & Callbacks.LateFrame) != 0) lateList.Add(c);
            }
            pendingAdds.Clear();
        }
        SweepRemoved(force: false);
    }

    private void NoteRemoved()
    {
        removedComponentsSinceCompact++;
        objectsStale = componentsStale = true;
    }

    /// <summary>Drops removed entries from every list once enough have gathered (or at once when forced), outside a walk.</summary>
    private void SweepRemoved(bool force)
    {
        if (removedComponentsSinceCompact == 0 || walkDepth > 0) return;
        if (!force && removedComponentsSinceCompact < SweepAfterRemovals) return;
        frameList.RemoveAll(static c => c.IsRemoved);
        physicsList.RemoveAll(static c => c.IsRemoved);
        lateList.RemoveAll(static c => c.IsRemoved);
        focusList.RemoveAll(static c => c.IsRemoved);
        pauseList.RemoveAll(static c => c.IsRemoved);
        allComponents.RemoveAll(static c => c.IsRemoved);
        objects.RemoveAll(static o => o.IsRemoved);
        foreach (var list in tagIndex.Values) list.RemoveAll(static o => o.IsRemoved);
        removedComponentsSinceCompact = 0;
        objectsStale = componentsStale = false;
    }

    /// <summary>Creation (once) and enable callbacks of a component that has become active.</summary>
    private void Activate(Component c)
    {
        if (!c.created)
        {
            c.created = true;
            Call(c, CallbackKind.OnCreate);
            if (c.IsRemoved || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.enableNotified)
        {
            c.enableNotified = true;
            Call(c, CallbackKind.OnEnable);
            QueueStart(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (c.enableNotified)
        {
            c.enableNotified = false;
            Call(c, CallbackKind.OnDisable);
        }
        c.StopAllRoutines();
    }

    private void QueueStart(Component c)
    {
        if (c.started || c.inStartQueue) return;
        c.inStartQueue = true;
        startQueue.Add(c);
    }

    private void RunPendingStarts()
    {
        if (startQueue.Count == 0) return;
        // Starts may create more objects; those wait for the next pass.
        int n = startQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var c = startQueue[i];
            c.inStartQueue = false;
            if (c.started || c.IsRemoved) continue;
            if (!c.IsActiveAndEnabled) continue;
            c.started = true;
            Call(c, CallbackKind.OnStart);
        }
        startQueue.RemoveRange(0, n);
    }

    private void InvokeList(List<Component> list, CallbackKind which)
    {
        walkDepth++;
        try
        {
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (c.started && c.IsActiveAndEnabled) Call(c, which);
            }
        }
        finally { walkDepth--; }
    }

    private void NotifyAll(List<Component> list, CallbackKind which, bool value)
    {
        ApplyPendingAdds();
        walkDepth++;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.IsActiveAndEnabled) continue;
                try
                {
                    if (which == CallbackKind.OnFocusChanged) c.OnFocusChanged(value);
                    else c.OnPauseChanged(value);
                }
                catch (Exception e) when (Absorb(c, which, e)) { }
            }
        }
        finally { walkDepth--; }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.IsRemoved || !c.created || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            if (!c.enableNotified) { c.enableNotified = true; Call(c, CallbackKind.OnEnable); QueueStart(c); }
        }
        else if (c.enableNotified)
        {
            c.enableNotified = false;
            Call(c, CallbackKind.OnDisable);
        }
    }

    internal void OnHierarchyActiveChanged(SceneObject root, bool nowActive)
    {
        if (root.IsTemplate) return;
        if (nowActive) ActivateTree(root); else DeactivateTree(root);
    }

    private void ActivateTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        // Indexed: a callback may add components or children.
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (!c.IsRemoved) Activate(c);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) ActivateTree(children[i].SceneObject);
    }

    private void DeactivateTree(SceneObject o)
    {
        for (int i = 0; i < o.components.Count; i++) Deactivate(o.components[i]);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf) DeactivateTree(children[i].SceneObject);
    }

    internal void OnParentChanged(SceneObject o)
    {
        // Moving under an inactive parent switches the subtree off, and back on when moved out.
        if (o.IsTemplate || o.IsRemoved) return;
        if (o.ActiveInHierarchy) ActivateTree(o);
        else DeactivateTree(o);
    }

    internal void OnTagChanged(SceneObject o, string oldTag)
    {
        // Removed objects have left the index for good (the dead are retagged before removal).
        if (o.IsTemplate || o.IsRemoved) return;
        if (tagIndex.TryGetValue(oldTag, out var list)) list.Remove(o);
        IndexTag(o);
    }

    private void IndexTag(SceneObject o)
    {
        if (!tagIndex.TryGetValue(o.Tag, out var list)) tagIndex[o.Tag] = list = new List<SceneObject>();
        list.Add(o);
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!tagIndex.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++) if (!list[i].IsRemoved && list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        if (!tagIndex.TryGetValue(tag, out var list)) return;
        for (int i = 0; i < list.Count; i++) if (!list[i].IsRemoved && list[i].ActiveInHierarchy) results.Add(list[i]);
    }

    /// <summary>
    /// As <see cref="FindAllWithTag(string, List{SceneObject})"/>, adding no more than <paramref name="limit"/>
    /// objects (a list with that much room never grows); false when there were more.
    /// </summary>
    public bool FindAllWithTag(string tag, List<SceneObject> results, int limit)
    {
        if (!tagIndex.TryGetValue(tag, out var list)) return true;
        int added = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsRemoved || !list[i].ActiveInHierarchy) continue;
            if (added++ == limit) return false;
            results.Add(list[i]);
        }
        return true;
    }

    /// <summary>The first active object with the name, or null.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Name == name && !o.IsRemoved && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>The scene's first active component of a type (in creation order), or null.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < allComponents.Count; i++)
        {
            var c = allComponents[i];
            if (c is T t && !c.IsRemoved && (includeInactive || c.IsActiveAndEnabled)) return t;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < allComponents.Count; i++)
        {
            var c = allComponents[i];
            if (c is T t && !c.IsRemoved && (includeInactive || c.IsActiveAndEnabled)) results.Add(t);
        }
    }

    /// <summary>Removes the object and its children at the end of this frame.</summary>
    public void Remove(SceneObject? o)
    {
        if (o == null || o.IsRemoved || o.IsRemovalPending) return;
        if (o.IsTemplate) { o.IsRemoved = true; return; }
        o.IsRemovalPending = true;
        removeQueue.Add(o);
    }

    /// <summary>Removes the object after <paramref name="delaySeconds"/> of game time.</summary>
    public void Remove(SceneObject? o, float delaySeconds)
    {
        if (o == null || o.IsRemoved) return;
        if (delaySeconds <= 0f) { Remove(o); return; }
        delayedRemovals.Add((GameTime + delaySeconds, o));
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Remove(Component? c)
    {
        if (c == null || c.IsRemoved) return;
        componentRemoveQueue.Add(c);
    }

    private void ProcessRemovals()
    {
        for (int i = delayedRemovals.Count - 1; i >= 0; i--)
        {
            var (t, o) = delayedRemovals[i];
            if (o.IsRemoved) { delayedRemovals.RemoveAt(i); continue; }
            if (GameTime + 1e-9 >= t)
            {
                delayedRemovals.RemoveAt(i);
                Remove(o);
            }
        }
        for (int i = 0; i < componentRemoveQueue.Count; i++)
        {
            var c = componentRemoveQueue[i];
            if (c.IsRemoved) continue;
            RemoveComponentNow(c);
            c.SceneObject.components.Remove(c);
        }
        componentRemoveQueue.Clear();
        // Indexed: OnRemove callbacks may queue more removals, which happen in this same pass.
        for (int i = 0; i < removeQueue.Count; i++)
        {
            var o = removeQueue[i];
            if (o.IsRemoved) continue;
            ReleaseKeptCopies(o);
            RemoveNow(o);
        }
        removeQueue.Clear();
    }

    private void RemoveComponentNow(Component c)
    {
        if (c.IsRemoved) return;
        if (c.SceneObject.ActiveInHierarchy) Deactivate(c);
        else c.StopAllRoutines();
        bool wasCreated = c.created;
        c.IsRemoved = true;
        NoteRemoved();
        if (wasCreated) Call(c, CallbackKind.OnRemove);
    }

    /// <summary>
    /// Pooled copies hung under <paramref name="o"/> (an arrow stuck in a creature, a glow on it) are
    /// switched off and unhooked rather than removed with it, so the pool does not copy them afresh.
    /// Switched off first, so they run no callbacks under a parent that is already off.
    /// </summary>
    private void ReleaseKeptCopies(SceneObject o)
    {
        FindKeptBelow(o.Transform);
        for (int i = 0; i < keptBelow.Count; i++)
        {
            var copy = keptBelow[i];
            copy.SetActive(false);
            copy.Transform.SetParent(null, keepWorldPose: true);
        }
        keptBelow.Clear();
    }

    private void FindKeptBelow(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].SceneObject;
            if (c.IsRemoved) continue;
            if (c.KeptByPool && !c.IsRemovalPending) keptBelow.Add(c);
            else FindKeptBelow(c.Transform);
        }
    }

    /// <summary>Removes an object and its subtree immediately (scene loads and world end use this).</summary>
    internal void RemoveNow(SceneObject o)
    {
        if (o.IsRemoved) return;
        if (o.ActiveInHierarchy) DeactivateTree(o);
        RemoveSubtree(o);
        o.Transform.Parent?.DetachChild(o.Transform);
    }

    private void RemoveSubtree(SceneObject o)
    {
        var children = o.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) RemoveSubtree(children[i].SceneObject);
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (c.IsRemoved) continue;
            c.StopAllRoutines();
            c.IsRemoved = true;
            NoteRemoved();
            if (c.created && !o.IsTemplate) Call(c, CallbackKind.OnRemove);
        }
        o.IsRemoved = true;
        o.IsRemovalPending = false;
        // Its tag list keeps it until the next sweep: lookups by tag pass over removed objects.
        NoteRemoved();
    }

    /// <summary>Activates the objects a scene build made, in creation order.</summary>
    internal void ActivateBuiltObjects(List<SceneObject> built)
    {
        foreach (var o in built) o.PendingSceneActivation = false;
        foreach (var o in built)
        {
            if (o.IsRemoved || !o.ActiveInHierarchy) continue;
            for (int i = 0; i < o.components.Count; i++)
                if (!o.components[i].IsRemoved) Activate(o.components[i]);
        }
    }

    /// <summary>Ends every object of the scene but the survivors (scene loads).</summary>
    internal void RemoveSceneObjects(HashSet<SceneObject>? keep) => TearDown(keep, keepSurvivors: true);

    /// <summary>
    /// Removes every root object but the kept ones. Removal callbacks may make new objects (a death
    /// effect, a replacement singleton); those belong to what is being torn down and go too, in
    /// further rounds, unless they were made to survive.
    /// </summary>
    private void TearDown(HashSet<SceneObject>? keep, bool keepSurvivors)
    {
        var snapshot = new List<SceneObject>();
        for (int pass = 0; ; pass++)
        {
            snapshot.Clear();
            foreach (var o in objects)
            {
                if (o.IsRemoved || o.Transform.Parent != null) continue;
                if (keepSurvivors && o.SurvivesSceneLoads) continue;
                if (keep != null && keep.Contains(o)) continue;
                snapshot.Add(o);
            }
            if (snapshot.Count == 0) break;
            if (pass == MaxTeardownPasses)
            {
                Log.Write($"Removal callbacks kept making objects ({snapshot[0].Name} among them); {snapshot.Count} were left in place.");
                break;
            }
            foreach (var o in snapshot) if (!o.IsRemoved) RemoveNow(o);
        }
        // The removal queue is left alone: it may be mid-walk, and it skips removed objects itself.
        delayedRemovals.RemoveAll(static d => d.obj.IsRemoved);
        ApplyPendingAdds();
        SweepRemoved(force: true);
    }
}
