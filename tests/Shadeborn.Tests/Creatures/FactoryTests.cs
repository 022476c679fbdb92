/*
 * Checks that CreatureFactory turns catalogue data into complete, working creatures. One theory
 * builds each listed kind, compares its components with the catalogue entry, and then steps the
 * world to see it walk and animate. Other tests compare model sizes and colours between kinds, the
 * order of events in attack clips, a real blow landed through such a clip, and the refusal of bad
 * arguments. Expected values are mostly read from CreatureCatalog.Standard, so tuning a kind there
 * seldom needs a change here, while the size ratios are fixed in the tests.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Navigation;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Creatures;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Player;
using static Shadeborn.Tests.Creatures.CreatureFixture;

namespace Shadeborn.Tests.Creatures;

public class FactoryTests
{
    /// <summary>
    /// Each id becomes a test case of its own and must exist in CreatureCatalog.Standard, where the
    /// test looks it up.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "Boar", "Wolf", "Skeleton", "SkeletonCaptain", "Goblin", "WolfCompanion" };

    /// <summary>World-space extent of a creature's model: width (x), height (y), length (z).</summary>
    private static Vector3 Extent(SceneObject creature)
    {
        var renderers = new List<MeshRenderer>();
        creature.GetComponentsInChildren(renderers);
        // The corners start inside out, so the first renderer's bounds replace both. A model
        // without renderers would give negative infinity on each axis, not zero.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers) { min = Vector3.Min(min, r.WorldBounds.Min); max = Vector3.Max(max, r.WorldBounds.Max); }
        return max - min;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_built_whole_and_wired_from_its_data(string id)
    {
        using var world = FlatWorld();
        var kind = CreatureCatalog.Standard.Get(id);
        // The log outlives a single test, so its length is noted before the creature is built and
        // only later lines are held against it.
        int logged = Log.Lines.Count;
        var player = Prey(world, At(40f, 180f), name: "Hero");
        // Both a player and a route are passed for each kind, and the kind's data decides which of
        // them is used.
        var c = CreatureFactory.Create(world, id, Centre, new CreatureOptions { Player = player, Patrol = new[] { At(5f, 0f), At(5f, 90f) } });

        Assert.Equal(kind.name, c.Name);
        Assert.Equal(kind.tag, c.Tag);
        Assert.Equal(CreatureCatalog.Standard.creatureLayer, c.Layer);
        Assert.Equal(kind.mass, c.GetComponent<Rigidbody>()!.Mass);
        Assert.Equal(kind.capsuleRadius, c.GetComponent<CapsuleCollider>()!.Radius);
        Assert.NotNull(c.GetComponent<NavMeshAgent>());
        var health = c.GetComponent<HealthManager>()!;
        Assert.Equal(kind.health, health.maxHealth);
        Assert.True(health.deathEvent.CallCount > 0);

        // The whole model draws as one batch of its parts.
        var renderers = new List<MeshRenderer>();
        c.GetComponentsInChildren(renderers);
        // Exactly one renderer may carry Parts. The others must point to it through BatchedIn, so
        // a part left out of the batch fails the next check.
        var batch = Assert.Single(renderers, r => r.Parts != null);
        Assert.All(renderers.Where(r => r != batch), r => Assert.Same(batch, r.BatchedIn));
        Assert.True(batch.Parts!.Count >= 10);
        // Far off it draws a coarser level that still holds every part.
        var far = batch.Lod![batch.Lod.Count - 1];
        // This asks for fewer than nine tenths of the vertices in whole numbers: a full mesh of
        // 1000 needs a far one below 900.
        Assert.True(far.VertexCount * 10 < batch.Mesh!.VertexCount * 9, $"{far.VertexCount} vertices far against {batch.Mesh!.VertexCount}");
        // Part indices repeat in the far mesh, so duplicates are dropped before comparing with 0
        // to Count - 1. A part lost in the coarser level leaves a gap and fails.
        Assert.Equal(Enumerable.Range(0, batch.Parts.Count), far.Parts!.Distinct().Order());

        var anim = c.GetComponent<AnimationStateMachine>()!;
        // Two different scripts drive the creatures, and the kind's data says which one is
        // attached. The fields to check differ accordingly.
        if (kind.IsScriptedEnemy)
        {
            var e = c.GetComponent<EnemyBehaviourScript>()!;
            Assert.Same(player, e.playerTransform);
            Assert.Equal(kind.damage, e.damageDealt);
            Assert.Equal(2, e.patrolPoints.Count);
            Assert.Equal(EnemyBehaviourScript.States.Patrolling, e.currentState);
            Assert.True(anim.HasParameter("Attack 1"));
        }
        else
        {
            var ai = c.GetComponent<AIBehabiourScript>()!;
            Assert.Same(anim, ai.anim);
            Assert.Equal(kind.hunts, ai.enemyTags);
            Assert.Equal(kind.damage, ai.damageAmount);
            Assert.Equal(kind.attackDelay, ai.attackDelay);
            Assert.Equal(kind.secondary != null, ai.hasSecondaryAttck);
            Assert.NotNull(ai.hitEffect);
            // The total covers death, small hit and large hit. At least one of the three calls
            // belongs to death, as checked above.
            Assert.Equal(3, health.CallCount());
            // A follower ignores the route it was offered and has no patrol component, since two
            // movers would compete for one agent.
            if (kind.follows)
            {
                Assert.Same(player, ai.targetToFollow);
                Assert.Equal(AIBehabiourScript.Following, ai.AIState);
                Assert.Null(c.GetComponent<AIPatrollingBehaviour>());
            }
            else
            {
                Assert.Equal(AIBehabiourScript.Patrolling, ai.AIState);
                Assert.Equal(2, c.GetComponent<AIPatrollingBehaviour>()!.patrolPoints.Count);
            }
        }

        // It lives: walks its route or follows, with its model in motion and no faults logged.
        var head = c.Transform.FindDeep("Head")!;
        // The pose is taken before the first step, as the reference for movement.
        var rest = head.LocalRotation;
        bool moved = false;
        for (int i = 0; i < 180; i++)
        {
            world.Step(Dt);
            // One differing frame is enough and is remembered, because a looping clip may pass
            // through the rest pose again on the last step.
            moved |= head.LocalRotation != rest;
        }
        Assert.True(moved, "the head never moved");
        Assert.True(Vector3.Distance(Centre, c.Transform.Position) > 1f, "the creature never walked");
        Assert.Empty(Log.Lines.Skip(logged));
    }

    [Fact]
    public void Silhouettes_differ_boar_low_and_wide_wolf_long_skeleton_thin_goblin_small()
    {
        using var world = FlatWorld();
        // Sizes are read before any step, so they describe the model as built, not a moment of its
        // animation. Z is length only because the creatures are built facing along that axis.
        Vector3 Size(string id) => Extent(CreatureFactory.Create(world, id, Centre));
        var boar = Size("Boar");
        var wolf = Size("Wolf");
        var skeleton = Size("Skeleton");
        var captain = Size("SkeletonCaptain");
        var goblin = Size("Goblin");

        Assert.True(boar.Y < boar.Z && boar.X > wolf.X * 1.5f, $"boar {boar}, wolf {wolf}");
        Assert.True(wolf.Z > wolf.Y && wolf.Z > boar.Z, $"wolf {wolf}, boar {boar}");
        // The limits for the captain and the goblin hang on the skeleton's height. With a skeleton
        // of 1.8 m, the captain must exceed 2.07 m and the goblin must lie between 0.9 m and 1.35
        // m.
        Assert.True(skeleton.Y > 1.6f && skeleton.Y > skeleton.X * 2.5f, $"skeleton {skeleton}");
        Assert.True(captain.Y > skeleton.Y * 1.15f, $"captain {captain}, skeleton {skeleton}");
        Assert.True(goblin.Y < skeleton.Y * 0.75f && goblin.Y > 0.9f, $"goblin {goblin}");
    }

    [Fact]
    public void Kinds_are_painted_in_their_own_colours()
    {
        using var world = FlatWorld();
        // The trunk is called "Body" on the boar and the wolves and "Chest" on the others.
        // Contains also catches WolfCompanion.
        Color BodyColour(string id) => CreatureFactory.Create(world, id, Centre).Transform.FindDeep(id.Contains("Wolf") || id == "Boar" ? "Body" : "Chest")!
            .SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
        var colours = new[] { "Boar", "Wolf", "Skeleton", "Goblin", "WolfCompanion" }.Select(BodyColour).ToList();
        // Two kinds sharing a colour would make the distinct count smaller. SkeletonCaptain is not
        // in the list, so it may share one.
        Assert.Equal(colours.Count, colours.Distinct().Count());
        Assert.Equal(Color.FromHex(CreatureCatalog.Standard.Get("Boar").colors.body), colours[0]);
    }

    [Theory]
    [InlineData("Boar", "attack", "playAttackSound", "dealDamage")]
    [InlineData("Skeleton", "attack", "playAttackSound", "dealDamage")]
    [InlineData("SkeletonCaptain", "ground smash", "playAttackSound2", "dealDamage2")]
    public void Attack_clips_call_the_swing_before_the_blow(string id, string state, string swing, string blow)
    {
        using var world = FlatWorld();
        var c = CreatureFactory.Create(world, id, Centre);
        var controller = c.GetComponent<AnimationStateMachine>()!.Controller!;
        // Single fails on a missing state as well as on a duplicate. The event lookups below
        // likewise demand exactly one swing and one blow per clip, since a second blow event would
        // deal damage twice.
        var clip = controller.Layers[0].States.Single(s => s.Name == state).Clip!;
        float swingAt = clip.Events.Single(e => e.Method == swing).Time;
        float blowAt = clip.Events.Single(e => e.Method == blow).Time;
        Assert.True(swingAt < blowAt);
        Assert.True(clip.Length < CreatureCatalog.Standard.Get(id).attackDelay, "a swing must end before the next one starts");
    }

    [Fact]
    public void A_boar_beside_its_prey_lands_its_blow_from_the_clip_and_leaves_a_spark()
    {
        using var world = FlatWorld();
        var boar = CreatureFactory.Create(world, "Boar", Centre);
        // The layer and the search mask set by the factory are replaced with ones that fit the
        // prey made by the fixture.
        boar.Layer = 0;
        var ai = boar.GetComponent<AIBehabiourScript>()!;
        ai.enemyLayers = SearchLayers;
        Prey(world, At(1.2f, 0f));
        bool sparked = false;
        // The loop ends at the first spark, or after 3 s without one, which the last assertion
        // reports.
        for (int i = 0; i < (int)(3f / Dt) && !sparked; i++)
        {
            world.Step(Dt);
            // The name alone is not enough: templates and copies waiting switched off may carry it
            // too, without any blow having landed.
            sparked = world.Objects.Any(o => o.Name == "Hit Spark" && !o.IsTemplate && o.ActiveInHierarchy);
        }
        Assert.Equal(AIBehabiourScript.Attacking, ai.AIState);
        Assert.True(sparked, "no blow landed");
    }

    [Fact]
    public void An_unknown_kind_and_a_bad_position_are_refused_plainly()
    {
        using var world = FlatWorld();
        var e = Assert.Throws<ArgumentException>(() => CreatureFactory.Create(world, "Dragon", Centre));
        // The message must name both the id that was asked for and a valid one, so that a typing
        // error in data is easy to correct.
        Assert.Contains("Dragon", e.Message);
        Assert.Contains("Boar", e.Message);
        // A single component that is not finite is enough for refusal, whether NaN or infinity,
        // and in either vector.
        Assert.Throws<ArgumentException>(() => CreatureFactory.Create(world, "Boar", new Vector3(float.NaN, 0f, 0f)));
        Assert.Throws<ArgumentException>(() => CreatureFactory.Create(world, "Boar", Centre, new Vector3(1f, float.PositiveInfinity, 0f)));
    }
}

/// <summary>
/// CallCount() here is a method that adds up three events, whereas the CallCount property on each
/// event counts that event alone.
/// </summary>
internal static class HealthManagerExtensions
{
    /// <summary>Calls wired to death, small hit and large hit together.</summary>
    public static int CallCount(this HealthManager h) => h.deathEvent.CallCount + h.hitSmall.CallCount + h.hitLarge.CallCount;
}
