/*
 * Builds the template for a hit effect from a few primitive meshes and gives it an EffectBurst,
 * which grows each copy and then ends it. WeaponSet asks for one template per distinct effect name
 * and has copies made ahead from it. The materials are created on first use and shared by later
 * templates.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using static Shadeborn.Game.Content.Weapons.Primitives;

namespace Shadeborn.Game.Content.Weapons;

/// <summary>The templates made where a blow lands: a bright spark or a spray of chips. Each copy fades by itself.</summary>
public static class HitEffects
{
    public const string Spark = "spark", Chips = "chips";
    /// <summary>
    /// IsKnown and the error messages read this list, while CreateTemplate has its own switch; a
    /// new kind needs an entry in both.
    /// </summary>
    public static readonly string[] Kinds = { Spark, Chips };

    public static bool IsKnown(string? kind) => kind != null && Array.IndexOf(Kinds, kind) >= 0;

    private static readonly Lazy<Material> sparkCore = new(() => Glow("Spark core", new Color(1f, 0.95f, 0.7f)));
    private static readonly Lazy<Material> sparkRay = new(() => Glow("Spark ray", new Color(1f, 0.7f, 0.25f)));
    private static readonly Lazy<Material> chip = new(() => Lit("Chip", new Color(0.5f, 0.36f, 0.22f)));

    public static SceneObject CreateTemplate(World world, string kind)
    {
        var t = world.CreateTemplate(kind == Chips ? "Hit chips" : "Hit spark");
        switch (kind)
        {
            case Spark:
                Part(t, "Core", MeshFactory.Sphere(0.12f, 10, 8), sparkCore.Value, Vector3.Zero);
                for (int i = 0; i < 6; i++)
                {
                    float a = i * 60f;
                    var dir = new Vector3(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f), 0f);
                    // The box is long along Y, so it is turned by a − 90 to point outwards: the
                    // ray at 60° is turned by −30°, which tips its long axis from 90° to 60°.
                    Part(t, "Ray", MeshFactory.Box(new Vector3(0.03f, 0.22f, 0.03f)), sparkRay.Value, dir * 0.16f, new Vector3(0f, 0f, a - 90f));
                }
                break;
            case Chips:
                for (int i = 0; i < 7; i++)
                {
                    // Seven steps of 51.4° make 359.8°, almost a full circle around the vertical
                    // axis. The i % 3 below varies the rise between 0.5, 0.6 and 0.7, so the chips
                    // do not lie in one flat ring.
                    float a = i * 51.4f;
                    var dir = new Vector3(MathF.Cos(a * MathF.PI / 180f), 0.5f + 0.1f * (i % 3), MathF.Sin(a * MathF.PI / 180f));
                    Part(t, "Chip", MeshFactory.Box(0.05f), chip.Value, dir * 0.12f, new Vector3(a, a * 0.5f, 0f));
                }
                break;
            default:
                throw new ArgumentException($"Unknown hit effect \"{kind}\" (known: {string.Join(", ", Kinds)}).", nameof(kind));
        }
        t.AddComponent<EffectBurst>(b => { b.lifetime = kind == Chips ? 0.45f : 0.3f; b.growTo = kind == Chips ? 2.2f : 1.6f; b.shrinksNearCamera = true; });
        return t;
    }
}
