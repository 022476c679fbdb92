using System.Numerics;
using System.Runtime.CompilerServices;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Player;

namespace Shadeborn.Game.Content.Creatures;

/// <summary>The effect templates creatures copy: a hit spark, and the captain's charge glow and ground smash.</summary>
internal sealed class CreatureEffects
{
    private static readonly ConditionalWeakTable<World, CreatureEffects> perWorld = new();
    private static readonly Lazy<Mesh> sphere = new(() => MeshFactory.Sphere(0.5f, 10, 6));
    private static readonly Lazy<Mesh> disc = new(() => MeshFactory.Cylinder(0.5f, 0.08f, 20));

    private SceneObject hitSpark = null!;
    private SceneObject chargeGlow = null!;
    private readonly Dictionary<string, SceneObject> smashes = new();

    /// <summary>The world's templates, made again if a scene change removed them.</summary>
    public static CreatureEffects Of(World world)
    {
        if (!perWorld.TryGetValue(world, out var fx) || !fx.hitSpark.Exists())
        {
            fx = new CreatureEffects(world);
            perWorld.AddOrUpdate(world, fx);
        }
        return fx;
    }

    private readonly World world;

    private CreatureEffects(World world)
    {
        this.world = world;
        hitSpark = Effect("Hit Spark", sphere.Value, Color.FromHex("#FF6A3A"), 0.35f, new Vector3(0.15f), new Vector3(0.6f));
        hitSpark.GetComponent<EffectPulse>()!.shrinksNearCamera = true;
        chargeGlow = Effect("Smash Charge", sphere.Value, Color.FromHex("#B050FF"), 1.5f, new Vector3(0.6f), new Vector3(1.6f, 0.2f, 1.6f));
        // A crowd lands several blows at once: the sparks for them are made now, not in the fight;
        // a captain's charge glow too.
        CopyPool.Of(world).Prewarm(hitSpark, SparksMadeAhead);
        CopyPool.Of(world).Prewarm(chargeGlow, SmashesMadeAhead);
    }

    /// <summary>Hit sparks made with the templates; a spark lives a third of a second, so this covers a crowd's blows.</summary>
    public const int SparksMadeAhead = 12;
    /// <summary>Charge glows and each kind's ground smashes made with their templates.</summary>
    public const int SmashesMadeAhead = 2;

    public SceneObject HitSpark => hitSpark;
    public SceneObject ChargeGlow => chargeGlow;

    /// <summary>The ground smash of a kind: a dust ring that throws back the tags the kind hunts.</summary>
    public SceneObject Smash(CreatureKindData kind)
    {
        if (smashes.TryGetValue(kind.id, out var t) && t.Exists()) return t;
        var s = kind.secondary!;
        t = Effect($"{kind.name} Smash", disc.Value, Color.FromHex("#C8B89A"), 1f, new Vector3(0.5f, 1f, 0.5f), new Vector3(s.knockbackRadius * 2f, 1f, s.knockbackRadius * 2f));
        var tags = new List<string>(kind.hunts);
        t.AddComponent<knockbackEffector>(k => { k.tagsToEffect = tags; k.radius = s.knockbackRadius; k.force = s.knockbackForce; });
        smashes[kind.id] = t;
        CopyPool.Of(world).Prewarm(t, SmashesMadeAhead);
        return t;
    }

    private SceneObject Effect(string name, Mesh mesh, Color color, float lifetime, Vector3 from, Vector3 to)
    {
        var t = world.CreateTemplate(name);
        var mat = new Material(ShaderKind.Unlit, name) { Color = color };
        t.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = mat; r.CastShadows = false; });
        t.AddComponent<EffectPulse>(p => { p.lifetime = lifetime; p.fromScale = from; p.toScale = to; });
        return t;
    }
}
