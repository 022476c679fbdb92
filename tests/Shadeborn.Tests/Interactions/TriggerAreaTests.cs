/*
 * Tests trigger areas by moving a kinematic target in and out of a small sphere and watching
 * health, call counts or removal. Area builds the sphere at the origin and Target builds a mover
 * with health, parked at Away. The tests that deal with entry first step once with the target
 * outside, then set its position to the origin, so that physics sees a real entry. Run advances
 * whole frames, and the timing assertions leave some slack around each tick.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Player;

namespace Shadeborn.Tests.Interactions;

public sealed class TriggerAreaTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Six units out, well beyond the 1.4 at which the area's radius of 1 and the target's 0.4
    /// would touch.
    /// </summary>
    private static readonly Vector3 Away = new(-6f, 0f, 0f);

    private static void Run(World w, float seconds)
    {
        // Rounds because the float quotient can land just under a whole number, and a plain cast
        // would then lose a frame. 0.1 s gives 6 frames.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) w.Step(Frame);
    }

    private static triggerArea Area(World world, triggerArea.TriggerType type, triggerArea.TriggerEffectType effect, float amount = 5f, float tick = 1f)
    {
        var o = world.CreateObject("Area", Vector3.Zero);
        o.AddComponent<SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
        return o.AddComponent<triggerArea>(a =>
        {
            // Configured inside the AddComponent callback, so the values are handed over together
            // with the component. The tag must match the one Target puts on its collider object.
            a.triggerType = type;
            a.triggerEffectType = effect;
            a.damageDetails = new triggerArea.DamageDetails { amount = amount, tickDelay = tick };
            a.tagsToTriggerBy = ["Player"];
        });
    }

    /// <summary>A tagged mover with its collider <paramref name="depth"/> levels below the object that carries the health.</summary>
    private static (SceneObject mover, HealthManager health) Target(World world, int depth, string tag = "Player")
    {
        var root = world.CreateObject("Target", Away);
        var health = root.AddComponent<HealthManager>(h => h.maxHealth = 100f);
        var holder = root;
        for (int i = 0; i < depth; i++) holder = world.CreateChild(holder, "Part " + i);
        // Tag, collider and body go on the deepest object, while the health stays on the root.
        // Moving the returned root carries the children along.
        holder.Tag = tag;
        holder.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        holder.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        return (root, health);
    }

    /// <summary>
    /// At depth 0 and 1 the hit takes 100 to 90. At depth 2 the health sits two levels above the
    /// collider, out of the search's reach, and stays at 100.
    /// </summary>
    [Theory]
    [InlineData(0, 90f)]
    [InlineData(1, 90f)]
    [InlineData(2, 100f)]
    public void AnEntryHitFindsTheHealthOnTheColliderOrItsParentOnly(int depth, float expected)
    {
        using var world = new World();
        Area(world, triggerArea.TriggerType.onTriggerEnter, triggerArea.TriggerEffectType.dealDamage, 10f);
        var (mover, health) = Target(world, depth);
        world.Step(Frame);
        mover.Transform.Position = Vector3.Zero;
        Run(world, 0.1f);
        Assert.Equal(expected, health.currentHealth);
    }

    [Fact]
    public void ADeadTargetIsHitNeitherOnEntryNorByTicks()
    {
        using var world = new World();
        Area(world, triggerArea.TriggerType.onTriggerStay, triggerArea.TriggerEffectType.dealDamage, 5f, 0.5f);
        var (mover, health) = Target(world, 0);
        int deaths = 0;
        health.deathEvent.AddListener(() => deaths++);
        world.Step(Frame);
        // Kills the target while it is still outside, so the one death comes from here. Two
        // seconds inside with a 0.5 s tick would give several chances for a second one.
        health.takeDamage(100f, 0f);
        mover.Transform.Position = Vector3.Zero;
        Run(world, 2f);
        Assert.Equal(0f, health.currentHealth);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void StayingTicksEverySecondAndAReturnCarriesTheCountOn()
    {
        using var world = new World();
        var area = Area(world, triggerArea.TriggerType.onTriggerStay, triggerArea.TriggerEffectType.dealDamage, 5f, 1f);
        var (mover, health) = Target(world, 0);
        world.Step(Frame);
        mover.Transform.Position = Vector3.Zero;
        Run(world, 3.5f);
        // Hits fall at about 1, 2 and 3 s, so 100 - 3 * 5 = 85. Entering deals no damage by
        // itself, or there would be a fourth hit.
        Assert.Equal(85f, health.currentHealth);

        // Out 0.4 s into a fresh tick, back in: the next hit comes 0.6 s after the return.
        Run(world, 0.9f);
        // Now 4.4 s inside: the fourth hit has landed and 0.4 s of the next tick has run.
        Assert.Equal(80f, health.currentHealth);
        mover.Transform.Position = Away;
        Run(world, 1f);
        Assert.False(area.stay);
        Assert.Equal(80f, health.currentHealth);
        mover.Transform.Position = Vector3.Zero;
        // 0.4 + 0.55 = 0.95 s, just short of a tick. The further 0.15 s crosses 1 s and brings the
        // fifth hit, which shows that the second spent outside was not counted.
        Run(world, 0.55f);
        Assert.Equal(80f, health.currentHealth);
        Run(world, 0.15f);
        Assert.Equal(75f, health.currentHealth);
    }

    [Fact]
    public void AStayingActionRunsOncePerFrame()
    {
        using var world = new World();
        var area = Area(world, triggerArea.TriggerType.onTriggerStay, triggerArea.TriggerEffectType.performAction);
        int calls = 0;
        area.actionToPerform.AddCall(() => calls++);
        var (mover, _) = Target(world, 0);
        world.Step(Frame);
        mover.Transform.Position = Vector3.Zero;
        world.Step(Frame);
        Assert.True(area.stay);
        // Taken after the entry frame, so the difference covers the 30 frames of the next 0.5 s
        // alone.
        int before = calls;
        Run(world, 0.5f);
        Assert.Equal(30, calls - before);
    }

    [Fact]
    public void AnAreaSetToGoFiresOnEveryEntryUntilItsDelayRunsOut()
    {
        using var world = new World();
        var area = Area(world, triggerArea.TriggerType.onTriggerEnter, triggerArea.TriggerEffectType.performAction);
        area.disableOnTriggered = true;
        area.disableDelay = 2f;
        int calls = 0;
        area.actionToPerform.AddCall(() => calls++);
        var (mover, _) = Target(world, 0);
        world.Step(Frame);
        // Three rounds of 0.6 s end at 1.8 s, inside the 2 s delay, so each entry still fires.
        for (int i = 0; i < 3; i++)
        {
            mover.Transform.Position = Vector3.Zero;
            Run(world, 0.3f);
            mover.Transform.Position = Away;
            Run(world, 0.3f);
        }
        Assert.Equal(3, calls);
        Assert.False(area.SceneObject.IsRemoved);
        // Reaches 2.1 s after the first entry. The third entry came at 1.2 s, so a delay restarted
        // by later entries would still be running here.
        Run(world, 0.3f);
        Assert.True(area.SceneObject.IsRemoved);
    }
}
