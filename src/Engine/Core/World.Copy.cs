using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Shadeborn.Engine;

/// <summary>Marks a plain designer record that is copied (not shared) when its template is copied.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class DesignerRecordAttribute : Attribute { }

public sealed partial class World
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> copyFields = new();

    /// <summary>Copies a template (or any object) into the scene at a pose. Callbacks run inside this call.</summary>
    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var copy = CloneTree(template, null);
        copy.Transform.SetPositionAndRotation(position, rotation);
        ActivateCopy(copy);
        return copy;
    }

    public SceneObject Copy(SceneObject template) =>
        Copy(template, template.Transform.Position, template.Transform.Rotation);

    /// <summary>Copies a template under a parent, keeping the template's local pose.</summary>
    public SceneObject Copy(SceneObject template, Transform parent)
    {
        var copy = CloneTree(template, parent);
        ActivateCopy(copy);
        return copy;
    }

    private void ActivateCopy(SceneObject root)
    {
        var made = new List<SceneObject>();
        Collect(root, made);
        if (buildingObjects != null)
        {
            foreach (var o in made) { o.PendingSceneActivation = true; buildingObjects.Add(o); }
            return;
        }
        foreach (var o in made)
            for (int i = 0; i < o.components.Count; i++) Register(o.components[i]);
        if (root.ActiveInHierarchy) ActivateTree(root);

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            foreach (var c in o.Transform.Children) Collect(c.SceneObject, into);
        }
    }

    private SceneObject CloneTree(SceneObject source, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CloneObject(source, map);
        if (parent != null)
        {
            root.Transform.SetParent(parent, keepWorldPose: false);
        }
        // Fix references that point inside the copied tree.
        foreach (var pair in map)
            if (pair.Value is Component c) RemapFields(c, map);
        return root;
    }

    private SceneObject CloneObject(SceneObject src, Dictionary<object, object> map)
    {
        var o = new SceneObject(this, src.Name, isTemplate: false)
        {
            Layer = src.Layer,
            SceneIndex = buildingObjects != null ? buildingSceneIndex : Scenes.CurrentIndex,
        };
        if (!src.ActiveSelf) o.SetActive(false);
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalRotation = src.Transform.LocalRotation;
        o.Transform.LocalScale = src.Transform.LocalScale;
        objects.Add(o);
        IndexTag(o);
        o.Tag = src.Tag;
        map[src] = o;
        map[src.Transform] = o.Transform;
        foreach (var c in src.components)
        {
            if (c.IsRemoved) continue;
            var cc = c.CloneShallow();
            cc.SceneObject = o;
            cc.CreationIndex = ++nextCreationIndex;
            o.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CloneObject(child.SceneObject, map);
            cc.Transform.SetParent(o.Transform, keepWorldPose: false);
        }
        return o;
    }

    private static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var v = f.GetValue(target);
            if (v == null) continue;
            var nv = RemapValue(v, f.FieldType, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(target, nv);
        }
    }

    private static object RemapValue(object v, Type declared, Dictionary<object, object> map)
    {
        if (map.TryGetValue(v, out var mapped)) return mapped;
        switch (v)
        {
            case SceneObject or Component or Transform or string or Delegate: return v;
            case GameEvent ge: return ge.Clone();
            case Array arr when arr.Rank == 1 && !arr.GetType().GetElementType()!.IsPrimitive:
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null) copy.SetValue(RemapValue(e, e.GetType(), map), i);
                }
                return copy;
            }
            case Array arr: return arr.Clone();
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e == null ? null : RemapValue(e, e.GetType(), map));
                return copy;
            }
        }
        var t = v.GetType();
        if (t.GetCustomAttribute<DesignerRecordAttribute>() != null)
        {
            var clone = MemberwiseCloneOf(v);
            map[v] = clone;
            RemapFields(clone, map);
            return clone;
        }
        return v;
    }

    private static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object MemberwiseCloneOf(object o) => memberwiseClone.Invoke(o, null)!;

    private static FieldInfo[] FieldsOf(Type t) => copyFields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType || f.FieldType.IsGenericType)
                    list.Add(f);
        return list.ToArray();
    });
}
