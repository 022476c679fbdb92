using System.Numerics;

namespace Shadeborn.Engine;

/// <summary>A node of the scene graph: a name, a tag, a collision layer, a transform and components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    // This object and every ancestor switched on; kept up to date on SetActive and re-parenting, so asking
    // whether an object is active reads flags instead of walking up its parents.
    private bool activeChain = true;
    private string tag = "Untagged";
    private bool survivesLoads;

    internal SceneObject(World world, string name, bool isTemplate)
    {
        World = world;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        Id = world.NextObjectId();
    }

    public World World { get; }
    public int Id { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public int Layer { get; set; }

    /// <summary>True for designer templates: they sit outside the scene and run no callbacks.</summary>
    public bool IsTemplate { get; private set; }

    /// <summary>True once removal has happened; a removed object stands for "none".</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>True between a removal request and the end of the frame that carries it out.</summary>
    public bool IsRemovalPending { get; internal set; }

    /// <summary>A copy a <see cref="CopyPool"/> keeps: removing what it hangs under hands it back switched off instead.</summary>
    internal bool KeptByPool { get; set; }

    /// <summary>Scene the object belongs to (the scene index at creation); survivors keep theirs.</summary>
    public int SceneIndex { get; internal set; }

    /// <summary>Set while a scene is being built; activation waits for the build to finish.</summary>
    internal bool PendingSceneActivation { get; set; }

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            var old = tag;
            tag = value ?? "Untagged";
            World.OnTagChanged(this, old);
        }
    }

    public bool CompareTag(string t) => tag == t;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            return activeChain && !IsTemplate && !IsRemoved && !PendingSceneActivation;
        }
    }

    /// <summary>Brings <see cref="activeChain"/> up to date here and below, stopping where it does not change.</summary>
    private void RefreshActiveChain()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && (parent == null || parent.SceneObject.activeChain);
        if (now == activeChain) return;
        activeChain = now;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActiveChain();
    }

    /// <summary>Keeps the object (with its children) through scene loads.</summary>
    public bool SurvivesSceneLoads
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent) if (t.SceneObject.survivesLoads) return true;
            return false;
        }
    }

    public void KeepAcrossSceneLoads()
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        survivesLoads = true;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        RefreshActiveChain();
        bool now = ActiveInHierarchy;
        if (was != now) World.OnHierarchyActiveChanged(this, now);
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Adds a component; outside a scene build its creation and enable callbacks run inside this call.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        World.AttachComponent(this, c);
        return c;
    }

    /// <summary>Adds a component and lets the caller set fields before its creation callback runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        configure(c);
        World.AttachComponent(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsRemoved) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsRemoved) results.Add(t);
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>This object first, then its descendants depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        // Indexed: enumerating the read-only list would box its enumerator on every call.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!includeInactive && !child.SceneObject.activeSelf) continue;
            var r = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        // Indexed: enumerating the read-only list would box its enumerator on every call.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    internal void OnParentChanged()
    {
        RefreshActiveChain();
        World.OnParentChanged(this);
    }

    internal void MarkNotTemplate() => IsTemplate = false;

    public override string ToString() => Name;
}

public static class SceneObjectExtensions
{
    /// <summary>True when the reference names a live object (not null and not removed).</summary>
    public static bool Exists(this SceneObject? o) => o != null && !o.IsRemoved;
    public static bool Exists(this Component? c) => c != null && !c.IsRemoved && !c.SceneObject.IsRemoved;
}
