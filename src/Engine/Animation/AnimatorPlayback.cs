namespace Shadeborn.Engine.Animation;

/// <summary>
/// The run-time side of one state machine: parameter values, layer playback, event and bone
/// bindings. Kept apart from the component so a copied component never shares it.
/// </summary>
internal sealed class AnimatorPlayback
{
    private const int MaxPassesPerFrame = 1000;

    public readonly AnimationStateMachine Owner;
    public AnimationController? Controller { get; private set; }
    public double[] Values = Array.Empty<double>();
    public LayerPlayback[] Layers = Array.Empty<LayerPlayback>();
    public float[] LayerWeights = Array.Empty<float>();

    private readonly EventBinder events = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private PoseRig? rig;
    private ResolvedState[][] resolved = Array.Empty<ResolvedState[]>();
    private float[] blendScratch = new float[4];
    private bool bound;
    private AnimationOverrides? boundOverrides;
    private int boundOverridesVersion;
    /// <summary>Bumped by anything that restarts playback; an event handler doing so stops the rest of the frame.</summary>
    private int generation;

    public AnimatorPlayback(AnimationStateMachine owner) { Owner = owner; }

    /// <summary>A fresh playback for a copied component, keeping the source's controller and parameter values.</summary>
    public AnimatorPlayback(AnimationStateMachine owner, AnimatorPlayback source) : this(owner)
    {
        if (source.Controller == null) return;
        SetController(source.Controller);
        Array.Copy(source.Values, Values, Values.Length);
    }

    public void Warn(string key, string message)
    {
        if (warned.Add(key)) Log.Write($"Animation on {Owner.SceneObject?.Name ?? "(unattached)"}: {message}");
    }

    // ---- controller ----

    public void SetController(AnimationController? c)
    {
        var old = Controller;
        var oldValues = Values;
        Controller = c;
        generation++;
        bound = false;
        events.Clear();
        rig?.Reset();
        if (c == null)
        {
            Values = Array.Empty<double>();
            Layers = Array.Empty<LayerPlayback>();
            LayerWeights = Array.Empty<float>();
            return;
        }
        var ps = c.ParameterArray;
        Values = new double[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            Values[i] = ps[i].Default;
            // Values survive a swap when the new controller has a parameter of the same name and kind.
            int j = old?.ParameterIndex(ps[i].Name) ?? -1;
            if (j >= 0 && old!.ParameterArray[j].Type == ps[i].Type) Values[i] = oldValues[j];
        }
        Layers = new LayerPlayback[c.LayerArray.Length];
        LayerWeights = new float[Layers.Length];
        for (int i = 0; i < Layers.Length; i++)
        {
            Layers[i] = new LayerPlayback { Weight = c.LayerArray[i].Weight };
            Layers[i].Enter(c.LayerArray[i].DefaultState, 0);
        }
    }

    public void Play(int layer, int state, double normalizedTime)
    {
        EnsureBound();
        Layers[layer].Enter(state, normalizedTime);
        generation++;
    }

    // ---- binding ----

    public void Prepare() => EnsureBound();

    private void EnsureBound()
    {
        var ov = Owner.Overrides;
        if (bound && ReferenceEquals(ov, boundOverrides) && (ov == null || ov.Version == boundOverridesVersion)) return;
        var c = Controller!;
        rig ??= new PoseRig(Owner.Transform);
        rig.Reset();
        resolved = new ResolvedState[c.LayerArray.Length][];
        int maxChildren = 1;
        for (int l = 0; l < resolved.Length; l++)
        {
            var states = c.LayerArray[l].StateArray;
            var rs = resolved[l] = new ResolvedState[states.Length];
            for (int s = 0; s < states.Length; s++)
            {
                var st = states[s];
                if (st.Clip != null)
                {
                    var clip = ov?.Resolve(st.Clip) ?? st.Clip;
                    rs[s].Clip = clip;
                    rs[s].Map = rig.Map(clip);
                }
                else if (st.BlendTree != null)
                {
                    var src = st.BlendTree.Clips;
                    rs[s].TreeClips = new AnimationClip[src.Count];
                    rs[s].TreeMaps = new int[src.Count][];
                    for (int k = 0; k < src.Count; k++)
                    {
                        var clip = ov?.Resolve(src[k]) ?? src[k];
                        rs[s].TreeClips![k] = clip;
                        rs[s].TreeMaps![k] = rig.Map(clip);
                    }
                    maxChildren = Math.Max(maxChildren, src.Count);
                }
            }
        }
        if (blendScratch.Length < maxChildren) blendScratch = new float[maxChildren];
        // The pose buffers too, or the first pose written would make them.
        rig.Reserve(resolved.Length);
        events.Expect(BoundClips());
        if (Owner.SceneObject != null) events.BindAhead(Owner.SceneObject);
        bound = true;
        boundOverrides = ov;
        boundOverridesVersion = ov?.Version ?? 0;
    }

    private IEnumerable<AnimationClip> BoundClips()
    {
        foreach (var layer in resolved)
            foreach (var r in layer)
            {
                if (r.Clip != null) yield return r.Clip;
                if (r.TreeClips != null) foreach (var c in r.TreeClips) yield return c;
            }
    }

    // ---- stepping ----

    /// <summary>Moves every layer on, fires the events passed and takes the transitions due; writes the pose when asked.</summary>
    public void Advance(float dt, bool writePose = true)
    {
        if (Controller == null) return;
        EnsureBound();
        int gen = generation;
        float scaled = dt * Owner.Speed;
        for (int l = 0; l < Layers.Length; l++)
        {
            if (!AdvanceLayer(l, scaled, gen)) return;
        }
        // The pose is a function of the layers' states and times alone, so a skipped frame leaves
        // nothing behind: the next pose written is exactly the one an every-frame pose would show.
        if (writePose && rig!.BoneCount > 0) WritePose();
    }

    /// <summary>False when an event handler restarted or switched off the machine: the frame stops there.</summary>
    private bool AdvanceLayer(int l, float dt, int gen)
    {
        var p = Layers[l];
        double from = p.Time;
        bool inclusive = p.Fresh;
        p.Time += Rate(l, p.Current) * dt;
        p.From = from;
        p.FromInclusive = inclusive;
        p.Fresh = false;
        // The state being blended out is silent: it fired its events while it was current.
        if (p.Next < 0 && !FireEvents(l, p.Current, from, p.Time, inclusive, gen)) return false;

        if (p.Next >= 0)
        {
            double nFrom = p.NextTime;
            bool nInclusive = p.NextFresh;
            p.NextTime += Rate(l, p.Next) * dt;
            p.NextFrom = nFrom;
            p.NextFromInclusive = nInclusive;
            p.NextFresh = false;
            if (!FireEvents(l, p.Next, nFrom, p.NextTime, nInclusive, gen)) return false;
            p.Elapsed += dt;
            if (p.Elapsed >= p.Duration)
            {
                p.Current = p.Next;
                p.Time = p.NextTime;
                p.From = p.NextFrom;
                p.FromInclusive = p.NextFromInclusive;
                p.Next = -1;
            }
        }
        if (p.Next < 0) Evaluate(l, p);
        return true;
    }

    private void Evaluate(int l, LayerPlayback p)
    {
        var layer = Controller!.LayerArray[l];
        var any = layer.AnyStateArray;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.Destination == p.Current && !t.CanTransitionToSelf) continue;
            if (Passes(t, p)) { Begin(p, t); return; }
        }
        var own = layer.StateArray[p.Current].TransitionArray;
        for (int i = 0; i < own.Length; i++)
            if (Passes(own[i], p)) { Begin(p, own[i]); return; }
    }

    private bool Passes(AnimatorTransition t, LayerPlayback p)
    {
        if (t.HasExitTime && !ExitReached(t.ExitTime, p.From, p.Time, p.FromInclusive)) return false;
        var conds = t.Conditions;
        for (int i = 0; i < conds.Length; i++)
        {
            var c = conds[i];
            double v = Values[c.Parameter];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the last advance reached the exit point. Below 1 the point recurs each pass
    /// (k + e); from 1 on it is a single moment that stays reached.
    /// </summary>
    internal static bool ExitReached(double e, double from, double to, bool inclusive)
    {
        if (e >= 1) return to >= e;
        double k = inclusive ? Math.Ceiling(from - e) : Math.Floor(from - e) + 1;
        if (k < 0) k = 0;
        return k + e <= to;
    }

    private void Begin(LayerPlayback p, AnimatorTransition t)
    {
        var conds = t.Conditions;
        for (int i = 0; i < conds.Length; i++)
            if (conds[i].IsTrigger) Values[conds[i].Parameter] = 0;
        if (t.Duration <= 0f)
        {
            p.Enter(t.Destination, t.Offset);
            return;
        }
        p.Next = t.Destination;
        p.NextTime = t.Offset;
        p.NextFrom = t.Offset;
        p.NextFromInclusive = false;
        p.NextFresh = true;
        p.Elapsed = 0f;
        p.Duration = t.Duration;
    }

    // ---- motion queries ----

    /// <summary>Normalized time per second of game time at overall speed 1.</summary>
    private double Rate(int l, int s)
    {
        float k = StateSpeed(l, s);
        return k <= 0f ? 0 : k / MotionLength(l, s);
    }

    public float StateSpeed(int l, int s)
    {
        var st = Controller!.LayerArray[l].StateArray[s];
        float mult = st.SpeedParameterIndex >= 0 ? MathF.Max(0f, (float)Values[st.SpeedParameterIndex]) : 1f;
        return st.Speed * mult;
    }

    /// <summary>Seconds of one pass at speed 1: the clip's length, or the weighted lengths of a blend tree.</summary>
    public float MotionLength(int l, int s)
    {
        EnsureBound();
        ref var r = ref resolved[l][s];
        if (r.Clip != null) return r.Clip.Length;
        if (r.TreeClips == null) return AnimatorState.EmptyLength;
        var w = TreeWeights(l, s);
        float len = 0f;
        for (int i = 0; i < w.Length; i++) len += w[i] * r.TreeClips[i].Length;
        return len;
    }

    public bool MotionLoops(int l, int s)
    {
        EnsureBound();
        ref var r = ref resolved[l][s];
        if (r.Clip != null) return r.Clip.Loop;
        return r.TreeClips != null && r.TreeClips[0].Loop;
    }

    private Span<float> TreeWeights(int l, int s)
    {
        var st = Controller!.LayerArray[l].StateArray[s];
        var w = blendScratch.AsSpan(0, st.BlendTree!.Count);
        st.BlendTree.Weights((float)Values[st.BlendParameterIndex], w);
        return w;
    }

    // ---- events ----

    private bool FireEvents(int l, int s, double from, double to, bool inclusive, int gen)
    {
        ref var r = ref resolved[l][s];
        var clip = r.Clip;
        if (clip == null && r.TreeClips != null)
        {
            // Children share normalized time; only the dominant one speaks, so footsteps do not double.
            var w = TreeWeights(l, s);
            int best = 0;
            for (int i = 1; i < w.Length; i++) if (w[i] > w[best]) best = i;
            clip = r.TreeClips[best];
        }
        if (clip == null) return true;
        var evs = clip.Events;
        if (evs.Count == 0 || to < from || (to == from && !inclusive)) return true;
        if (!clip.Loop)
        {
            // A clip that does not loop plays its events in its one pass only.
            if (from > 1 || (from == 1 && !inclusive)) return true;
            if (to > 1) to = 1;
        }
        double firstPass = Math.Floor(from);
        double lastPass = Math.Min(Math.Floor(to), firstPass + MaxPassesPerFrame);
        var obj = Owner.SceneObject;
        for (double k = firstPass; k <= lastPass; k++)
        {
            for (int i = 0; i < evs.Count; i++)
            {
                double t = k + evs[i].Time;
                if (t < from || (t == from && !inclusive)) continue;
                if (t > to) break;
                events.Invoke(obj, evs[i].Method);
                if (gen != generation || !Owner.IsActiveAndEnabled) return false;
            }
        }
        return true;
    }

    // ---- pose ----

    private void WritePose()
    {
        var r = rig!;
        r.Begin(Layers.Length);
        for (int l = 0; l < Layers.Length; l++)
        {
            var p = Layers[l];
            LayerWeights[l] = p.Weight;
            float wNext = 0f;
            if (p.Next >= 0) wNext = p.Duration > 0f ? Math.Clamp(p.Elapsed / p.Duration, 0f, 1f) : 1f;
            AddState(r, l, p.Current, p.Time, 1f - wNext);
            if (p.Next >= 0) AddState(r, l, p.Next, p.NextTime, wNext);
        }
        r.Apply(LayerWeights);
    }

    private void AddState(PoseRig r, int l, int s, double time, float weight)
    {
        if (weight <= 0f) return;
        ref var rs = ref resolved[l][s];
        if (rs.Clip != null) { r.Add(l, rs.Clip, rs.Map!, time, weight); return; }
        if (rs.TreeClips == null) return;
        var w = TreeWeights(l, s);
        for (int i = 0; i < w.Length; i++)
            if (w[i] > 0f) r.Add(l, rs.TreeClips[i], rs.TreeMaps![i], time, weight * w[i]);
    }
}
