using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Navigation;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Player;

namespace Shadeborn.Tests.Creatures;

/// <summary>A flat 60 m square of ground with its navigation mesh, and small builders for creatures and their prey.</summary>
internal static class CreatureFixture
{
    public const float Dt = 1f / 60f;
    public const float Size = 60f;
    public static readonly Vector3 Centre = new(30f, 0f, 30f);
    /// <summary>The ground lies on its own layer, outside every search: a sphere query over terrain is costly.</summary>
    public const int GroundLayer = 10;
    public const int SearchLayers = ~(1 << GroundLayer);

    public static World FlatWorld(int seed = 1)
    {
        var world = new World(seed);
        int n = (int)Size + 1;
        var hf = new Heightfield(n, n, 1f, Vector3.Zero);
        var ground = world.CreateObject("Ground");
        ground.Layer = GroundLayer;
        ground.AddComponent<TerrainCollider>(t => t.Terrain = hf);
        world.Navigation.Bake(hf);
        return world;
    }

    /// <summary>A controller with the combatant's vocabulary and no transitions, so triggers stay set for the test to read.</summary>
    public static AnimationController Probe() => new ControllerBuilder("probe")
        .Float("Speed").Bool("Dead")
        .Trigger("Attack").Trigger("Attack2").Trigger("Attack 1").Trigger("Hit Small").Trigger("Hit Large").Trigger("Celebrate")
        .State(AIBehabiourScript.LocomotionState, new AnimationClip("still", 1f, loop: true))
        .Build();

    /// <summary>A bare combatant at <paramref name="at"/> facing +Z, with an agent, a probe controller and a health.</summary>
    public static AIBehabiourScript Combatant(World world, Vector3 at, string tag = "Enemy", Action<AIBehabiourScript>? configure = null, float maxHealth = 100f)
    {
        var o = world.CreateObject("Creature", at);
        o.Tag = tag;
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.6f; c.Center = new Vector3(0f, 0.8f, 0f); });
        var agent = o.AddComponent<NavMeshAgent>();
        var anim = o.AddComponent<AnimationStateMachine>(m => m.Controller = Probe());
        o.AddComponent<HealthManager>(h => h.maxHealth = maxHealth);
        return o.AddComponent<AIBehabiourScript>(a =>
        {
            a.agent = agent;
            a.anim = anim;
            a.enemyLayers = SearchLayers;
            a.enemyTags = new List<string> { "Player", "Ally" };
            configure?.Invoke(a);
        });
    }

    /// <summary>Something to hunt: a tagged capsule with a health.</summary>
    public static SceneObject Prey(World world, Vector3 at, string tag = "Player", string name = "Prey", float radius = 0.4f)
    {
        var o = world.CreateObject(name, at);
        o.Tag = tag;
        o.AddComponent<CapsuleCollider>(c => { c.Radius = radius; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        o.AddComponent<HealthManager>();
        return o;
    }

    public static void Run(World world, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) world.Step(Dt);
    }

    public static void RunUntil(World world, Func<bool> done, float maxSeconds)
    {
        int frames = (int)MathF.Round(maxSeconds / Dt);
        for (int i = 0; i < frames && !done(); i++) world.Step(Dt);
    }

    /// <summary>A point at a distance and a bearing (degrees from +Z towards +X) from a creature standing at the centre.</summary>
    public static Vector3 At(float distance, float bearing) =>
        Centre + new Vector3(MathF.Sin(bearing * Mathx.Deg2Rad), 0f, MathF.Cos(bearing * Mathx.Deg2Rad)) * distance;
}
