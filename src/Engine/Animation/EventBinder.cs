using System.Collections.Concurrent;
using System.Reflection;

namespace Shadeborn.Engine.Animation;

/// <summary>
/// Turns event names into calls on the animated object's components. Each name is resolved once
/// (per controller and object) into delegates; the method lookup itself is cached per type. The
/// names the running clips can fire are all resolved together when the clips are bound (and again at
/// the first event after the object's components changed), so a clip played for the first time late
/// in a fight binds nothing then.
/// </summary>
internal sealed class EventBinder
{
    private readonly struct Target
    {
        public readonly Component Component;
        public readonly Action Call;
        public Target(Component component, Action call) { Component = component; Call = call; }
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();
    private static readonly Target[] none = Array.Empty<Target>();

    private readonly Dictionary<string, Target[]> bound = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly List<string> expected = new();
    private int componentCount = -1;

    /// <summary>Forgets every resolution (a new controller, or components were added or removed).</summary>
    public void Clear() => bound.Clear();

    /// <summary>Sets the clips whose events may fire from now on (the running controller's, after overrides).</summary>
    public void Expect(IEnumerable<AnimationClip> clips)
    {
        expected.Clear();
        foreach (var clip in clips)
        {
            var evs = clip.Events;
            for (int i = 0; i < evs.Count; i++)
                if (!expected.Contains(evs[i].Method)) expected.Add(evs[i].Method);
        }
    }

    /// <summary>Resolves every expected name on <paramref name="obj"/> now, ahead of its first event.</summary>
    public void BindAhead(SceneObject obj)
    {
        if (obj.Components.Count != componentCount)
        {
            bound.Clear();
            componentCount = obj.Components.Count;
        }
        for (int i = 0; i < expected.Count; i++)
            if (!bound.ContainsKey(expected[i])) bound[expected[i]] = Resolve(obj, expected[i]);
    }

    /// <summary>Calls <paramref name="method"/> on every component of <paramref name="obj"/> that has it.</summary>
    public void Invoke(SceneObject obj, string method)
    {
        if (obj.Components.Count != componentCount)
        {
            bound.Clear();
            componentCount = obj.Components.Count;
        }
        if (!bound.TryGetValue(method, out var targets))
        {
            if (bound.Count == 0)
                for (int i = 0; i < expected.Count; i++) bound[expected[i]] = Resolve(obj, expected[i]);
            if (!bound.TryGetValue(method, out targets!)) bound[method] = targets = Resolve(obj, method);
        }
        // Reported when it fires, not when it is bound ahead: a clip never played says nothing.
        if (targets.Length == 0 && reported.Add(method))
            Log.Write($"Animation event '{method}' on {obj.Name}: no component has a public method {method}() returning nothing; the event is ignored.");
        for (int i = 0; i < targets.Length; i++)
        {
            var c = targets[i].Component;
            if (c.IsRemoved) continue;
            try { targets[i].Call(); }
            catch (Exception e) when (c.World.Absorb(c, CallbackKind.AnimationEvent, e)) { }
        }
    }

    private Target[] Resolve(SceneObject obj, string method)
    {
        List<Target>? found = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsRemoved) continue;
            var mi = methods.GetOrAdd((c.GetType(), method), static key =>
                key.Item1.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is { ReturnType: var r } m && r == typeof(void) ? m : null);
            if (mi == null) continue;
            (found ??= new List<Target>()).Add(new Target(c, (Action)Delegate.CreateDelegate(typeof(Action), c, mi)));
        }
        return found != null ? found.ToArray() : none;
    }
}
