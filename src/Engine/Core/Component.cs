using Shadeborn.Engine.Physics;
using System.Collections;

namespace Shadeborn.Engine;

/// <summary>
/// Game behaviour attached to a scene object. Override the callbacks you need; the world only
/// calls the frame, physics-step and late callbacks of types that override them.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal List<Routine>? routines;
    internal bool created;
    internal bool started;
    internal bool enableNotified;
    internal bool inStartQueue;
    /// <summary>Callbacks whose failure has been logged already (one bit per <see cref="CallbackKind"/>).</summary>
    internal uint loggedFailures;

    private Callbacks? callbacks;
    /// <summary>The callbacks this component's type overrides (looked up once per component).</summary>
    internal Callbacks Callbacks => callbacks ??= ComponentCallbacks.Of(GetType());

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool IsRemoved { get; internal set; }

    /// <summary>Order of creation, world-wide; frame callbacks run in this order.</summary>
    public long CreationIndex { get; internal set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // Before attachment (inside AddComponent's configure step) there is nothing to notify yet.
            if (SceneObject != null) World.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsRemoved && SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Between its enable and disable callbacks. Unlike <see cref="IsActiveAndEnabled"/> this is
    /// already false while an object being removed is torn down, so no report reaches a component
    /// after its disable callback.
    /// </summary>
    internal bool IsLive => enableNotified && !IsRemoved;

    // Lifecycle callbacks.
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Once, before the first frame callback.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnRemove() { }

    // Contacts, reported by the physics world.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnContactEnter(Contact contact) { }
    protected internal virtual void OnContactStay(Contact contact) { }
    protected internal virtual void OnContactExit(Contact contact) { }

    // Application notices.
    protected internal virtual void OnFocusChanged(bool hasFocus) { }
    protected internal virtual void OnPauseChanged(bool paused) { }

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (routines == null) return;
        for (int i = 0; i < routines.Count; i++) routines[i].Stop();
        routines.Clear();
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Shallow copy used when a template is copied; the world remaps references afterwards.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.routines = null;
        c.created = false;
        c.started = false;
        c.enableNotified = false;
        c.inStartQueue = false;
        c.loggedFailures = 0;
        c.IsRemoved = false;
        return c;
    }

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
