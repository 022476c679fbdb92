using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.Navigation;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Player;

namespace Shadeborn.Game.Content.Creatures;

/// <summary>What a spawner may say about one creature beyond its kind and place.</summary>
public sealed class CreatureOptions
{
    /// <summary>Scene-object name; the kind's name when null.</summary>
    public string? Name;
    /// <summary>Facing, degrees about the vertical (0 faces +Z).</summary>
    public float Yaw;
    /// <summary>Waypoints to patrol; the creature starts "Patrolling" when there are any.</summary>
    public IReadOnlyList<Vector3>? Patrol;
    /// <summary>Overrides the kind's patrol order and looping.</summary>
    public bool? RandomPatrol, LoopPatrol;
    /// <summary>The player: the scripted enemy's quarry, and a companion's default follow target. Found by tag when null.</summary>
    public SceneObject? Player;
    /// <summary>What a companion keeps near; the player when null.</summary>
    public SceneObject? FollowTarget;
    /// <summary>The catalogue to take the kind from; the shipped one when null.</summary>
    public CreatureCatalog? Catalog;
    /// <summary>Builds a template to copy (a conjured companion) instead of a creature in the scene.</summary>
    public bool AsTemplate;
}

/// <summary>
/// Builds a creature of a kind from creatures.json: body, capsule, agent, animated model, health,
/// voice and its behaviour, wired together. Waypoints become child-less objects under a route object.
/// </summary>
public static class CreatureFactory
{
    /// <summary>Seconds between a creature's enemy searches.</summary>
    public const float EnemyCheckInterval = 0.2f;

    public static SceneObject Create(World world, string kind, Vector3 position, params Vector3[] patrolWaypoints) =>
        Create(world, kind, position, new CreatureOptions { Patrol = patrolWaypoints });

    public static SceneObject Create(World world, string kind, Vector3 position, CreatureOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        var catalog = options.Catalog ?? CreatureCatalog.Standard;
        return Create(world, catalog.Get(kind), catalog, position, options);
    }

    private static SceneObject Create(World world, CreatureKindData kind, CreatureCatalog catalog, Vector3 position, CreatureOptions options)
    {
        if (!float.IsFinite(position.X + position.Y + position.Z)) throw new ArgumentException($"A {kind.id} needs a finite position, got {position}.", nameof(position));
        var creature = options.AsTemplate ? world.CreateTemplate(options.Name ?? kind.name) : world.CreateObject(options.Name ?? kind.name, position);
        if (options.AsTemplate) creature.Transform.Position = position;
        creature.Transform.Rotation = Mathx.Euler(0f, options.Yaw, 0f);
        creature.Tag = kind.tag;
        creature.Layer = catalog.creatureLayer;

        creature.AddComponent<Rigidbody>(b => { b.Mass = kind.mass; });
        creature.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = kind.capsuleRadius;
            c.Height = kind.capsuleHeight;
            c.Center = new Vector3(0f, kind.capsuleHeight * 0.5f, 0f);
        });
        var agent = creature.AddComponent<NavMeshAgent>(a =>
        {
            a.Radius = kind.capsuleRadius;
            a.Acceleration = 14f;
            a.AngularSpeed = 400f;
            a.Speed = kind.walkSpeed;
            // The scripted enemy runs at the player itself; stop a step short so bodies do not shove.
            a.StoppingDistance = kind.IsScriptedEnemy ? MathF.Min(kind.attackDistance * 0.6f, kind.capsuleRadius + 0.5f) : 0.2f;
        });

        bool companion = kind.follows;
        CreatureModel.Build(world, creature, kind, companion);
        var anim = creature.AddComponent<AnimationStateMachine>(m =>
        {
            m.Controller = CreatureAnimations.For(kind);
            // A creature's bones only show: blows, reach and sight go by its body, so a far one may pose less often.
            m.CullingMode = AnimatorCullingMode.ReducePoseWhenFar;
        });

        var sounds = CreatureSounds.For(kind);
        var audio = creature.AddComponent<AudioSource>(s =>
        {
            s.SpatialBlend = 1f;
            s.MinDistance = 2f;
            s.MaxDistance = 40f;
            s.Group = Services.AudioServicesFactory.EffectsGroup(world);
        });
        creature.AddComponent<FootstepSoundController>(f => f.stepSounds = new List<AudioClip> { sounds.step });
        var health = creature.AddComponent<HealthManager>(h => h.maxHealth = kind.health);

        var player = options.Player ?? world.FindWithTag("Player");
        var route = Waypoints(world, creature.Name, options.Patrol);
        bool random = options.RandomPatrol ?? kind.patrol == "Random";
        bool loop = options.LoopPatrol ?? kind.loopPatrol;

        if (kind.IsScriptedEnemy)
        {
            var enemy = creature.AddComponent<EnemyBehaviourScript>(e =>
            {
                e.anim = anim;
                e.agent = agent;
                e.playerTransform = player;
                e.walkSpeed = kind.walkSpeed;
                e.runSpeed = kind.runSpeed;
                e.audioDetectionRadius = kind.audioRadius;
                e.visualDetectionRadius = kind.visualRadius;
                e.stopFollowingRange = kind.stopFollowingDistance;
                e.attackDelay = kind.attackDelay;
                e.damageDealt = kind.damage;
                e.attackRange = kind.attackDistance;
                e.patrolPoints = route;
                e.patrolType = random ? EnemyBehaviourScript.PatrolType.Random : EnemyBehaviourScript.PatrolType.RoundRobin;
                e.loopPatrol = loop;
                e.changinPatrolPointDelay = kind.patrolPause;
                e.currentState = route.Count > 0 ? EnemyBehaviourScript.States.Patrolling : EnemyBehaviourScript.States.Idle;
            });
            health.deathEvent.AddCall(enemy.die);
            return creature;
        }

        var fx = CreatureEffects.Of(world);
        var ai = creature.AddComponent<AIBehabiourScript>(a =>
        {
            a.anim = anim;
            a.agent = agent;
            a.walkSpeed = kind.walkSpeed;
            a.runSpeed = kind.runSpeed;
            a.visualDetectionRadius = kind.visualRadius;
            a.audioDetectionRadius = kind.audioRadius;
            a.stopFollowingDistance = kind.stopFollowingDistance;
            a.attackDistance = kind.attackDistance;
            a.enemyLayers = catalog.EnemyLayerMask;
            a.enemyTags = new List<string>(kind.hunts);
            a.damageAmount = kind.damage;
            a.attackDelay = kind.attackDelay;
            // Look around five times a second, each creature on its own phase, so a crowd's searches
            // spread over the frames instead of all landing in one.
            a.checkForEnemiesDelay = EnemyCheckInterval;
            // A template draws nothing: building one must not shift the island's random draws.
            a.timeCheckEnemy = options.AsTemplate ? 0f : world.Random.Range(0f, EnemyCheckInterval);
            a.hitEffect = fx.HitSpark;
            if (kind.secondary is { } s)
            {
                a.hasSecondaryAttck = true;
                a.SecondaryAttackDamageAmount = s.damage;
                a.SecondaryAttackChance = s.chance;
                a.secondaryAttackPrefab = fx.Smash(kind);
                a.secondaryAttackEffect = fx.ChargeGlow;
            }
            a.audioSource = audio;
            a.attackSound = sounds.attack;
            a.smallHitSound = sounds.smallHit;
            a.largeHitSound = sounds.largeHit;
            a.dieSound = sounds.die;
            a.becomeAlertSound = sounds.alert;
            if (companion)
            {
                a.targetToFollow = options.FollowTarget ?? player;
                a.AIState = AIBehabiourScript.Following;
            }
            else a.AIState = route.Count > 0 ? AIBehabiourScript.Patrolling : AIBehabiourScript.Idle;
        });
        health.deathEvent.AddCall(ai.die);
        health.hitSmall.AddCall(ai.getHitSmall);
        health.hitLarge.AddCall(ai.getHitLarge);

        if (route.Count > 0 && !companion)
        {
            creature.AddComponent<AIPatrollingBehaviour>(p =>
            {
                p.patrolPoints = route;
                p.patrolType = random ? AIPatrollingBehaviour.PatrolType.Random : AIPatrollingBehaviour.PatrolType.RoundRobin;
                p.loopPatrol = loop;
                p.changinPatrolPointDelay = kind.patrolPause;
            });
        }
        return creature;
    }

    /// <summary>One marker object per waypoint, grouped under a route object named after the creature.</summary>
    private static List<SceneObject> Waypoints(World world, string owner, IReadOnlyList<Vector3>? points)
    {
        var list = new List<SceneObject>();
        if (points == null || points.Count == 0) return list;
        var route = world.CreateObject(owner + " Route");
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X + p.Y + p.Z)) throw new ArgumentException($"Waypoint {i} of {owner} is not finite: {p}.", nameof(points));
            var w = world.CreateChild(route, $"Waypoint {i + 1}");
            w.Transform.Position = p;
            list.Add(w);
        }
        return list;
    }
}
