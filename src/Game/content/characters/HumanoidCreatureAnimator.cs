/*
 * Builds one animation state machine for humanoid creatures on first access and returns that same
 * instance from then on. Build declares the parameters, then the states with their clips from
 * HumanoidClips, then the transitions. Callers drive it through the parameter names: a speed,
 * triggers and the Dead flag.
 */
using Shadeborn.Engine.Animation;
using C = Shadeborn.Game.Content.Characters.HumanoidClips;

namespace Shadeborn.Game.Content.Characters;

/// <summary>
/// A controller for humanoid creatures (skeletons, goblins) on the same rig: "locomotion" blended by
/// "Speed" in metres per second, a primary and a secondary swing, hit reactions, a cheer and death.
/// </summary>
public static class HumanoidCreatureAnimator
{
    public const string LocomotionState = "locomotion";
    /// <summary>
    /// Parameter names only: Build spells the state names as separate literals, so changing a value
    /// here renames no state.
    /// </summary>
    public const string Speed = "Speed", Attack = "Attack", Attack2 = "Attack2", HitSmall = "Hit Small", HitLarge = "Hit Large";
    public const string Celebrate = "Celebrate", Dead = "Dead";

    private static readonly Lazy<AnimationController> controller = new(Build);

    public static AnimationController Controller => controller.Value;

    private static AnimationController Build()
    {
        var b = new ControllerBuilder("Humanoid Creature")
            .Float(Speed).Trigger(Attack).Trigger(Attack2).Trigger(HitSmall).Trigger(HitLarge).Trigger(Celebrate).Bool(Dead);
        // Speed 3 lies midway between 1.5 and 4.5, so walk and run mix equally.
        b.State(LocomotionState, new BlendTree1D(Speed, (0f, C.IdleClip), (1.5f, C.WalkClip), (4.5f, C.RunClip)))
         .State("Attack", C.CreatureAttackClip)
         .State("Attack2", C.CreatureAttack2Clip)
         .State("Hit Small", C.HitSmallClip)
         .State("Hit Large", C.HitLargeClip)
         .State("Celebrate", C.CelebrateClip)
         .State("Dead", C.DieClip)
         .Default(LocomotionState);
        // A requested cheer can leave a swing at 0.9, ahead of the 0.95 return to locomotion.
        b.Transition(LocomotionState, "Attack", t => t.If(Attack).Blend(0.08f))
         .Transition(LocomotionState, "Attack2", t => t.If(Attack2).Blend(0.08f))
         .Transition(LocomotionState, "Celebrate", t => t.If(Celebrate).Blend(0.15f))
         .Transition("Attack", "Celebrate", t => t.ExitTime(0.9f).If(Celebrate).Blend(0.15f))
         .Transition("Attack2", "Celebrate", t => t.ExitTime(0.9f).If(Celebrate).Blend(0.15f));
        // Dead is left out, so finishing the death clip does not lead back to locomotion.
        foreach (var s in new[] { "Attack", "Attack2", "Hit Small", "Hit Large", "Celebrate" })
            b.Transition(s, LocomotionState, t => t.ExitTime(0.95f).Blend(0.15f));
        b.AnyState("Hit Small", t => t.If(HitSmall).Blend(0.05f))
         .AnyState("Hit Large", t => t.If(HitLarge).Blend(0.05f))
         .AnyState("Dead", t => t.If(Dead).Blend(0.1f));
        return b.Build();
    }
}
