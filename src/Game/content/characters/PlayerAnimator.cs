using Shadeborn.Engine.Animation;
using C = Shadeborn.Game.Content.Characters.HumanoidClips;

namespace Shadeborn.Game.Content.Characters;

/// <summary>
/// The player's animation controllers: one for melee weapons (four-blow combo) and one for the bow,
/// plus the clip swaps that give the axe and the spear their own blows. Built once, shared.
/// </summary>
public static class PlayerAnimator
{
    // States the controller code asks for by name.
    public const string Locomotion = "Locomotion", CombatLocomotion = "Combat Locomotion", StandToRoll = "Stand To Roll";
    public const string JumpState = "Jump", FallState = "Fall", LandState = "Land";
    public const string DrawArrow = "draw arrow", AimRecoil = "aim recoil";
    public const string HitSmallState = "Hit Small", HitLargeState = "Hit Large", DieState = "Die", PerformSkillState = "perform skill";
    public static readonly string[] AttackStates = { "Attack 1", "Attack 2", "Attack 3", "Attack 4" };
    /// <summary>The cast states by the skill's animation index: the thrust, hands raised, a slam at the ground, a summoning sweep.</summary>
    public static readonly string[] CastStates = { PerformSkillState, PerformSkillState + " 1", PerformSkillState + " 2", PerformSkillState + " 3" };

    // Parameters.
    public const string Speed = "Speed", Falling = "Falling", InCombat = "inCombat", Jump = "Jump", Roll = "Roll";
    public const string Attack = "attack", Combo = "Combo", HitSmall = "Hit Small", HitLarge = "Hit Large", Dead = "Dead";
    public const string AttackSpeed = "attackSpeed", LocomotionSpeedFactor = "locomotion animation speed factor";
    public const string SkillIndex = "skillIndex", PerformSkill = "perform skill";
    /// <summary>Story triggers: getting up on the beach at a new game, and the cheer at a chapter's end.</summary>
    public const string WakeUp = "wake up", Celebrate = "Celebrate";
    public const string WakeUpState = "Wake Up", CelebrateState = "Celebrate";

    /// <summary>"Speed" (body speed over the sprint maximum) at which the walk and the run play fully.</summary>
    public const float WalkBlendAt = 0.6f, RunBlendAt = 1f;

    private static readonly Lazy<AnimationController> melee = new(() => Build("Player Melee", bow: false));
    private static readonly Lazy<AnimationController> bow = new(() => Build("Player Bow", bow: true));
    private static readonly Lazy<AnimationOverrides> axe = new(() =>
        new AnimationOverrides("Player Axe", Melee).Set(C.Attack3, C.Attack3SlamClip));
    private static readonly Lazy<AnimationOverrides> spear = new(() =>
        new AnimationOverrides("Player Spear", Melee).Set(C.Attack2, C.Attack2HopClip));

    /// <summary>The default controller: the sword's, and the base every melee weapon's swaps apply to.</summary>
    public static AnimationController Melee => melee.Value;
    /// <summary>The bow's: "draw arrow" then "aim recoil" on each attack press.</summary>
    public static AnimationController Bow => bow.Value;
    /// <summary>The melee controller with a third blow that strikes the ground.</summary>
    public static AnimationOverrides Axe => axe.Value;
    /// <summary>The melee controller with a hopping second blow.</summary>
    public static AnimationOverrides Spear => spear.Value;

    private static AnimationController Build(string name, bool bow)
    {
        var b = new ControllerBuilder(name)
            .Float(Speed).Bool(Falling).Bool(InCombat).Trigger(Jump).Trigger(Roll)
            .Trigger(Attack).Int(Combo).Trigger(HitSmall).Trigger(HitLarge).Bool(Dead)
            .Float(AttackSpeed, 1f).Float(LocomotionSpeedFactor, 1f)
            .Int(SkillIndex).Trigger(PerformSkill).Trigger(WakeUp).Trigger(Celebrate);

        b.State(Locomotion, new BlendTree1D(Speed, (0f, C.IdleClip), (WalkBlendAt, C.WalkClip), (RunBlendAt, C.RunClip)), speedParameter: LocomotionSpeedFactor)
         .State(CombatLocomotion, new BlendTree1D(Speed, (0f, bow ? C.BowIdleClip : C.CombatIdleClip), (WalkBlendAt, C.CombatWalkClip), (RunBlendAt, C.RunClip)), speedParameter: LocomotionSpeedFactor)
         .State(StandToRoll, C.RollClip, 1.1f)
         .State(JumpState, C.JumpClip)
         .State(FallState, C.FallClip)
         .State(LandState, C.LandClip, 1.2f)
         .State(HitSmallState, C.HitSmallClip)
         .State(HitLargeState, C.HitLargeClip)
         .State(DieState, C.DieClip)
         .State(WakeUpState, C.LandClip, 0.35f)
         .State(CelebrateState, C.CelebrateClip)
         .Default(Locomotion);
        var castClips = new[] { C.CastClip, C.CastRaiseClip, C.CastSlamClip, C.CastSummonClip };
        for (int i = 0; i < CastStates.Length; i++) b.State(CastStates[i], castClips[i], speedParameter: AttackSpeed);

        var grounded = new List<string> { Locomotion, CombatLocomotion, LandState };
        if (bow)
        {
            b.State(DrawArrow, C.BowDrawClip, speedParameter: AttackSpeed)
             .State(AimRecoil, C.BowReleaseClip, speedParameter: AttackSpeed);
            b.Transition(Locomotion, DrawArrow, t => t.If(Attack).Blend(0.1f))
             .Transition(CombatLocomotion, DrawArrow, t => t.If(Attack).Blend(0.1f))
             .Transition(DrawArrow, AimRecoil, t => t.ExitTime(0.98f).Blend(0.04f))
             .Transition(AimRecoil, CombatLocomotion, t => t.ExitTime(0.95f).Blend(0.15f));
            grounded.Add(DrawArrow);
            grounded.Add(AimRecoil);
        }
        else
        {
            foreach (var s in AttackStates) b.State(s, ClipOf(s), speedParameter: AttackSpeed);
            for (int k = 1; k <= 4; k++)
            {
                string to = AttackStates[k - 1];
                int combo = k;
                // The first blow of a combat starts from either stance; later ones follow their predecessor or the stance.
                b.Transition(Locomotion, to, t => t.If(Attack).Equal(Combo, combo).Blend(0.08f))
                 .Transition(CombatLocomotion, to, t => t.If(Attack).Equal(Combo, combo).Blend(0.08f));
                string from = AttackStates[(k + 2) % 4];
                b.Transition(from, to, t => t.If(Attack).Equal(Combo, combo).Blend(0.08f));
                b.Transition(to, CombatLocomotion, t => t.ExitTime(0.95f).Blend(0.15f));
            }
            grounded.AddRange(AttackStates);
        }

        // Stance changes come after the attacks, so a first press swings at once instead of
        // blending into the stance first.
        b.Transition(Locomotion, CombatLocomotion, t => t.If(InCombat).Blend(0.2f))
         .Transition(CombatLocomotion, Locomotion, t => t.IfNot(InCombat).Blend(0.25f));

        // Jumps and rolls start from anything on the ground.
        foreach (var s in grounded)
        {
            b.Transition(s, JumpState, t => t.If(Jump).Blend(0.05f))
             .Transition(s, StandToRoll, t => t.If(Roll).Blend(0.05f));
        }
        b.Transition(Locomotion, FallState, t => t.If(Falling).Blend(0.25f))
         .Transition(CombatLocomotion, FallState, t => t.If(Falling).Blend(0.25f))
         .Transition(JumpState, LandState, t => t.ExitTime(0.6f).IfNot(Falling).Blend(0.05f))
         .Transition(JumpState, FallState, t => t.ExitTime(0.95f).If(Falling).Blend(0.15f))
         .Transition(FallState, LandState, t => t.IfNot(Falling).Blend(0.05f))
         .Transition(LandState, Locomotion, t => t.ExitTime(0.9f).Blend(0.15f))
         .Transition(StandToRoll, Locomotion, t => t.ExitTime(0.92f).Blend(0.12f));

        // Reactions interrupt anything.
        b.AnyState(HitSmallState, t => t.If(HitSmall).Blend(0.05f))
         .AnyState(HitLargeState, t => t.If(HitLarge).Blend(0.05f))
         .AnyState(DieState, t => t.If(Dead).Blend(0.1f))
         .Transition(HitSmallState, Locomotion, t => t.ExitTime(0.95f).Blend(0.15f))
         .Transition(HitLargeState, Locomotion, t => t.ExitTime(0.95f).Blend(0.2f))
         .AnyState(WakeUpState, t => t.If(WakeUp).Blend(0.05f))
         .AnyState(CelebrateState, t => t.If(Celebrate).Blend(0.15f))
         .Transition(WakeUpState, Locomotion, t => t.ExitTime(0.95f).Blend(0.3f))
         .Transition(CelebrateState, Locomotion, t => t.ExitTime(0.95f).Blend(0.2f));
        // A cast plays the gesture of its skill's index; an index without one of its own thrusts.
        for (int i = 0; i < CastStates.Length; i++)
        {
            int index = i;
            string state = CastStates[i];
            b.AnyState(state, t => t.If(PerformSkill).Equal(SkillIndex, index).Blend(0.1f))
             .Transition(state, Locomotion, t => t.ExitTime(0.95f).Blend(0.2f));
        }
        b.AnyState(PerformSkillState, t => t.If(PerformSkill).Blend(0.1f));
        return b.Build();
    }

    private static AnimationClip ClipOf(string attackState) => attackState switch
    {
        "Attack 1" => C.Attack1Clip,
        "Attack 2" => C.Attack2Clip,
        "Attack 3" => C.Attack3Clip,
        _ => C.Attack4Clip,
    };
}
