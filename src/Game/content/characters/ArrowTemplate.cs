using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Skills;

namespace Shadeborn.Game.Content.Characters;

/// <summary>The bow's arrow: a thin shaft with a head and fletching, a trigger capsule and contact damage.</summary>
public static class ArrowTemplate
{
    public const string Tag = "Projectile";
    public const float Length = 0.75f;

    private static readonly Lazy<Mesh> shaft = new(() => MeshFactory.Box(new Vector3(0.02f, 0.02f, Length)));
    private static readonly Lazy<Mesh> head = new(() => MeshFactory.Box(new Vector3(0.05f, 0.05f, 0.08f)));
    private static readonly Lazy<Mesh> fletch = new(() => MeshFactory.Box(new Vector3(0.08f, 0.01f, 0.12f)));

    /// <summary>A template to copy under the bow hand; it points along its +Z.</summary>
    public static SceneObject Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var t = world.CreateTemplate("Arrow");
        t.Tag = Tag;
        t.Layer = Layers.IgnoreRaycast; // the follow camera's occlusion casts look through it
        t.AddComponent<SphereCollider>(c => { c.Radius = 0.06f; c.Center = new Vector3(0f, 0f, Length * 0.5f); c.IsTrigger = true; });
        t.AddComponent<projectileScript>();
        Part(world, t, "Shaft", shaft.Value, new Color(0.55f, 0.38f, 0.2f), new Vector3(0f, 0f, 0f));
        Part(world, t, "Head", head.Value, new Color(0.6f, 0.62f, 0.66f), new Vector3(0f, 0f, Length * 0.5f));
        Part(world, t, "Fletching", fletch.Value, new Color(0.9f, 0.9f, 0.85f), new Vector3(0f, 0f, -Length * 0.45f));
        return t;
    }

    private static void Part(World world, SceneObject parent, string name, Mesh mesh, Color color, Vector3 at)
    {
        var o = world.CreateChild(parent, name);
        o.Transform.LocalPosition = at;
        var m = new Material(ShaderKind.Lit, "Arrow " + name);
        m.Color = color;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = m; });
    }
}
