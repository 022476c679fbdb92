using System.Numerics;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.Navigation;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Engine.Storage;
using Shadeborn.Engine.UI;

namespace Shadeborn.Engine;

/// <summary>
/// The running game world: scene graph, clocks, routines and the engine systems, stepped one frame
/// at a time in a fixed phase order. One world is current at a time.
/// </summary>
public sealed partial class World : IDisposable
{
    public const float MaxFrameTime = 0.1f;

    [ThreadStatic] private static World? threadCurrent;
    private static World? current;

    /// <summary>The world being run. Set when a world is made; cleared when it is disposed.</summary>
    public static World? Current => threadCurrent ?? current;

    private int nextObjectId;
    private long nextCreationIndex;
    private double physicsAccumulator;
    private bool disposed;

    public World(int seed = 1)
    {
        Random = new Rng(seed);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        current = this;
        threadCurrent = this;
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Navigation = new NavigationSystem(this);
        Input = new InputState();
        Ui = new UiCanvas(this);
        Audio = new AudioSystem(this);
        Render = new RenderScene(this);
        // Headless read-backs see what the physics world sees; invisible trigger volumes are skipped.
        Render.Raycast = (Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out SceneObject? hitObject) =>
        {
            bool any = Physics.Raycast(origin, direction, maxDistance, layerMask, QueryTriggers.Ignore, out var hit);
            hitObject = any ? hit.Collider?.SceneObject : null;
            return any;
        };
        Store = KeyValueStore.InMemory();
    }

    // Clocks.
    public float ClockSpeed { get; set; } = 1f;
    public float PhysicsStep { get; set; } = 0.02f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; private set; }
    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }
    public Rng Random { get; }

    // Systems.
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public AnimationSystem Animation { get; }
    public NavigationSystem Navigation { get; }
    public InputState Input { get; }
    public UiCanvas Ui { get; }
    public AudioSystem Audio { get; }
    public RenderScene Render { get; }
    public KeyValueStore Store { get; set; }

    /// <summary>Hooks the host runs at fixed points of the frame (the desktop backend uses them).</summary>
    public event Action? FrameEnded;

    internal int NextObjectId() => ++nextObjectId;

    /// <summary>Advances one frame of <paramref name="realDeltaTime"/> seconds (clamped to 0.1 s).</summary>
    public void Step(float realDeltaTime)
    {
        if (disposed) throw new ObjectDisposedException(nameof(World));
        current = this;
        threadCurrent = this;
        float dt = Mathx.Clamp(float.IsFinite(realDeltaTime) ? realDeltaTime : 0f, 0f, MaxFrameTime);

        InFrame = true;
        ApplyPendingAdds();

        // 1. input
        UnscaledDeltaTime = dt;
        RealTime += dt;
        Input.BeginFrame(dt);
        Ui.DispatchInput(Input);

        // 2. game time
        float scaled = dt * MathF.Max(0f, ClockSpeed);
        GameTime += scaled;
        DeltaTime = scaled;
        RunPendingStarts();

        // 3. physics steps
        physicsAccumulator += scaled;
        int guard = 0;
        while (physicsAccumulator >= PhysicsStep - 1e-7 && guard++ < 50)
        {
            float step = PhysicsStep;
            physicsAccumulator -= step;
            InPhysicsStep = true;
            DeltaTime = step;
            InvokeList(physicsList, Callbacks.PhysicsStep);
            Physics.Step(step);
            InPhysicsStep = false;
            ApplyPendingAdds();
        }
        if (guard >= 50) physicsAccumulator = 0;
        DeltaTime = scaled;

        // 4. frame callbacks
        RunPendingStarts();
        InvokeList(frameList, Callbacks.Frame);

        // 5. routines
        Routines.ResumeReady();

        // 6. animation, 7. navigation
        Animation.Advance(scaled);
        Navigation.Advance(scaled);

        // 8. late frame
        InvokeList(lateList, Callbacks.LateFrame);

        Audio.Advance(dt);

        // 9. removals, scene activation, additions
        Scenes.Advance();
        ProcessRemovals();
        ApplyPendingAdds();

        FrameCount++;
        InFrame = false;
        Input.EndFrame();
        FrameEnded?.Invoke();
    }

    /// <summary>Tells every listening component that the window gained or lost focus.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        ApplyPendingAdds();
        for (int i = 0; i < focusList.Count; i++)
        {
            var c = focusList[i];
            if (c.IsActiveAndEnabled) c.OnFocusChanged(hasFocus);
        }
    }

    public void NotifyPause(bool paused)
    {
        ApplyPendingAdds();
        for (int i = 0; i < pauseList.Count; i++)
        {
            var c = pauseList[i];
            if (c.IsActiveAndEnabled) c.OnPauseChanged(paused);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        // Every object ends, survivors included, so no component or static leaks into the next world.
        var all = new List<SceneObject>(objects);
        foreach (var o in all) if (o.Transform.Parent == null && !o.IsRemoved) RemoveNow(o);
        Routines.Clear();
        Physics.Clear();
        Audio.Dispose();
        Store.Dispose();
        disposed = true;
        if (current == this) current = null;
        if (threadCurrent == this) threadCurrent = null;
    }

    public bool IsDisposed => disposed;

    // Convenience for game code.
    public SceneObject CreateObject(string name, Vector3 position) 
    {
        var o = CreateObject(name);
        o.Transform.Position = position;
        return o;
    }
}
