/*
 * Works out by reflection which Component callbacks a type overrides and condenses them into
 * flags. Component reads the result through Of, which computes a type's flags on first request and
 * then serves them from a cache shared across threads.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Shadeborn.Engine;

/// <summary>
/// Values are distinct bits because one type can combine several. Trigger and Contact each stand
/// for a group of three methods.
/// </summary>
[Flags]
public enum Callbacks
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    LateFrame = 4,
    Trigger = 8,
    Contact = 16,
    Focus = 32,
    Pause = 64,
}

/// <summary>Which callbacks a component type overrides, found once per type.</summary>
public static class ComponentCallbacks
{
    private static readonly ConcurrentDictionary<Type, Callbacks> cache = new();

    public static Callbacks Of(Type t) => cache.GetOrAdd(t, Compute);

    private static Callbacks Compute(Type t)
    {
        Callbacks c = Callbacks.None;
        if (Overrides(t, "OnFrame")) c |= Callbacks.Frame;
        if (Overrides(t, "OnPhysicsStep")) c |= Callbacks.PhysicsStep;
        if (Overrides(t, "OnLateFrame")) c |= Callbacks.LateFrame;
        if (Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerStay") || Overrides(t, "OnTriggerExit")) c |= Callbacks.Trigger;
        if (Overrides(t, "OnContactEnter") || Overrides(t, "OnContactStay") || Overrides(t, "OnContactExit")) c |= Callbacks.Contact;
        if (Overrides(t, "OnFocusChanged")) c |= Callbacks.Focus;
        if (Overrides(t, "OnPauseChanged")) c |= Callbacks.Pause;
        return c;
    }

    private static bool Overrides(Type t, string name)
    {
        // Tracing a method to its base definition rules out a same-named overload or a 'new'
        // method, while an override inherited from an intermediate class still counts.
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                return true;
        return false;
    }
}
