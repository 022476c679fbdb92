using System.Numerics;
using Shadeborn.Engine.Ads;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.App;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.Navigation;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Engine.Storage;
using Shadeborn.Engine.UI;
using Shadeborn.Engine.Web;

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
        App = new AppServices();
        Web = new WebClient(App);
        Ads = new AdNetwork(this);
    }

    // Clocks.
    /// <summary>Game clock speed: 0 stops play, 1 is normal.</summary>
    public float ClockSpeed
    {
        get => clockSpeed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(ClockSpeed), value, "The game clock speed must be a finite number, zero or more.");
            clockSpeed = value;
        }
    }
    private float clockSpeed = 1f;

    /// <summary>Length of one physics step in seconds of game time (0.02, or 0.01 while a selection window is open).</summary>
    public float PhysicsStep
    {
        get => physicsStep;
        set
        {
            if (!float.IsFinite(value) || value < MinPhysicsStep || value > MaxFrameTime)
                throw new ArgumentOutOfRangeException(nameof(PhysicsStep), value, $"The physics step must be between {MinPhysicsStep} and {MaxFrameTime} seconds.");
            physicsStep = value;
        }
    }
    private float physicsStep = 0.02f;
    public const float MinPhysicsStep = 0.001f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double GameTime { get; private set; }
    /// <summary>Seconds of real time stepped, unclamped: a slow frame counts in full here.</summary>
    public double RealTime { get; private set; }
    /// <summary>Frames whose real time was longer than <see cref="MaxFrameTime"/> and was cut to it.</summary>
    public long ClampedFrames { get; private set; }
    /// <summary>Real seconds those frames lost to the clamp (game time is that much behind real time).</summary>
    public double ClampedSeconds { get; private set; }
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
    public AppServices App { get; }
    public WebClient Web { get; }
    public AdNetwork Ads { get; }

    /// <summary>Hooks the host runs at fixed points of the frame (the desktop backend uses them).</summary>
    public event Action? FrameEnded;

    internal int NextObjectId() => ++nextObjectId;

    /// <summary>Advances one frame of <paramref name="realDeltaTime"/> seconds (clamped to 0.1 s).</summary>
    public void Step(float realDeltaTime)
    {
        if (disposed) throw new ObjectDisposedException(nameof(World));
        if (InFrame) throw new InvalidOperationException("World.Step was called from inside a frame; a frame cannot run within another.");
        current = this;
        threadCurrent = this;
        float raw = float.IsFinite(realDeltaTime) ? Math.Max(0f, realDeltaTime) : 0f;
        float dt = Math.Min(raw, MaxFrameTime);
        if (raw > dt)
        {
            // Game time falls behind here; the real clock does not, so scripts and real waits keep pace.
            ClampedFrames++;
            ClampedSeconds += raw - dt;
        }

        InFrame = true;
        try { RunFrame(dt, raw); }
        finally
        {
            // Even a frame cut short by a propagated failure leaves the world steppable.
            InFrame = false;
            InPhysicsStep = false;
            // The frame's saved writes land together, even from a frame cut short.
            Store.CommitFrame();
        }
        FrameEnded?.Invoke();
    }

    private void RunFrame(float dt, float realDt)
    {
        ApplyPendingAdds();
        float scaled = dt * clockSpeed;

        // 1. input (interface handlers already see this frame's times)
        UnscaledDeltaTime = dt;
        DeltaTime = scaled;
        RealTime += realDt;
        Input.BeginFrame(dt);
        Ui.DispatchInput(Input);

        // 2. game time
        GameTime += scaled;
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
            InvokeList(physicsList, CallbackKind.OnPhysicsStep);
            Physics.Step(step);
            InPhysicsStep = false;
            ApplyPendingAdds();
        }
        if (guard > 50) physicsAccumulator = 0;
        DeltaTime = scaled;

        // 4. frame callbacks
        RunPendingStarts();
        InvokeList(frameList, CallbackKind.OnFrame);

        // 5. routines, then the ad network's fills and events
        Routines.ResumeReady();
        Ads.Advance();

        // 6. animation, 7. navigation
        Animation.Advance(scaled);
        Navigation.Advance(scaled);

        // 8. late frame
        InvokeList(lateList, CallbackKind.OnLateFrame);

        Audio.Advance(dt);

        // 9. removals, scene activation, additions
        Scenes.Advance();
        ProcessRemovals();
        ApplyPendingAdds();

        FrameCount++;
        Input.EndFrame();
    }

    /// <summary>Tells every listening component that the window gained or lost focus.</summary>
    public void NotifyFocus(bool hasFocus) => NotifyAll(focusList, CallbackKind.OnFocusChanged, hasFocus);

    /// <summary>Tells every listening component that the game was paused or resumed by the system.</summary>
    public void NotifyPause(bool paused) => NotifyAll(pauseList, CallbackKind.OnPauseChanged, paused);

    public void Dispose()
    {
        if (disposed) return;
        // Every object ends, survivors included, so no component or static leaks into the next world.
        TearDown(keep: null, keepSurvivors: false);
        Routines.Clear();
        Physics.Clear();
        Audio.Dispose();
        Ads.Dispose();
        Web.Dispose();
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
