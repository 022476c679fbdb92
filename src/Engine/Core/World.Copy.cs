using System.Numerics;

namespace Shadeborn.Engine;

/// <summary>Marks a plain designer record that is copied (not shared) when its template is copied.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class DesignerRecordAttribute : Attribute { }

public sealed partial class World
{
    private readonly List<SceneObject> copyObjects = new();
    private readonly List<Component> copyComponents = new();
    private readonly Dictionary<object, object> copyMap = new(ReferenceEqualityComparer.Instance);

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

    /// <summary>
    /// Registers the finished copy and runs its callbacks, parents first. Until here every cloned
    /// object is held back as pending, so no callback sees a half-built tree or unmapped references.
    /// </summary>
    private void ActivateCopy(SceneObject root)
    {
        for (int i = 0; i < copyComponents.Count; i++) Register(copyComponents[i]);
        copyComponents.Clear();
        if (buildingObjects != null)
        {
            // Made by a scene build: activated with the rest of the scene.
            buildingObjects.AddRange(copyObjects);
            copyObjects.Clear();
            return;
        }
        for (int i = 0; i < copyObjects.Count; i++) copyObjects[i].PendingSceneActivation = false;
        copyObjects.Clear();
        if (root.ActiveInHierarchy) ActivateTree(root);
    }

    private SceneObject CloneTree(SceneObject source, Transform? parent)
    {
        if (source.IsRemoved) throw new InvalidOperationException($"Cannot copy {source.Name}: it has been removed.");
        // A copy made by a callback of another copy would share the scratch lists.
        if (copyObjects.Count > 0 || copyComponents.Count > 0)
            throw new InvalidOperationException("A copy is already being made.");
        copyMap.Clear();
        try
        {
            var root = CloneObject(source);
            if (parent != null) root.Transform.SetParent(parent, keepWorldPose: false);
            // Fix references that point inside the copied tree.
            for (int i = 0; i < copyComponents.Count; i++) TemplateCopier.RemapFields(copyComponents[i], copyMap);
            return root;
        }
        catch
        {
            // Nothing of a failed copy stays in the scene.
            for (int i = 0; i < copyObjects.Count; i++) if (!copyObjects[i].IsRemoved) RemoveNow(copyObjects[i]);
            copyObjects.Clear();
            copyComponents.Clear();
            throw;
        }
        finally { copyMap.Clear(); }
    }

    private SceneObject CloneObject(SceneObject src)
    {
        var o = new SceneObject(this, src.Name, isTemplate: false)
        {
            Layer = src.Layer,
            SceneIndex = buildingObjects != null ? buildingSceneIndex : Scenes.CurrentIndex,
            PendingSceneActivation = true,
        };
        copyObjects.Add(o);
        if (!src.ActiveSelf) o.SetActive(false);
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalRotation = src.Transform.LocalRotation;
        o.Transform.LocalScale = src.Transform.LocalScale;
        objects.Add(o);
        IndexTag(o);
        o.Tag = src.Tag;
        copyMap[src] = o;
        copyMap[src.Transform] = o.Transform;
        foreach (var c in src.components)
        {
            if (c.IsRemoved) continue;
            var cc = c.CloneShallow();
            cc.SceneObject = o;
            cc.CreationIndex = ++nextCreationIndex;
            o.components.Add(cc);
            copyComponents.Add(cc);
            copyMap[c] = cc;
        }
        foreach (var child in src.Transform.Children)
        {
            if (child.SceneObject.IsRemoved) continue;
            var cc = CloneObject(child.SceneObject);
            cc.Transform.SetParent(o.Transform, keepWorldPose: false);
        }
        return o;
    }
}
