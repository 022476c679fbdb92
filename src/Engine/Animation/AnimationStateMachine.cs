namespace Shadeborn.Engine.Animation;

/// <summary>
/// The animated object: runs a controller, holds its parameter values, fires clip events on the
/// object's components and writes the blended pose to its bones. Advanced once per frame by
/// <see cref="AnimationSystem"/> while enabled; disabling it pauses it where it is.
/// </summary>
public sealed class AnimationStateMachine : Component
{
    private AnimationController? controller;
    private AnimationOverrides? overrides;
    private float speed = 1f;
    private AnimatorPlayback? playback;
    internal int systemSlot = -1;

    /// <summary>Game time (default) or real time, for panels that play while the game clock is stopped.</summary>
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    /// <summary>Whether the pose may be written less often far from the viewer (states and events run every frame regardless).</summary>
    public AnimatorCullingMode CullingMode = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>
    /// The controller being run. Swapping keeps the values of parameters that both controllers
    /// declare with the same kind, and restarts every layer in its default state.
    /// </summary>
    public AnimationController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(value, controller)) return;
            controller = value;
            Playback.SetController(value);
        }
    }

    /// <summary>Replacement clips for the controller's; playback carries on where it is.</summary>
    public AnimationOverrides? Overrides
    {
        get => overrides;
        set => overrides = value;
    }

    /// <summary>Overall playback speed, multiplying every state's own.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Animation speed on {SceneObject?.Name} must be a finite number of 0 or more.");
            speed = value;
        }
    }

    /// <summary>
    /// Runs a weapon's animation set: a controller replaces the running one (and drops overrides);
    /// overrides replace the clips, first switching to their own controller when they name one.
    /// </summary>
    public void Use(AnimationSet? set)
    {
        switch (set)
        {
            case null: Overrides = null; break;
            case AnimationController c: Controller = c; Overrides = null; break;
            case AnimationOverrides o:
                if (o.Controller != null) Controller = o.Controller;
                Overrides = o;
                break;
        }
    }

    public int LayerCount => controller?.LayerArray.Length ?? 0;

    private AnimatorPlayback Playback
    {
        get
        {
            // A component copied from a template shares the template's playback object until here.
            if (playback == null || !ReferenceEquals(playback.Owner, this))
                playback = playback == null ? new AnimatorPlayback(this) : new AnimatorPlayback(this, playback);
            return playback;
        }
    }

    // ---- parameters ----

    public bool HasParameter(string name) => controller?.ParameterIndex(name) >= 0;

    public void SetFloat(string name, float value)
    {
        if (!float.IsFinite(value)) { Playback.Warn("nan:" + name, $"parameter '{name}' was given {value}; kept its value."); return; }
        int i = Find(name, AnimatorParameterType.Float);
        if (i >= 0) Playback.Values[i] = value;
    }

    public void SetInteger(string name, int value)
    {
        int i = Find(name, AnimatorParameterType.Int);
        if (i >= 0) Playback.Values[i] = value;
    }

    public void SetBool(string name, bool value)
    {
        int i = Find(name, AnimatorParameterType.Bool);
        if (i >= 0) Playback.Values[i] = value ? 1 : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition consumes it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0) Playback.Values[i] = 1;
    }

    public void ResetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0) Playback.Values[i] = 0;
    }

    public float GetFloat(string name) { int i = Find(name, AnimatorParameterType.Float); return i >= 0 ? (float)Playback.Values[i] : 0f; }
    public int GetInteger(string name) { int i = Find(name, AnimatorParameterType.Int); return i >= 0 ? (int)Playback.Values[i] : 0; }
    public bool GetBool(string name) { int i = Find(name, AnimatorParameterType.Bool); return i >= 0 && Playback.Values[i] != 0; }
    /// <summary>Whether a trigger is still waiting to be consumed.</summary>
    public bool IsTriggerSet(string name) { int i = Find(name, AnimatorParameterType.Trigger); return i >= 0 && Playback.Values[i] != 0; }

    /// <summary>Index of a parameter of the given kind; unknown names and wrong kinds are logged once and ignored.</summary>
    private int Find(string name, AnimatorParameterType type)
    {
        var c = controller;
        if (c == null) { Playback.Warn("nocontroller", $"parameter '{name}' used with no controller; ignored."); return -1; }
        int i = c.ParameterIndex(name);
        if (i < 0) { Playback.Warn($"{c.Name}:missing:{name}", $"controller '{c.Name}' has no parameter '{name}'; ignored."); return -1; }
        var actual = c.ParameterArray[i].Type;
        if (actual != type) { Playback.Warn($"{c.Name}:type:{name}:{type}", $"parameter '{name}' of controller '{c.Name}' is a {actual}, not a {type}; ignored."); return -1; }
        return i;
    }

    // ---- layers and states ----

    public AnimatorStateInfo GetCurrentState(int layer)
    {
        if (controller == null) return default;
        CheckLayer(layer);
        var p = Playback.Layers[layer];
        return Info(layer, p.Current, p.Time);
    }

    /// <summary>The state being blended in, or an empty snapshot when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextState(int layer)
    {
        if (controller == null) return default;
        CheckLayer(layer);
        var p = Playback.Layers[layer];
        return p.Next < 0 ? default : Info(layer, p.Next, p.NextTime);
    }

    public bool IsInTransition(int layer)
    {
        if (controller == null) return false;
        CheckLayer(layer);
        return Playback.Layers[layer].Next >= 0;
    }

    public float GetLayerWeight(int layer) { CheckLayer(layer); return Playback.Layers[layer].Weight; }

    public void SetLayerWeight(int layer, float weight)
    {
        CheckLayer(layer);
        if (!(weight >= 0f && weight <= 1f)) throw new ArgumentOutOfRangeException(nameof(weight), weight, "A layer weight lies in 0..1.");
        Playback.Layers[layer].Weight = weight;
    }

    /// <summary>
    /// Jumps to a state at once (no blend), at a normalized time. With layer -1 the first layer
    /// that has the state is used. An unknown state is logged once and ignored.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        var c = controller;
        if (c == null) { Playback.Warn("nocontroller", $"Play('{stateName}') with no controller; ignored."); return; }
        if (!(normalizedTime >= 0f) || !float.IsFinite(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Play needs a normalized time of 0 or more.");
        if (layer >= 0) CheckLayer(layer);
        for (int l = layer < 0 ? 0 : layer; l < c.LayerArray.Length; l++)
        {
            int s = c.LayerArray[l].StateIndex(stateName);
            if (s >= 0) { Playback.Play(l, s, normalizedTime); return; }
            if (layer >= 0) break;
        }
        Playback.Warn($"{c.Name}:play:{stateName}", $"controller '{c.Name}' has no state '{stateName}'{(layer >= 0 ? $" in layer {layer}" : "")}; Play ignored.");
    }

    private AnimatorStateInfo Info(int layer, int state, double time)
    {
        var pb = Playback;
        var st = controller!.LayerArray[layer].StateArray[state];
        float k = pb.StateSpeed(layer, state);
        float len = pb.MotionLength(layer, state);
        return new AnimatorStateInfo(controller.LayerArray[layer].Name, st.Name, (float)time, k > 0f ? len / k : len, k, pb.MotionLoops(layer, state));
    }

    private void CheckLayer(int layer)
    {
        int n = LayerCount;
        if ((uint)layer >= (uint)n)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Animation on {SceneObject?.Name} has {n} layer(s).");
    }

    // ---- lifecycle ----

    protected internal override void OnEnable() => World.Animation.Register(this);
    protected internal override void OnDisable() => World.Animation.Unregister(this);
    protected internal override void OnRemove() => World.Animation.Unregister(this);

    /// <summary>
    /// Makes the playback and binds the clips, bones and event names now, so that the first frame,
    /// <see cref="Play"/> or parameter change of an object made ahead of need (and switched off until
    /// then) allocates nothing. Nothing happens without a controller.
    /// </summary>
    public void Prepare()
    {
        if (controller != null) Playback.Prepare();
    }

    /// <summary>One frame of playback; the pose is written when <paramref name="writePose"/> is set. False without a controller.</summary>
    internal bool Advance(float dt, bool writePose = true)
    {
        if (controller == null) return false;
        Playback.Advance(dt, writePose);
        return true;
    }
}
