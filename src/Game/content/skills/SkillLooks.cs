using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Skills;

namespace Shadeborn.Game.Content.Skills;

/// <summary>What a skill looks like: its icon, the effect on the caster while casting, and its spell object (with the spell's own effect).</summary>
public sealed class SkillLook
{
    public required Sprite Icon;
    public required SceneObject CastEffect;
    /// <summary>The spell object template; for a conjuration the creature comes from the caller.</summary>
    public SceneObject? Spell;
    /// <summary>For a conjuration: what a conjured creature vanishes in when its time ends.</summary>
    public SceneObject? Vanish;
}

/// <summary>
/// Builds the looks of the seven kinds of skill from a few glowing primitives: the green mending rings,
/// the golden focus aura, the blue summoning swirl, the flame jet, the ember ring, the violet arcane bolt
/// and the fireball with its blast. Spell objects carry <see cref="spellEffects"/> and are tagged as the
/// player's projectiles, so what they kill counts as the player's kill.
/// </summary>
public static class SkillLooks
{
    public const string Mend = "mend", Focus = "focus", Pack = "pack", Flame = "flame", Ember = "ember", Arcane = "arcane", Fireball = "fireball";
    public static readonly string[] Kinds = { Mend, Focus, Pack, Flame, Ember, Arcane, Fireball };
    public const string SpellTag = "Projectile";
    /// <summary>Translucent materials draw after the solid scene.</summary>
    public const int TranslucentQueue = 3000;

    public static bool IsKnown(string? look) => look != null && Array.IndexOf(Kinds, look) >= 0;

    public static Color ColorOf(string look) => Color.FromHex(look switch
    {
        Mend => "#4FD67E",
        Focus => "#F2C14E",
        Pack => "#7FA8FF",
        Flame => "#FF8A1F",
        Ember => "#FF4A2A",
        Arcane => "#A86BFF",
        Fireball => "#FF5A1A",
        _ => throw new ArgumentException($"Unknown skill look \"{look}\" (known: {string.Join(", ", Kinds)}).", nameof(look)),
    });

    private static readonly Lazy<Mesh> sphere = new(() => MeshFactory.Sphere(0.5f, 12, 8));
    private static readonly Lazy<Mesh> disc = new(() => MeshFactory.Cylinder(0.5f, 0.04f, 28));
    private static readonly Lazy<Mesh> cone = new(() => MeshFactory.Cone(0.5f, 1f, 16));
    private static readonly Lazy<Mesh> diamond = new(() => MeshFactory.Box(1f));

    public static SkillLook Create(World world, string look)
    {
        ArgumentNullException.ThrowIfNull(world);
        var color = ToColor(ColorOf(look));
        var icon = SkillIcons.Create(look, look switch
        {
            Mend => SkillIcons.Cross,
            Focus => SkillIcons.Star,
            Pack => SkillIcons.Paw,
            Flame => SkillIcons.Flame,
            Ember => SkillIcons.EmberRing,
            Arcane => SkillIcons.Spark,
            _ => SkillIcons.Comet,
        }, ColorOf(look));
        return new SkillLook
        {
            Icon = icon,
            CastEffect = CastEffect(world, look, color),
            Spell = look switch
            {
                Mend => SelfSpell(world, "Mend", MendGlow(world, color)),
                Focus => SelfSpell(world, "Battle Focus", FocusAura(world, color)),
                Flame => FlameJet(world, color),
                Ember => EmberRing(world, color),
                Arcane => Shot(world, "Arcane Bolt", color, Light(color, 0.6f), 0.2f, ArcaneFlash(world, color)),
                Fireball => Shot(world, "Fireball", color, new Color(1f, 0.86f, 0.3f), 0.3f, FireballBlast(world, color)),
                _ => null,
            },
            Vanish = look == Pack ? Vanish(world, color) : null,
        };
    }

    /// <summary>A burst of light and a ring on the ground where a conjured creature goes back.</summary>
    private static SceneObject Vanish(World world, Color color)
    {
        var t = Effect(world, "Pack vanish", 0.7f);
        Fading(t, "Flash", sphere.Value, WithAlpha(Light(color, 0.5f), 0.7f), new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 1.4f, 1.2f), new Vector3(0.2f, 2.6f, 0.2f));
        Fading(t, "Ring", disc.Value, WithAlpha(color, 0.6f), new Vector3(0f, 0.05f, 0f), new Vector3(0.6f, 1f, 0.6f), new Vector3(3f, 1f, 3f));
        return t;
    }

    /// <summary>An effect template that ends by itself after <paramref name="lifetime"/> seconds; spells pass through it.</summary>
    private static SceneObject Effect(World world, string name, float lifetime)
    {
        var t = world.CreateTemplate(name);
        t.Tag = spellEffects.PassThroughTag;
        t.AddComponent<TimedEffect>(e => e.lifetime = lifetime);
        return t;
    }

    /// <summary>A part of an effect that grows from one scale to another over the effect's life and fades out.</summary>
    private static SceneObject Fading(SceneObject effect, string name, Mesh mesh, Color color, Vector3 position, Vector3 from, Vector3 to)
    {
        var part = Glow(effect, name, mesh, color, position);
        Motion(part, m => { m.growFrom = from; m.growTo = to; m.fade = true; });
        return part;
    }

    // ---- on the caster ----

    /// <summary>A ring that spreads at the caster's feet, motes that climb round it and a glow between the hands.</summary>
    private static SceneObject CastEffect(World world, string look, Color color)
    {
        var t = world.CreateTemplate(look + " cast");
        t.Tag = spellEffects.PassThroughTag;
        t.AddComponent<TimedEffect>(e => e.lifetime = PlayerCastLifetime);
        var ring = Glow(t, "Ring", disc.Value, WithAlpha(color, 0.55f), new Vector3(0f, 0.05f, 0f));
        Motion(ring, m => { m.growFrom = new Vector3(0.4f, 1f, 0.4f); m.growTo = new Vector3(2.6f, 1f, 2.6f); m.fade = true; });
        var motes = world.CreateChild(t, "Motes");
        Motion(motes, m => { m.spin = 220f; m.rise = 0.7f; });
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var mote = Glow(motes, "Mote", sphere.Value, Light(color, 0.5f), new Vector3(MathF.Cos(a) * 0.7f, 0.2f + 0.15f * i, MathF.Sin(a) * 0.7f), 0.14f);
            Motion(mote, m => { m.flicker = 0.3f; m.growFrom = m.growTo = new Vector3(0.14f); });
        }
        var hands = Glow(t, "Hands", sphere.Value, WithAlpha(Light(color, 0.4f), 0.8f), new Vector3(0f, 1.3f, 0.55f), 0.32f);
        Motion(hands, m => { m.flicker = 0.25f; m.growFrom = m.growTo = new Vector3(0.32f); });
        return t;
    }

    /// <summary>How long a cast effect lasts on its own; the cast sets its time from the skill.</summary>
    public const float PlayerCastLifetime = 2f;

    /// <summary>A heal or boost carries no looks of its own: its effect goes on the target.</summary>
    private static SceneObject SelfSpell(World world, string name, SceneObject effect)
    {
        var t = world.CreateTemplate(name);
        t.Tag = SpellTag;
        t.AddComponent<spellEffects>(s => s.effectPrefab = effect);
        return t;
    }

    /// <summary>Three rings climbing the healed body and a soft green glow round it.</summary>
    private static SceneObject MendGlow(World world, Color color)
    {
        var t = world.CreateTemplate("Mend glow");
        t.Tag = spellEffects.PassThroughTag;
        t.AddComponent<TimedEffect>(e => e.lifetime = spellEffects.TargetEffectLifetime);
        for (int i = 0; i < 3; i++)
        {
            var ring = Glow(t, "Ring", disc.Value, WithAlpha(Light(color, 0.3f), 0.7f), new Vector3(0f, 0.15f + 0.55f * i, 0f));
            Motion(ring, m => { m.rise = 0.5f; m.growFrom = new Vector3(1.5f, 1f, 1.5f); m.growTo = new Vector3(0.6f, 1f, 0.6f); m.fade = true; });
        }
        var body = Glow(t, "Glow", sphere.Value, WithAlpha(color, 0.3f), new Vector3(0f, 1.05f, 0f));
        Motion(body, m => { m.growFrom = new Vector3(0.9f, 1.6f, 0.9f); m.growTo = new Vector3(1.3f, 2.4f, 1.3f); m.fade = true; });
        return t;
    }

    /// <summary>Golden shards circling the boosted body at the waist over a faint ring, for as long as the boost lasts.</summary>
    private static SceneObject FocusAura(World world, Color color)
    {
        var t = world.CreateTemplate("Battle Focus aura");
        t.Tag = spellEffects.PassThroughTag;
        t.AddComponent<TimedEffect>(e => e.lifetime = spellEffects.TargetEffectLifetime);
        var ring = Glow(t, "Ring", disc.Value, WithAlpha(color, 0.35f), new Vector3(0f, 0.04f, 0f), 1.7f);
        Motion(ring, m => { m.growFrom = m.growTo = new Vector3(1.7f, 1f, 1.7f); m.flicker = 0.05f; m.flickerRate = 4f; });
        var orbit = world.CreateChild(t, "Shards");
        orbit.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        Motion(orbit, m => m.spin = 140f);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var shard = Glow(orbit, "Shard", diamond.Value, Light(color, 0.35f), new Vector3(MathF.Cos(a) * 0.85f, 0.12f * (i % 2), MathF.Sin(a) * 0.85f), 0.16f);
            shard.Transform.LocalRotation = Mathx.Euler(45f, a * Mathx.Rad2Deg, 45f);
            Motion(shard, m => { m.growFrom = m.growTo = new Vector3(0.12f, 0.22f, 0.12f); m.flicker = 0.2f; });
        }
        return t;
    }

    // ---- damaging spells ----

    /// <summary>Two nested flame cones from the hands, stretched to what the beam reaches.</summary>
    private static SceneObject FlameJet(World world, Color color)
    {
        var t = world.CreateTemplate("Flame Jet");
        t.Tag = SpellTag;
        var spell = t.AddComponent<spellEffects>();
        var flame = world.CreateChild(t, "Flame");
        // A cone's apex is its +Y end; turned −90° about X it points back at the hands and opens forward.
        var outer = Glow(flame, "Outer", cone.Value, WithAlpha(color, 0.5f), new Vector3(0f, 0f, 0.5f));
        outer.Transform.LocalRotation = Mathx.Euler(-90f, 0f, 0f);
        Motion(outer, m => { m.flicker = 0.08f; m.flickerRate = 22f; m.growFrom = m.growTo = new Vector3(1.8f, 1f, 1.8f); });
        var inner = Glow(flame, "Core", cone.Value, WithAlpha(new Color(1f, 0.9f, 0.4f), 0.8f), new Vector3(0f, 0f, 0.45f));
        inner.Transform.LocalRotation = Mathx.Euler(-90f, 0f, 0f);
        Motion(inner, m => { m.flicker = 0.12f; m.flickerRate = 30f; m.growFrom = m.growTo = new Vector3(0.8f, 0.9f, 0.8f); });
        // Tongues of fire along the jet, stretched with it: it reads as flame rather than a tube.
        for (int i = 0; i < 4; i++)
        {
            float at = 0.22f + 0.2f * i, size = 0.5f + 0.35f * i;
            var tongue = Glow(flame, "Tongue", sphere.Value, WithAlpha(i % 2 == 0 ? new Color(1f, 0.75f, 0.25f) : color, 0.55f), new Vector3(0f, 0f, at));
            Motion(tongue, m => { m.flicker = 0.3f; m.flickerRate = 16f + 5f * i; m.growFrom = m.growTo = new Vector3(size, size, 0.16f); });
        }
        var mouth = Glow(t, "Mouth", sphere.Value, WithAlpha(new Color(1f, 0.95f, 0.6f), 0.9f), Vector3.Zero, 0.4f);
        Motion(mouth, m => { m.flicker = 0.25f; m.growFrom = m.growTo = new Vector3(0.4f); });
        t.AddComponent<BeamLook>(b => { b.spell = spell; b.flame = flame.Transform; b.maxLength = 10f; });
        return t;
    }

    /// <summary>Embers circling the caster at the spell's radius over a faint glowing disc; a burst of flame where it is cast.</summary>
    private static SceneObject EmberRing(World world, Color color)
    {
        var t = world.CreateTemplate("Ember Ring");
        t.Tag = SpellTag;
        var spell = t.AddComponent<spellEffects>(s => s.effectPrefab = EmberBurst(world, color));
        var circle = world.CreateChild(t, "Embers");
        Motion(circle, m => m.spin = 110f);
        var embers = new List<Transform>();
        for (int i = 0; i < 20; i++)
        {
            var e = Glow(circle, "Ember", sphere.Value, i % 2 == 0 ? color : new Color(1f, 0.8f, 0.3f), Vector3.Zero, 0.45f);
            Motion(e, m => { m.flicker = 0.35f; m.flickerRate = 18f; m.growFrom = m.growTo = new Vector3(0.45f, 0.75f, 0.45f); });
            embers.Add(e.Transform);
        }
        var glow = Glow(t, "Disc", disc.Value, WithAlpha(color, 0.22f), new Vector3(0f, 0.06f, 0f));
        t.AddComponent<RingLook>(r => { r.spell = spell; r.embers = embers; r.disc = glow.Transform; });
        return t;
    }

    private static SceneObject EmberBurst(World world, Color color)
    {
        var t = Effect(world, "Ember burst", 0.7f);
        Fading(t, "Wave", disc.Value, WithAlpha(Light(color, 0.3f), 0.7f), new Vector3(0f, 0.1f, 0f), Vector3.One, new Vector3(11f, 1f, 11f));
        Fading(t, "Flash", sphere.Value, WithAlpha(new Color(1f, 0.8f, 0.35f), 0.6f), new Vector3(0f, 0.6f, 0f), new Vector3(0.5f), new Vector3(3f, 1.6f, 3f));
        return t;
    }

    /// <summary>A glowing shot with a halo and a fading trail; it flies along its +Z and bursts on what it touches.</summary>
    private static SceneObject Shot(World world, string name, Color color, Color core, float radius, SceneObject effect)
    {
        var t = world.CreateTemplate(name);
        t.Tag = SpellTag;
        t.AddComponent<SphereCollider>(c => { c.Radius = radius + 0.05f; c.IsTrigger = true; });
        t.AddComponent<spellEffects>(s => s.effectPrefab = effect);
        Glow(t, "Core", sphere.Value, core, Vector3.Zero, radius * 1.4f);
        var halo = Glow(t, "Halo", sphere.Value, WithAlpha(color, 0.5f), Vector3.Zero, radius * 2.4f);
        Motion(halo, m => { m.flicker = 0.18f; m.flickerRate = 20f; m.growFrom = m.growTo = new Vector3(radius * 2.4f); });
        // A streak stretched behind with the speed (a unit sphere scaled by the streak's look), and two sparks trailing it.
        var streak = Glow(t, "Streak", sphere.Value, WithAlpha(color, 0.45f), new Vector3(0f, 0f, -radius));
        t.AddComponent<StreakLook>(l => { l.streak = streak.Transform; l.width = radius * 1.6f; });
        for (int i = 1; i <= 2; i++)
            Glow(t, "Spark", sphere.Value, WithAlpha(Light(color, 0.5f), 0.7f), new Vector3(0f, 0f, -radius * 1.6f * i), radius * (1.1f - 0.3f * i));
        return t;
    }

    private static SceneObject ArcaneFlash(World world, Color color)
    {
        var t = Effect(world, "Arcane flash", 0.45f);
        Fading(t, "Flash", sphere.Value, WithAlpha(Light(color, 0.5f), 0.75f), Vector3.Zero, new Vector3(0.3f), new Vector3(2.2f));
        for (int i = 0; i < 4; i++)
        {
            var ray = Fading(t, "Ray", diamond.Value, WithAlpha(Light(color, 0.6f), 0.9f), Vector3.Zero, new Vector3(0.06f, 0.4f, 0.06f), new Vector3(0.04f, 2.6f, 0.04f));
            ray.Transform.LocalRotation = Mathx.Euler(0f, 0f, 45f * i);
        }
        return t;
    }

    private static SceneObject FireballBlast(World world, Color color)
    {
        var t = Effect(world, "Fireball blast", 0.9f);
        Fading(t, "Fire", sphere.Value, WithAlpha(color, 0.75f), new Vector3(0f, 0.4f, 0f), new Vector3(0.6f), new Vector3(7f, 5f, 7f));
        Fading(t, "Core", sphere.Value, WithAlpha(new Color(1f, 0.92f, 0.5f), 0.9f), new Vector3(0f, 0.4f, 0f), new Vector3(0.4f), new Vector3(3.5f, 2.5f, 3.5f));
        Fading(t, "Wave", disc.Value, WithAlpha(new Color(1f, 0.6f, 0.2f), 0.6f), new Vector3(0f, 0.1f, 0f), Vector3.One, new Vector3(11f, 1f, 11f));
        var smoke = Fading(t, "Smoke", sphere.Value, new Color(0.2f, 0.17f, 0.15f, 0.45f), new Vector3(0f, 1.2f, 0f), new Vector3(0.5f), new Vector3(4f));
        smoke.GetComponent<SpellMotion>()!.rise = 1.5f;
        return t;
    }

    // ---- parts ----

    private static SceneObject Glow(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position, float scale = 1f)
    {
        var o = parent.World.CreateChild(parent, name);
        o.Tag = spellEffects.PassThroughTag;
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = new Vector3(scale);
        var mat = new Material(ShaderKind.Unlit, name) { Color = color };
        if (color.A < 1f) mat.RenderQueue = TranslucentQueue;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = mat; r.CastShadows = false; });
        return o;
    }

    private static void Motion(SceneObject o, Action<SpellMotion> configure) => o.AddComponent(configure);

    private static Color ToColor(Color c) => new(c.R, c.G, c.B, c.A);
    private static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);
    /// <summary>The colour lightened towards white by <paramref name="k"/>.</summary>
    private static Color Light(Color c, float k) => new(c.R + (1f - c.R) * k, c.G + (1f - c.G) * k, c.B + (1f - c.B) * k, c.A);
}
