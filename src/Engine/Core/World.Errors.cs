namespace Shadeborn.Engine;

/// <summary>What the world does when a component's callback throws.</summary>
public enum CallbackErrorPolicy
{
    /// <summary>Log it with the component's name and carry on with the frame (the game's setting).</summary>
    LogAndContinue,
    /// <summary>Let it propagate out of the call that ran the callback (the test suite's setting).</summary>
    Rethrow,
}

/// <summary>The callbacks the world reports failures of, for the log line.</summary>
public enum CallbackKind
{
    OnCreate, OnEnable, OnDisable, OnStart, OnFrame, OnPhysicsStep, OnLateFrame, OnRemove,
    OnFocusChanged, OnPauseChanged, Routine, Contact, Trigger, AnimationEvent, UiEvent,
}

public sealed partial class World
{
    /// <summary>Policy of worlds made from now on. The game keeps <see cref="CallbackErrorPolicy.LogAndContinue"/>.</summary>
    public static CallbackErrorPolicy DefaultCallbackErrorPolicy { get; set; } = CallbackErrorPolicy.LogAndContinue;

    /// <summary>
    /// A game component that throws must not end the game: its failure is logged with the
    /// component's type and object, and the frame carries on with the next callback. A component
    /// that keeps failing in the same callback is logged once; every failure is counted.
    /// </summary>
    public CallbackErrorPolicy CallbackErrors { get; set; } = DefaultCallbackErrorPolicy;

    /// <summary>Callback failures so far, logged or not.</summary>
    public int CallbackErrorCount { get; private set; }

    public Exception? LastCallbackError { get; private set; }

    /// <summary>
    /// Records a failure of <paramref name="c"/>'s callback. True when it has been dealt with (logged);
    /// false when the caller must let it propagate. Usable as an exception filter.
    /// </summary>
    internal bool Absorb(Component? c, CallbackKind kind, Exception e)
    {
        CallbackErrorCount++;
        LastCallbackError = e;
        if (CallbackErrors == CallbackErrorPolicy.Rethrow) return false;
        uint bit = 1u << (int)kind;
        if (c == null || (c.loggedFailures & bit) == 0)
        {
            if (c != null) c.loggedFailures |= bit;
            string who = c == null ? "an engine callback" : $"{c.GetType().Name} on '{c.SceneObject?.Name}'";
            Log.Write($"{who} failed in {kind}: {e}");
        }
        return true;
    }

    /// <summary>Runs one lifecycle or frame callback of a component under the error policy.</summary>
    internal void Call(Component c, CallbackKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.OnCreate: c.OnCreate(); break;
                case CallbackKind.OnEnable: c.OnEnable(); break;
                case CallbackKind.OnDisable: c.OnDisable(); break;
                case CallbackKind.OnStart: c.OnStart(); break;
                case CallbackKind.OnFrame: c.OnFrame(); break;
                case CallbackKind.OnPhysicsStep: c.OnPhysicsStep(); break;
                case CallbackKind.OnLateFrame: c.OnLateFrame(); break;
                case CallbackKind.OnRemove: c.OnRemove(); break;
                default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a parameterless callback.");
            }
        }
        catch (Exception e) when (Absorb(c, kind, e)) { }
    }
}
