/*
 * Builds the animation state machine for a creature kind from its clips and speeds, and caches it
 * by kind id. For is the way in; Build runs when an id is not yet cached. The states for moving,
 * attacking and dying are common to all kinds, after which scripted enemies get one attack trigger
 * and the rest get hit reactions, a cheer and, if the clips include one, a second attack.
 */
using System.Collections.Concurrent;
using Shadeborn.Engine.Animation;

namespace Shadeborn.Game.Content.Creatures;

/// <summary>
/// Each kind's controller: "locomotion" blends idle, walk and run by "Speed"; attacks, hit reactions
/// and the cheer play from it and return; death takes over from anywhere and stays.
/// </summary>
internal static class CreatureAnimations
{
    public const string Locomotion = "locomotion";
    public const string AttackState = "attack";
    public const string Attack2State = "ground smash";
    public const string HitSmallState = "hit small";
    public const string HitLargeState = "hit large";
    public const string CelebrateState = "celebrate";
    public const string DieState = "die";

    private static readonly ConcurrentDictionary<string, AnimationController> controllers = new();

    /// <summary>
    /// The id alone is the key: later calls with the same id get the first controller, even if the
    /// kind's speeds or shape have changed since.
    /// </summary>
    public static AnimationController For(CreatureKindData kind) => controllers.GetOrAdd(kind.id, _ => Build(kind));

    private static AnimationController Build(CreatureKindData kind)
    {
        var clips = CreatureClips.For(kind, CreatureModel.Blueprint(kind.shape));
        // The thresholds are the kind's own speeds, so "Speed" must be in the same unit. With
        // walkSpeed 2 and runSpeed 6, a value of 4 lies midway between walk and run.
        var tree = new BlendTree1D("Speed", (0f, clips.idle), (kind.walkSpeed, clips.walk), (kind.runSpeed, clips.run));
        var b = new ControllerBuilder(kind.id)
            .Float("Speed")
            .Bool("Dead")
            .State(Locomotion, tree)
            .State(AttackState, clips.attack)
            .State(DieState, clips.die)
            .Default(Locomotion)
            .Transition(AttackState, Locomotion, t => t.ExitTime(1f).Blend(0.15f))
            .AnyState(DieState, t => t.If("Dead").Blend(0.1f));

        // Scripted enemies listen for "Attack 1", not "Attack", and declare no hit or celebrate
        // triggers.
        if (kind.IsScriptedEnemy)
        {
            b.Trigger("Attack 1")
             .Transition(Locomotion, AttackState, t => t.If("Attack 1").Blend(0.1f));
            return b.Build();
        }

        b.Trigger("Attack").Trigger("Attack2").Trigger("Hit Small").Trigger("Hit Large").Trigger("Celebrate")
         .State(HitSmallState, clips.hit)
         .State(HitLargeState, clips.hit, speed: 0.7f)
         .State(CelebrateState, clips.celebrate)
         .Transition(Locomotion, AttackState, t => t.If("Attack").Blend(0.1f))
         .Transition(Locomotion, CelebrateState, t => t.If("Celebrate").Blend(0.15f))
         .Transition(HitSmallState, Locomotion, t => t.ExitTime(1f).Blend(0.1f))
         .Transition(HitLargeState, Locomotion, t => t.ExitTime(1f).Blend(0.1f))
         .Transition(CelebrateState, Locomotion, t => t.ExitTime(1f).Blend(0.2f))
         // A blow interrupts whatever plays, except death.
         .AnyState(HitSmallState, t => t.If("Hit Small").IfNot("Dead").Blend(0.05f))
         .AnyState(HitLargeState, t => t.If("Hit Large").IfNot("Dead").Blend(0.05f));
        // "Attack2" is declared above either way, but without this clip no transition uses it.
        if (clips.attack2 != null)
        {
            b.State(Attack2State, clips.attack2)
             .Transition(Locomotion, Attack2State, t => t.If("Attack2").Blend(0.1f))
             .Transition(Attack2State, Locomotion, t => t.ExitTime(1f).Blend(0.2f));
        }
        return b.Build();
    }
}
