/*
 * Builds a weapon's in-hand model as a root object with primitive parts below it. Create makes the
 * root under the given socket, switches it off, turns it for melee weapons and lets one Build
 * method add the parts; the caller switches the model on when the weapon is drawn. Parts are
 * placed in the root's own space with the hand at the origin, so moving a part never shifts the
 * grip. Materials are created once and shared between the models, so changing one recolours every
 * weapon that uses it.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using static Shadeborn.Game.Content.Weapons.Primitives;

namespace Shadeborn.Game.Content.Weapons;

/// <summary>
/// The models held in the player's hand, each a handful of primitives. A model's origin is the grip;
/// melee weapons point along +Z (forward from a hanging hand), the bow stands along +Y with its string
/// towards −Z.
/// </summary>
public static class WeaponModels
{
    public const string Sword = "sword", Axe = "axe", Spear = "spear", Bow = "bow";
    /// <summary>
    /// The list that WeaponCatalog checks names against. A new kind also needs a case in Create and
    /// an icon in WeaponIcons.For, which throw on names they do not handle.
    /// </summary>
    public static readonly string[] Kinds = { Sword, Axe, Spear, Bow };

    public static bool IsKnown(string? kind) => kind != null && Array.IndexOf(Kinds, kind) >= 0;

    private static readonly Lazy<Material> steel = new(() => Lit("Steel", new Color(0.78f, 0.8f, 0.85f), 0.7f));
    private static readonly Lazy<Material> darkSteel = new(() => Lit("Dark steel", new Color(0.42f, 0.44f, 0.48f), 0.5f));
    private static readonly Lazy<Material> brass = new(() => Lit("Brass", new Color(0.85f, 0.66f, 0.26f), 0.6f));
    private static readonly Lazy<Material> leather = new(() => Lit("Leather", new Color(0.33f, 0.19f, 0.1f)));
    private static readonly Lazy<Material> wood = new(() => Lit("Wood", new Color(0.55f, 0.37f, 0.2f)));
    private static readonly Lazy<Material> darkWood = new(() => Lit("Dark wood", new Color(0.36f, 0.22f, 0.12f)));
    private static readonly Lazy<Material> cord = new(() => Lit("Cord", new Color(0.92f, 0.9f, 0.82f)));

    /// <summary>Builds the model <paramref name="kind"/> under <paramref name="parent"/>, switched off.</summary>
    public static SceneObject Create(World world, string kind, Transform parent, string? name = null)
    {
        var root = world.CreateObject(name ?? kind + " (in hand)", parent);
        root.SetActive(false);
        // Parts are laid out along +Y; melee roots turn that axis forward.
        if (kind != Bow) root.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        switch (kind)
        {
            case Sword: BuildSword(root); break;
            case Axe: BuildAxe(root); break;
            case Spear: BuildSpear(root); break;
            case Bow: BuildBow(root); break;
            default:
                // The root already hangs under the socket by now, so it is removed before the
                // throw; otherwise an empty object would stay in the player's hand.
                world.Remove(root);
                throw new ArgumentException($"Unknown weapon model \"{kind}\" (known: {string.Join(", ", Kinds)}).", nameof(kind));
        }
        return root;
    }

    private static void BuildSword(SceneObject r)
    {
        Part(r, "Grip", MeshFactory.Cylinder(0.022f, 0.18f, 10), leather.Value, new Vector3(0f, 0f, 0f));
        Part(r, "Pommel", MeshFactory.Sphere(0.036f, 10, 8), brass.Value, new Vector3(0f, -0.11f, 0f));
        Part(r, "Guard", MeshFactory.Box(new Vector3(0.24f, 0.035f, 0.05f)), brass.Value, new Vector3(0f, 0.1f, 0f));
        // The blade runs from 0.12 to 0.90, starting where the guard ends and stopping where the
        // tip begins. A change of length has to move its centre and the tip as well.
        Part(r, "Blade", MeshFactory.Box(new Vector3(0.06f, 0.78f, 0.014f)), steel.Value, new Vector3(0f, 0.51f, 0f));
        // A four-sided cone of radius 0.043 has a base side of about 0.061, close to the blade's
        // width of 0.06; the 45° turn lines those sides up with the blade.
        Part(r, "Tip", MeshFactory.Cone(0.043f, 0.1f, 4), steel.Value, new Vector3(0f, 0.95f, 0f), new Vector3(0f, 45f, 0f));
    }

    private static void BuildAxe(SceneObject r)
    {
        Part(r, "Haft", MeshFactory.Cylinder(0.026f, 0.8f, 10), wood.Value, new Vector3(0f, 0.28f, 0f));
        // The radius of 0.03 is larger than the haft's 0.026, so the leather wraps around the wood
        // instead of vanishing inside it.
        Part(r, "Grip", MeshFactory.Cylinder(0.03f, 0.16f, 10), leather.Value, new Vector3(0f, -0.02f, 0f));
        Part(r, "Head", MeshFactory.Box(new Vector3(0.2f, 0.13f, 0.035f)), darkSteel.Value, new Vector3(0.09f, 0.6f, 0f));
        Part(r, "Edge", MeshFactory.Box(new Vector3(0.045f, 0.24f, 0.02f)), steel.Value, new Vector3(0.2f, 0.6f, 0f));
        // The 90° turn about Z points the cone towards −X, away from the cutting edge. It spans
        // −0.11 to −0.01 and so meets the back of the head.
        Part(r, "Spike", MeshFactory.Cone(0.03f, 0.1f, 6), darkSteel.Value, new Vector3(-0.06f, 0.6f, 0f), new Vector3(0f, 0f, 90f));
    }

    private static void BuildSpear(SceneObject r)
    {
        // The shaft runs from −0.6 to 1.3, with the butt at its lower end. The binding, 1.255 to
        // 1.325, hides the small gap before the tip starts at 1.32.
        Part(r, "Shaft", MeshFactory.Cylinder(0.02f, 1.9f, 10), wood.Value, new Vector3(0f, 0.35f, 0f));
        Part(r, "Binding", MeshFactory.Cylinder(0.028f, 0.07f, 10), leather.Value, new Vector3(0f, 1.29f, 0f));
        Part(r, "Tip", MeshFactory.Cone(0.05f, 0.28f, 4), steel.Value, new Vector3(0f, 1.46f, 0f));
        Part(r, "Butt", MeshFactory.Sphere(0.028f, 8, 6), darkSteel.Value, new Vector3(0f, -0.6f, 0f));
    }

    private static void BuildBow(SceneObject r)
    {
        Part(r, "Grip", MeshFactory.Cylinder(0.026f, 0.15f, 10), leather.Value, Vector3.Zero);
        // The −14° tilt leans the limb's upper end back towards the string: from the centre at
        // (0.31, −0.055), half a length of 0.25 reaches about y = 0.55, z = −0.116. The lower limb
        // mirrors this with +14°.
        Part(r, "Upper limb", MeshFactory.Box(new Vector3(0.03f, 0.5f, 0.022f)), darkWood.Value, new Vector3(0f, 0.31f, -0.055f), new Vector3(-14f, 0f, 0f));
        Part(r, "Lower limb", MeshFactory.Box(new Vector3(0.03f, 0.5f, 0.022f)), darkWood.Value, new Vector3(0f, -0.31f, -0.055f), new Vector3(14f, 0f, 0f));
        // Half the string's length is 0.55 and it lies at z = −0.12, so it meets both limb ends;
        // changing the limbs' tilt or length means moving the string too.
        Part(r, "String", MeshFactory.Box(new Vector3(0.005f, 1.1f, 0.005f)), cord.Value, new Vector3(0f, 0f, -0.12f));
    }
}
