using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Skills;
using static Shadeborn.Game.Content.Weapons.Primitives;

namespace Shadeborn.Game.Content.Weapons;

/// <summary>
/// The bow's arrow: a shaft along +Z, a dynamic body of 1 kg (so a launch impulse is its speed), a
/// small trigger sphere at the tip, tagged "Projectile" and carrying the projectile's contact damage.
/// </summary>
public static class ArrowTemplate
{
    public const string ProjectileTag = "Projectile";
    public const float Mass = 1f;
    public const float TipRadius = 0.06f;

    private static readonly Lazy<Material> shaft = new(() => Lit("Arrow shaft", new Color(0.62f, 0.45f, 0.26f)));
    private static readonly Lazy<Material> head = new(() => Lit("Arrow head", new Color(0.55f, 0.57f, 0.62f), 0.6f));
    private static readonly Lazy<Material> feather = new(() => Lit("Fletching", new Color(0.85f, 0.2f, 0.16f)));

    public static SceneObject Create(World world, float damage)
    {
        var t = world.CreateTemplate("Arrow");
        t.Tag = ProjectileTag;
        t.Layer = Layers.IgnoreRaycast;
        Part(t, "Shaft", MeshFactory.Cylinder(0.008f, 0.7f, 6), shaft.Value, Vector3.Zero, new Vector3(90f, 0f, 0f));
        Part(t, "Head", MeshFactory.Cone(0.02f, 0.07f, 4), head.Value, new Vector3(0f, 0f, 0.38f), new Vector3(90f, 0f, 0f));
        Part(t, "Fletch", MeshFactory.Box(new Vector3(0.004f, 0.04f, 0.1f)), feather.Value, new Vector3(0f, 0f, -0.3f));
        Part(t, "Fletch", MeshFactory.Box(new Vector3(0.04f, 0.004f, 0.1f)), feather.Value, new Vector3(0f, 0f, -0.3f));
        t.AddComponent<Rigidbody>(b => b.Mass = Mass);
        t.AddComponent<SphereCollider>(c => { c.Radius = TipRadius; c.Center = new Vector3(0f, 0f, 0.38f); c.IsTrigger = true; });
        t.AddComponent<projectileScript>(p => p.damage = damage);
        return t;
    }
}
