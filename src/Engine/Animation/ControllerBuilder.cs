/*
 * Collects parameters, layers, states and transitions as drafts and turns them into an
 * AnimationController whose links are indices instead of names. The fluent calls check what can be
 * judged on the spot, such as empty or duplicate names and number ranges, and append to shared
 * lists whose order fixes the indices. Build then walks the layers, making the states first and
 * the transitions second, and Resolve checks the settings and conditions of each transition
 * against the declared parameters. Most failures surface as an InvalidOperationException from
 * Error that carries the controller's name.
 */
namespace Shadeborn.Engine.Animation;

/// <summary>
/// Fluent authoring of controllers. States, transitions and any-state transitions go to the layer
/// last opened with <see cref="Layer"/> (a "Base Layer" is opened for you). Names are checked when
/// <see cref="Build"/> runs, so states may be named before they are declared.
/// </summary>
public sealed class ControllerBuilder
{
    /// <summary>
    /// Clip and Tree come from separate State overloads, so at most one of them is set; both are
    /// null for a state that only waits.
    /// </summary>
    private sealed class StateDraft
    {
        public required string Name;
        public AnimationClip? Clip;
        public BlendTree1D? Tree;
        public float Speed;
        public string? SpeedParameter;
    }

    private sealed class TransitionDraft
    {
        public string? From; // null: any state
        public required string To;
        public required TransitionBuilder Settings;
    }

    private sealed class LayerDraft
    {
        public required string Name;
        public float Weight;
        public string? Default;
        public readonly List<StateDraft> States = new();
        public readonly List<TransitionDraft> Transitions = new();
    }

    private readonly string name;
    /// <summary>
    /// A parameter's position here is the index that states and resolved conditions store, so
    /// entries are only ever appended.
    /// </summary>
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<LayerDraft> layers = new();

    public ControllerBuilder(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A controller needs a name.", nameof(name));
        this.name = name;
    }

    public ControllerBuilder Float(string parameter, float defaultValue = 0f) => Param(parameter, AnimatorParameterType.Float, defaultValue);
    public ControllerBuilder Int(string parameter, int defaultValue = 0) => Param(parameter, AnimatorParameterType.Int, defaultValue);
    /// <summary>
    /// Defaults share one float slot whatever the type, so true is kept as 1 and false as 0.
    /// </summary>
    public ControllerBuilder Bool(string parameter, bool defaultValue = false) => Param(parameter, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public ControllerBuilder Trigger(string parameter) => Param(parameter, AnimatorParameterType.Trigger, 0f);

    /// <summary>Opens a new layer; what follows is added to it.</summary>
    public ControllerBuilder Layer(string layerName, float weight = 1f)
    {
        if (string.IsNullOrEmpty(layerName)) throw Error("a layer needs a name");
        // A layer can't be reopened by name. This includes "Base Layer" once a state, default or
        // transition has opened it implicitly.
        if (layers.Exists(l => l.Name == layerName)) throw Error($"layer '{layerName}' is declared twice");
        // The range test is negated so that NaN is rejected too: each comparison with NaN is
        // false, and "weight < 0 || weight > 1" would let it through.
        if (!(weight >= 0f && weight <= 1f)) throw Error($"layer '{layerName}' weight {weight} is outside 0..1");
        layers.Add(new LayerDraft { Name = layerName, Weight = weight });
        return this;
    }

    /// <summary>A state playing <paramref name="clip"/> (or nothing, for a state that only waits).</summary>
    public ControllerBuilder State(string stateName, AnimationClip? clip = null, float speed = 1f, string? speedParameter = null) =>
        AddState(new StateDraft { Name = stateName, Clip = clip, Speed = speed, SpeedParameter = speedParameter });

    public ControllerBuilder State(string stateName, BlendTree1D blendTree, float speed = 1f, string? speedParameter = null)
    {
        ArgumentNullException.ThrowIfNull(blendTree);
        return AddState(new StateDraft { Name = stateName, Tree = blendTree, Speed = speed, SpeedParameter = speedParameter });
    }

    /// <summary>The state the layer starts in; otherwise its first state.</summary>
    public ControllerBuilder Default(string stateName)
    {
        // Only records the name, so a later call on the same layer replaces it; Build looks it up.
        CurrentLayer.Default = stateName;
        return this;
    }

    public ControllerBuilder Transition(string from, string to, params AnimatorCondition[] conditions) =>
        Transition(from, to, t => t.When(conditions));

    public ControllerBuilder Transition(string from, string to, Action<TransitionBuilder> configure)
    {
        // A null source marks an any-state transition in the draft, so it has to be stopped here
        // or a missing name would turn into one.
        if (string.IsNullOrEmpty(from)) throw Error("a transition needs a source state");
        return AddTransition(from, to, configure);
    }

    public ControllerBuilder AnyState(string to, params AnimatorCondition[] conditions) => AnyState(to, t => t.When(conditions));

    public ControllerBuilder AnyState(string to, Action<TransitionBuilder> configure) => AddTransition(null, to, configure);

    /// <summary>
    /// Leaves the drafts untouched, so it can run again and create new states and transitions.
    /// Clips and blend trees are handed over by reference and are shared between the results.
    /// </summary>
    public AnimationController Build()
    {
        // Layers open on first use, so a builder that was given only parameters ends up here.
        if (layers.Count == 0) throw Error("it has no states");
        var parameterArray = parameters.ToArray();
        int ParamIndex(string p) => parameters.FindIndex(x => x.Name == p);
        var built = new AnimatorLayer[layers.Count];
        for (int li = 0; li < layers.Count; li++)
        {
            var ld = layers[li];
            if (ld.States.Count == 0) throw Error($"layer '{ld.Name}' has no states");
            var states = new AnimatorState[ld.States.Count];
            for (int si = 0; si < states.Length; si++)
            {
                var sd = ld.States[si];
                // An index of -1 stays in the state when it has no speed parameter or no blend
                // tree.
                int speedIndex = -1, blendIndex = -1;
                if (sd.SpeedParameter != null)
                {
                    speedIndex = ParamIndex(sd.SpeedParameter);
                    if (speedIndex < 0) throw Error($"state '{sd.Name}' uses the undeclared speed parameter '{sd.SpeedParameter}'");
                    if (parameters[speedIndex].Type != AnimatorParameterType.Float) throw Error($"speed parameter '{sd.SpeedParameter}' of state '{sd.Name}' is not a float");
                }
                if (sd.Tree != null)
                {
                    // BlendTree1D.Weights reads the first threshold unconditionally, so a tree
                    // needs at least one clip.
                    if (sd.Tree.Count == 0) throw Error($"the blend tree of state '{sd.Name}' has no clips");
                    blendIndex = ParamIndex(sd.Tree.Parameter);
                    if (blendIndex < 0) throw Error($"the blend tree of state '{sd.Name}' uses the undeclared parameter '{sd.Tree.Parameter}'");
                    if (parameters[blendIndex].Type != AnimatorParameterType.Float) throw Error($"blend parameter '{sd.Tree.Parameter}' of state '{sd.Name}' is not a float");
                }
                states[si] = new AnimatorState(sd.Name, si, sd.Clip, sd.Tree, sd.Speed, sd.SpeedParameter, speedIndex, blendIndex);
            }
            // Searches only the layer being built, so a transition or default can't name a state
            // of another layer.
            int StateIndex(string s)
            {
                int i = ld.States.FindIndex(x => x.Name == s);
                if (i < 0) throw Error($"layer '{ld.Name}' has no state '{s}'");
                return i;
            }
            // A list is created only for states with outgoing transitions; the others keep the
            // empty array they start with. Within each list the declaration order is preserved.
            var perState = new List<AnimatorTransition>[states.Length];
            var any = new List<AnimatorTransition>();
            foreach (var td in ld.Transitions)
            {
                string label = $"{td.From ?? "Any State"} -> {td.To}";
                int to = StateIndex(td.To);
                var t = Resolve(td.Settings, to, label, ParamIndex, td.From == null);
                if (td.From == null) any.Add(t);
                else (perState[StateIndex(td.From)] ??= new List<AnimatorTransition>()).Add(t);
            }
            for (int si = 0; si < states.Length; si++)
                if (perState[si] != null) states[si].TransitionArray = perState[si].ToArray();
            int def = ld.Default == null ? 0 : StateIndex(ld.Default);
            built[li] = new AnimatorLayer(ld.Name, ld.Weight, states, def, any.ToArray());
        }
        return new AnimationController(name, parameterArray, built);
    }

    /// <summary>
    /// Translates one draft's settings into indices, throwing at the first rule broken; the label
    /// only serves the messages.
    /// </summary>
    private AnimatorTransition Resolve(TransitionBuilder s, int to, string label, Func<string, int> paramIndex, bool anyState)
    {
        var conds = new ResolvedCondition[s.conditions.Count];
        for (int i = 0; i < conds.Length; i++)
        {
            var c = s.conditions[i];
            int p = c.Parameter == null ? -1 : paramIndex(c.Parameter);
            if (p < 0) throw Error($"transition {label} tests the undeclared parameter '{c.Parameter}'");
            var type = parameters[p].Type;
            // Which tests suit which type: Equals passes on an Int but throws on a Float, and a
            // Trigger, handled by the last arm, accepts only If.
            bool fits = type switch
            {
                AnimatorParameterType.Float => c.Mode is ConditionMode.Greater or ConditionMode.Less,
                AnimatorParameterType.Int => c.Mode is ConditionMode.Greater or ConditionMode.Less or ConditionMode.Equals or ConditionMode.NotEqual,
                AnimatorParameterType.Bool => c.Mode is ConditionMode.If or ConditionMode.IfNot,
                _ => c.Mode is ConditionMode.If,
            };
            if (!fits) throw Error($"transition {label}: '{c.Mode}' cannot test the {type} parameter '{c.Parameter}'");
            if (!float.IsFinite(c.Threshold)) throw Error($"transition {label}: threshold of '{c.Parameter}' is not finite");
            conds[i] = new ResolvedCondition(p, c.Mode, c.Threshold, type == AnimatorParameterType.Trigger);
        }
        // Skipped when no exit time is set. Values above 1 are valid, as 1.5 means halfway through
        // the second pass.
        if (s.exitTime is float e && !(e >= 0f && float.IsFinite(e))) throw Error($"transition {label}: exit time {e} must be 0 or more");
        // Tests for null rather than 0, so an exit time of 0 is enough without conditions.
        if (s.exitTime == null && conds.Length == 0) throw Error($"transition {label} has neither an exit time nor a condition, so it would fire every frame");
        if (!(s.blend >= 0f && float.IsFinite(s.blend))) throw Error($"transition {label}: blend {s.blend} s must be 0 or more");
        if (!(s.offset >= 0f && s.offset <= 1f)) throw Error($"transition {label}: offset {s.offset} must lie in 0..1");
        if (s.toSelf && !anyState) throw Error($"transition {label}: only any-state transitions carry the can-transition-to-self flag");
        // A missing exit time is also stored as 0, and only the flag before it tells the two
        // apart.
        return new AnimatorTransition(to, conds, s.exitTime != null, s.exitTime ?? 0f, s.blend, s.offset, s.toSelf);
    }

    private ControllerBuilder Param(string parameter, AnimatorParameterType type, float value)
    {
        if (string.IsNullOrEmpty(parameter)) throw Error("a parameter needs a name");
        // Names are unique across types: Float("x") followed by Bool("x") throws.
        if (parameters.Exists(p => p.Name == parameter)) throw Error($"parameter '{parameter}' is declared twice");
        if (!float.IsFinite(value)) throw Error($"parameter '{parameter}' default is not finite");
        parameters.Add(new AnimatorParameter(parameter, type, value));
        return this;
    }

    private ControllerBuilder AddState(StateDraft s)
    {
        if (string.IsNullOrEmpty(s.Name)) throw Error("a state needs a name");
        var layer = CurrentLayer;
        // Uniqueness holds per layer, so two layers may each have a state of the same name.
        if (layer.States.Exists(x => x.Name == s.Name)) throw Error($"state '{s.Name}' is declared twice in layer '{layer.Name}'");
        // Speed 0 is allowed, while negative, infinite and NaN speeds are not.
        if (!(s.Speed >= 0f && float.IsFinite(s.Speed))) throw Error($"state '{s.Name}' speed {s.Speed} must be 0 or more");
        layer.States.Add(s);
        return this;
    }

    private ControllerBuilder AddTransition(string? from, string to, Action<TransitionBuilder> configure)
    {
        if (string.IsNullOrEmpty(to)) throw Error("a transition needs a destination state");
        ArgumentNullException.ThrowIfNull(configure);
        var settings = new TransitionBuilder();
        // Runs before the draft is stored, so a callback that throws adds no transition. The layer
        // is read afterwards and is the one open at that point.
        configure(settings);
        CurrentLayer.Transitions.Add(new TransitionDraft { From = from, To = to, Settings = settings });
        return this;
    }

    /// <summary>
    /// Reading this can add a layer. State followed by Layer("Combat") gives two layers, while
    /// starting with Layer("Combat") gives one.
    /// </summary>
    private LayerDraft CurrentLayer
    {
        get
        {
            if (layers.Count == 0) Layer("Base Layer");
            return layers[^1];
        }
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets the compiler see that the path
    /// ends there. It adds the final full stop, so the text passed in goes without one.
    /// </summary>
    private InvalidOperationException Error(string what) => new($"Animation controller '{name}': {what}.");
}
