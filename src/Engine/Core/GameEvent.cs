namespace Shadeborn.Engine;

/// <summary>
/// A designer event: the calls wired in the scene data, run in list order, followed by the
/// listeners that code adds at run time.
/// </summary>
public sealed class GameEvent
{
    private readonly List<Action> calls = new();
    private readonly List<Action> listeners = new();

    public GameEvent() { }
    public GameEvent(params Action[] designerCalls) { calls.AddRange(designerCalls); }

    public int CallCount => calls.Count + listeners.Count;

    /// <summary>A call set up by the scene's designer.</summary>
    public GameEvent AddCall(Action call) { calls.Add(call); return this; }

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // Indexed so a call that adds a listener does not break the walk.
        for (int i = 0; i < calls.Count; i++) calls[i]();
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }

    /// <summary>Copies the wired calls; used when a template is copied.</summary>
    internal GameEvent Clone()
    {
        var e = new GameEvent();
        e.calls.AddRange(calls);
        e.listeners.AddRange(listeners);
        return e;
    }
}
