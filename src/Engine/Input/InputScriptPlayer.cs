using Shadeborn.Engine.UI;

namespace Shadeborn.Engine.Input;

/// <summary>
/// Plays an input script into a world's input state: each frame, every event whose time has come
/// (by the world's real clock, so a script also runs while the game clock is stopped) is fed, in
/// order. A click presses the named widget on one frame and releases it over itself on the next.
/// </summary>
public sealed class InputScriptPlayer : IDisposable
{
    private readonly World world;
    private readonly InputScript script;
    private readonly HashSet<string> reportedNames = new(StringComparer.Ordinal);
    private readonly Action<InputState> onFeeding;
    private int next;
    private bool attached;

    public InputScriptPlayer(World world, InputScript script)
    {
        this.world = world;
        this.script = script;
        onFeeding = _ => Apply(world.RealTime);
    }

    /// <summary>Plays from now on at the start of every frame of the world.</summary>
    public InputScriptPlayer Attach()
    {
        if (!attached) world.Input.Feeding += onFeeding;
        attached = true;
        return this;
    }

    public bool Finished => next >= script.Events.Count;

    /// <summary>Feeds every event due at <paramref name="realTime"/> seconds not fed yet.</summary>
    public void Apply(double realTime)
    {
        var events = script.Events;
        var input = world.Input;
        while (next < events.Count && events[next].Time <= realTime + 1e-9)
        {
            var e = events[next++];
            switch (e.Action)
            {
                case InputScriptAction.Key: input.SetKey(e.Key, e.Down); break;
                case InputScriptAction.Stick: input.SetStick(e.Value.X, e.Value.Y); break;
                case InputScriptAction.Wheel: input.AddScroll(e.Wheel); break;
                case InputScriptAction.Pointer:
                    if (e.Pointer == PointerAction.Down) input.SetPointer(e.PointerId, e.Value.X, e.Value.Y, true);
                    else if (e.Pointer == PointerAction.Move) input.MovePointer(e.PointerId, e.Value.X, e.Value.Y);
                    else if (e.HasPosition) input.SetPointer(e.PointerId, e.Value.X, e.Value.Y, false);
                    else input.ReleasePointer(e.PointerId);
                    break;
                case InputScriptAction.Click: Click(e.Target!, e.Time); break;
            }
        }
    }

    private void Click(string name, double t)
    {
        var result = world.Ui.QueueClick(name);
        if (result == ClickResult.Queued || !reportedNames.Add(name)) return;
        Log.Write(result == ClickResult.Hidden
            ? $"Input script: cannot click \"{name}\" at t={t}: it is switched off"
            : $"Input script: cannot click \"{name}\" at t={t}: no widget has that name");
    }

    public void Dispose()
    {
        if (attached) world.Input.Feeding -= onFeeding;
        attached = false;
    }
}
