using System.Collections.Concurrent;
using System.Reflection;

namespace Shadeborn.Engine;

/// <summary>
/// What a copy of a template shares with it and what it gets of its own. References to objects,
/// components and transforms inside the copied tree point at their copies; references outside it
/// are kept. Collections, arrays, designer events and designer records (classes nested in a
/// component, or marked <see cref="DesignerRecordAttribute"/>) are copied, so a copy never writes
/// into its template's state. Everything else (meshes, clips, materials, controllers) is shared.
/// The plan for each type is worked out once.
/// </summary>
internal static class TemplateCopier
{
    private delegate object Cloner(object value, Dictionary<object, object> map);

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsOf = new();
    private static readonly ConcurrentDictionary<Type, Cloner?> clonerOf = new();
    private static readonly ConcurrentDictionary<Type, bool> holdsReferences = new();

    /// <summary>Replaces the copyable fields of <paramref name="target"/> with their copies.</summary>
    public static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var v = f.GetValue(target);
            if (v == null) continue;
            var nv = Remap(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(target, nv);
        }
    }

    private static object Remap(object v, Dictionary<object, object> map)
    {
        if (map.TryGetValue(v, out var mapped)) return mapped;
        var cloner = clonerOf.GetOrAdd(v.GetType(), ClonerFor);
        return cloner == null ? v : cloner(v, map);
    }

    private static T RemapAs<T>(T value, Dictionary<object, object> map) =>
        value is null || !Plan<T>.MayNeedCopy ? value : (T)Remap(value, map);

    /// <summary>Elements of plain types (numbers, vectors, texts) are copied as they are, without boxing.</summary>
    private static class Plan<T>
    {
        public static readonly bool MayNeedCopy = TemplateCopier.MayNeedCopy(typeof(T));
    }

    // ---- per-type plans ----

    private static FieldInfo[] FieldsOf(Type type) => fieldsOf.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object) && x != typeof(ValueType); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (MayNeedCopy(f.FieldType)) list.Add(f);
        return list.ToArray();
    });

    /// <summary>False for types whose values never need remapping or copying (numbers, vectors, texts, delegates).</summary>
    private static bool MayNeedCopy(Type t)
    {
        if (t == typeof(string) || typeof(Delegate).IsAssignableFrom(t)) return false;
        return !t.IsValueType || HoldsReferences(t);
    }

    private static bool HoldsReferences(Type t) => holdsReferences.GetOrAdd(t, static type =>
    {
        if (!type.IsValueType) return true;
        if (type.IsPrimitive || type.IsEnum) return false;
        if (Nullable.GetUnderlyingType(type) is Type inner) return HoldsReferences(inner);
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (f.FieldType != type && MayNeedCopy(f.FieldType)) return true;
        return false;
    });

    private static Cloner? ClonerFor(Type t)
    {
        if (t == typeof(string) || typeof(Delegate).IsAssignableFrom(t) || typeof(SceneObject) == t
            || typeof(Component).IsAssignableFrom(t) || typeof(Transform) == t || typeof(MemberInfo).IsAssignableFrom(t))
            return null;
        if (t == typeof(GameEvent)) return static (v, map) => map[v] = ((GameEvent)v).Clone();
        if (t.IsValueType) return HoldsReferences(t) ? CloneStruct : null;
        if (t.IsArray) return t.GetArrayRank() == 1 && MayNeedCopy(t.GetElementType()!) ? CloneArrayElements : CloneArray;
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var args = t.GetGenericArguments();
            string? helper =
                def == typeof(List<>) ? nameof(CloneList) :
                def == typeof(Dictionary<,>) ? nameof(CloneDictionary) :
                def == typeof(HashSet<>) ? nameof(CloneSet) :
                def == typeof(Queue<>) ? nameof(CloneQueue) :
                def == typeof(Stack<>) ? nameof(CloneStack) : null;
            if (helper != null)
                return typeof(TemplateCopier).GetMethod(helper, BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(args).CreateDelegate<Cloner>();
        }
        return IsDesignerRecord(t) ? CloneRecord : null;
    }

    private static bool IsDesignerRecord(Type t)
    {
        if (t.IsAbstract || !t.IsClass) return false;
        if (t.GetCustomAttribute<DesignerRecordAttribute>() != null) return true;
        // The game's designer data are plain classes nested in the component that holds them.
        for (var outer = t.DeclaringType; outer != null; outer = outer.DeclaringType)
            if (typeof(Component).IsAssignableFrom(outer)) return true;
        return false;
    }

    // ---- cloners ----

    private static readonly Func<object, object> memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Func<object, object>>();

    private static object CloneRecord(object v, Dictionary<object, object> map)
    {
        var clone = memberwiseClone(v);
        map[v] = clone;
        RemapFields(clone, map);
        return clone;
    }

    private static object CloneStruct(object boxed, Dictionary<object, object> map)
    {
        // A new box, so the caller stores it back; its fields are remapped against the same map.
        var clone = memberwiseClone(boxed);
        RemapFields(clone, map);
        return clone;
    }

    private static object CloneArray(object v, Dictionary<object, object> map) => map[v] = ((Array)v).Clone();

    private static object CloneArrayElements(object v, Dictionary<object, object> map)
    {
        var copy = (Array)((Array)v).Clone();
        map[v] = copy;
        for (int i = 0; i < copy.Length; i++)
        {
            var e = copy.GetValue(i);
            if (e != null) copy.SetValue(Remap(e, map), i);
        }
        return copy;
    }

    private static object CloneList<T>(object v, Dictionary<object, object> map)
    {
        var src = (List<T>)v;
        var copy = new List<T>(src.Count);
        map[v] = copy;
        foreach (var e in src) copy.Add(RemapAs(e, map));
        return copy;
    }

    private static object CloneDictionary<TKey, TValue>(object v, Dictionary<object, object> map) where TKey : notnull
    {
        var src = (Dictionary<TKey, TValue>)v;
        var copy = new Dictionary<TKey, TValue>(src.Count, src.Comparer);
        map[v] = copy;
        foreach (var kv in src) copy.Add(RemapAs(kv.Key, map), RemapAs(kv.Value, map));
        return copy;
    }

    private static object CloneSet<T>(object v, Dictionary<object, object> map)
    {
        var src = (HashSet<T>)v;
        var copy = new HashSet<T>(src.Comparer);
        map[v] = copy;
        foreach (var e in src) copy.Add(RemapAs(e, map));
        return copy;
    }

    private static object CloneQueue<T>(object v, Dictionary<object, object> map)
    {
        var src = (Queue<T>)v;
        var copy = new Queue<T>(src.Count);
        map[v] = copy;
        foreach (var e in src) copy.Enqueue(RemapAs(e, map));
        return copy;
    }

    private static object CloneStack<T>(object v, Dictionary<object, object> map)
    {
        var items = ((Stack<T>)v).ToArray(); // top first
        var copy = new Stack<T>(items.Length);
        map[v] = copy;
        for (int i = items.Length - 1; i >= 0; i--) copy.Push(RemapAs(items[i], map));
        return copy;
    }
}
