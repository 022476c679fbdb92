using System.Numerics;
using Shadeborn.Engine.Animation;
using R = Shadeborn.Game.Content.Characters.HumanoidRig;

namespace Shadeborn.Game.Content.Characters;

/// <summary>
/// The humanoid clips, built once and shared by every character using them. Keys are written as
/// fractions of the clip and Euler degrees per joint. Sign rules on this rig: a hanging limb swings
/// forward with negative X; the spine and head lean forward with positive X; knees bend with
/// positive X, elbows with negative X; an arm lifts sideways with negative Z on the left and
/// positive Z on the right.
/// </summary>
public static partial class HumanoidClips
{
    // Clip names: weapon override sets replace clips by these names.
    public const string Idle = "Idle", Walk = "Walk", Run = "Run";
    public const string CombatIdle = "Combat Idle", CombatWalk = "Combat Walk";
    public const string Jump = "Jump", Fall = "Fall", Land = "Land", Roll = "Roll";
    public const string Attack1 = "Attack 1", Attack2 = "Attack 2", Attack3 = "Attack 3", Attack4 = "Attack 4";
    public const string BowIdle = "Bow Idle", BowDraw = "Bow Draw", BowRelease = "Bow Release";
    public const string HitSmall = "Hit Small", HitLarge = "Hit Large", Die = "Die", Cast = "Cast", Celebrate = "Celebrate";

    // Footstep events: the left foot strikes at the start of the cycle, the right one half-way.
    public const float StepLeftAt = 0.02f, StepRightAt = 0.52f;
    /// <summary>Where the swing starts and the blow lands in each melee attack clip.</summary>
    public const float SwingAt = 0.22f, ImpactAt = 0.45f;

    private static readonly Lazy<AnimationClip> idle = L(BuildIdle);
    private static readonly Lazy<AnimationClip> walk = L(() => BuildGait(Walk, 0.7f, 1f));
    private static readonly Lazy<AnimationClip> run = L(() => BuildGait(Run, 0.5f, 1.45f));
    private static readonly Lazy<AnimationClip> combatIdle = L(BuildCombatIdle);
    private static readonly Lazy<AnimationClip> combatWalk = L(BuildCombatWalk);
    private static readonly Lazy<AnimationClip> jump = L(BuildJump);
    private static readonly Lazy<AnimationClip> fall = L(BuildFall);
    private static readonly Lazy<AnimationClip> land = L(BuildLand);
    private static readonly Lazy<AnimationClip> roll = L(BuildRoll);
    private static readonly Lazy<AnimationClip> attack1 = L(() => BuildAttack1(Attack1, "playAttackSound"));
    private static readonly Lazy<AnimationClip> attack2 = L(() => BuildAttack2(Attack2, "playAttackSound"));
    private static readonly Lazy<AnimationClip> attack2Hop = L(() => BuildAttack2(Attack2 + " Hop", "playAttackSound2"));
    private static readonly Lazy<AnimationClip> attack3 = L(() => BuildAttack3(Attack3, slam: false));
    private static readonly Lazy<AnimationClip> attack3Slam = L(() => BuildAttack3(Attack3 + " Slam", slam: true));
    private static readonly Lazy<AnimationClip> attack4 = L(BuildAttack4);
    private static readonly Lazy<AnimationClip> bowIdle = L(BuildBowIdle);
    private static readonly Lazy<AnimationClip> bowDraw = L(BuildBowDraw);
    private static readonly Lazy<AnimationClip> bowRelease = L(BuildBowRelease);
    private static readonly Lazy<AnimationClip> hitSmall = L(() => BuildHit(HitSmall, 0.45f, 18f));
    private static readonly Lazy<AnimationClip> hitLarge = L(() => BuildHit(HitLarge, 0.8f, 38f));
    private static readonly Lazy<AnimationClip> die = L(BuildDie);
    private static readonly Lazy<AnimationClip> cast = L(BuildCast);
    private static readonly Lazy<AnimationClip> celebrate = L(BuildCelebrate);
    private static readonly Lazy<AnimationClip> creatureAttack = L(() => BuildAttack1("Creature Attack", "playAttackSound", "dealDamage"));
    private static readonly Lazy<AnimationClip> creatureAttack2 = L(() => BuildAttack3("Creature Attack 2", slam: false, swing: "playAttackSound2", impact: "dealDamage2"));

    public static AnimationClip IdleClip => idle.Value;
    public static AnimationClip WalkClip => walk.Value;
    public static AnimationClip RunClip => run.Value;
    public static AnimationClip CombatIdleClip => combatIdle.Value;
    public static AnimationClip CombatWalkClip => combatWalk.Value;
    public static AnimationClip JumpClip => jump.Value;
    public static AnimationClip FallClip => fall.Value;
    public static AnimationClip LandClip => land.Value;
    public static AnimationClip RollClip => roll.Value;
    public static AnimationClip Attack1Clip => attack1.Value;
    public static AnimationClip Attack2Clip => attack2.Value;
    /// <summary>The second blow as a hop (its swing calls playAttackSound2): the spear's.</summary>
    public static AnimationClip Attack2HopClip => attack2Hop.Value;
    public static AnimationClip Attack3Clip => attack3.Value;
    /// <summary>The third blow striking the ground (adds groundSlam after the impact): the axe's.</summary>
    public static AnimationClip Attack3SlamClip => attack3Slam.Value;
    public static AnimationClip Attack4Clip => attack4.Value;
    public static AnimationClip BowIdleClip => bowIdle.Value;
    public static AnimationClip BowDrawClip => bowDraw.Value;
    public static AnimationClip BowReleaseClip => bowRelease.Value;
    public static AnimationClip HitSmallClip => hitSmall.Value;
    public static AnimationClip HitLargeClip => hitLarge.Value;
    public static AnimationClip DieClip => die.Value;
    public static AnimationClip CastClip => cast.Value;
    public static AnimationClip CelebrateClip => celebrate.Value;
    /// <summary>A creature's primary swing: playAttackSound, then dealDamage.</summary>
    public static AnimationClip CreatureAttackClip => creatureAttack.Value;
    /// <summary>A creature's secondary swing: playAttackSound2, then dealDamage2.</summary>
    public static AnimationClip CreatureAttack2Clip => creatureAttack2.Value;

    // ---- authoring helpers ----

    private static readonly string[] AllBones =
    {
        R.Hips, R.Spine, R.Head, R.UpperArmL, R.LowerArmL, R.HandL, R.UpperArmR, R.LowerArmR, R.HandR,
        R.UpperLegL, R.LowerLegL, R.FootL, R.UpperLegR, R.LowerLegR, R.FootR,
    };

    public static IReadOnlyList<string> Bones => AllBones;

    private static Lazy<AnimationClip> L(Func<AnimationClip> build) => new(() => Complete(build()));

    /// <summary>
    /// Keys every joint a clip leaves out at rest: bones no clip touches keep their last pose, so a
    /// clip that skipped the head would inherit a roll's tucked chin.
    /// </summary>
    private static AnimationClip Complete(AnimationClip c)
    {
        foreach (var bone in AllBones)
        {
            var ch = c.Bone(bone);
            if (!ch.HasRotation) Hold(c, bone);
        }
        if (!c.Bone(R.Hips).HasPosition) HipY(c, (0f, R.HipHeight), (1f, R.HipHeight));
        return c;
    }

    /// <summary>Rotation keys of one joint at fractions of the clip.</summary>
    private static void Rot(AnimationClip c, string bone, params (float f, float x, float y, float z)[] keys)
    {
        var ch = c.Bone(bone);
        foreach (var k in keys) ch.Rotation(k.f * c.Length, new Vector3(k.x, k.y, k.z));
    }

    /// <summary>Hip height keys (the body bobs, crouches and drops).</summary>
    private static void HipY(AnimationClip c, params (float f, float y)[] keys)
    {
        var ch = c.Bone(R.Hips);
        foreach (var k in keys) ch.Position(k.f * c.Length, new Vector3(0f, k.y, 0f));
    }

    /// <summary>A relaxed pose for the joints a clip leaves out, so blends never drift.</summary>
    private static void Hold(AnimationClip c, string bone, float x = 0f, float y = 0f, float z = 0f) =>
        Rot(c, bone, (0f, x, y, z), (1f, x, y, z));

    // ---- locomotion ----

    private static AnimationClip BuildIdle()
    {
        var c = new AnimationClip(Idle, 2.4f, loop: true);
        // Breathing: the chest rises and the arms drift out a little.
        Rot(c, R.Spine, (0f, 0f, 0f, 0f), (0.5f, -2.5f, 0f, 0f), (1f, 0f, 0f, 0f));
        Rot(c, R.Head, (0f, 2f, 0f, 0f), (0.5f, 0f, 3f, 0f), (1f, 2f, 0f, 0f));
        Rot(c, R.UpperArmL, (0f, 0f, 0f, -4f), (0.5f, 2f, 0f, -7f), (1f, 0f, 0f, -4f));
        Rot(c, R.UpperArmR, (0f, 0f, 0f, 4f), (0.5f, 2f, 0f, 7f), (1f, 0f, 0f, 4f));
        Hold(c, R.LowerArmL, -10f); Hold(c, R.LowerArmR, -10f);
        Hold(c, R.UpperLegL, 0f, 0f, -2f); Hold(c, R.UpperLegR, 0f, 0f, 2f);
        Hold(c, R.LowerLegL, 2f); Hold(c, R.LowerLegR, 2f);
        Hold(c, R.FootL); Hold(c, R.FootR);
        Hold(c, R.Hips);
        HipY(c, (0f, 1f), (0.5f, 0.99f), (1f, 1f));
        return c;
    }

    /// <summary>
    /// Walk and run share one cycle with a stride factor: the left foot strikes at 0, the right at
    /// 0.5; the arms swing against the legs; the body dips at each strike and rises at mid-stance.
    /// </summary>
    private static AnimationClip BuildGait(string name, float length, float k)
    {
        var c = new AnimationClip(name, length, loop: true);
        float thigh = 28f * k, back = 22f * k, knee = 50f * k, arm = 24f * k, lean = 4f + 8f * (k - 1f) * 2f;
        // Left leg: forward at 0, under the body at 0.25, back at 0.5, swinging through at 0.75.
        Rot(c, R.UpperLegL, (0f, -thigh, 0f, 0f), (0.25f, -2f, 0f, 0f), (0.5f, back, 0f, 0f), (0.75f, -thigh * 0.6f, 0f, 0f), (1f, -thigh, 0f, 0f));
        Rot(c, R.UpperLegR, (0f, back, 0f, 0f), (0.25f, -thigh * 0.6f, 0f, 0f), (0.5f, -thigh, 0f, 0f), (0.75f, -2f, 0f, 0f), (1f, back, 0f, 0f));
        Rot(c, R.LowerLegL, (0f, 4f, 0f, 0f), (0.25f, 12f, 0f, 0f), (0.5f, 24f * k, 0f, 0f), (0.7f, knee + 10f, 0f, 0f), (1f, 4f, 0f, 0f));
        Rot(c, R.LowerLegR, (0f, 24f * k, 0f, 0f), (0.2f, knee + 10f, 0f, 0f), (0.5f, 4f, 0f, 0f), (0.75f, 12f, 0f, 0f), (1f, 24f * k, 0f, 0f));
        // Toes lift before the heel strikes and push off behind.
        Rot(c, R.FootL, (0f, -12f, 0f, 0f), (0.25f, 0f, 0f, 0f), (0.5f, 22f, 0f, 0f), (0.75f, -8f, 0f, 0f), (1f, -12f, 0f, 0f));
        Rot(c, R.FootR, (0f, 22f, 0f, 0f), (0.25f, -8f, 0f, 0f), (0.5f, -12f, 0f, 0f), (0.75f, 0f, 0f, 0f), (1f, 22f, 0f, 0f));
        // Arms swing opposite to the legs.
        Rot(c, R.UpperArmL, (0f, arm, 0f, -5f), (0.5f, -arm, 0f, -5f), (1f, arm, 0f, -5f));
        Rot(c, R.UpperArmR, (0f, -arm, 0f, 5f), (0.5f, arm, 0f, 5f), (1f, -arm, 0f, 5f));
        Rot(c, R.LowerArmL, (0f, -12f * k, 0f, 0f), (0.5f, -35f * k, 0f, 0f), (1f, -12f * k, 0f, 0f));
        Rot(c, R.LowerArmR, (0f, -35f * k, 0f, 0f), (0.5f, -12f * k, 0f, 0f), (1f, -35f * k, 0f, 0f));
        // The hips turn with the forward leg, the chest against them.
        Rot(c, R.Hips, (0f, 0f, -6f, 0f), (0.5f, 0f, 6f, 0f), (1f, 0f, -6f, 0f));
        Rot(c, R.Spine, (0f, lean, 9f, 0f), (0.5f, lean, -9f, 0f), (1f, lean, 9f, 0f));
        Rot(c, R.Head, (0f, -lean * 0.5f, -3f, 0f), (0.5f, -lean * 0.5f, 3f, 0f), (1f, -lean * 0.5f, -3f, 0f));
        float dip = 0.04f * k;
        HipY(c, (0f, 1f - dip), (0.25f, 1f + dip * 0.5f), (0.5f, 1f - dip), (0.75f, 1f + dip * 0.5f), (1f, 1f - dip));
        c.AddEvent(StepLeftAt, "PlayStepSound1");
        c.AddEvent(StepRightAt, "PlayStepSound2");
        return c;
    }

    private static AnimationClip BuildCombatIdle()
    {
        var c = new AnimationClip(CombatIdle, 1.6f, loop: true);
        // Guard: knees bent, weapon arm raised in front, off arm across the body.
        Rot(c, R.Spine, (0f, 8f, -15f, 0f), (0.5f, 10f, -15f, 0f), (1f, 8f, -15f, 0f));
        Rot(c, R.Head, (0f, -6f, 15f, 0f), (1f, -6f, 15f, 0f));
        Rot(c, R.UpperArmR, (0f, -35f, 0f, 18f), (0.5f, -40f, 0f, 18f), (1f, -35f, 0f, 18f));
        Hold(c, R.LowerArmR, -55f);
        Hold(c, R.HandR, -20f);
        Rot(c, R.UpperArmL, (0f, -25f, 0f, -20f), (0.5f, -28f, 0f, -20f), (1f, -25f, 0f, -20f));
        Hold(c, R.LowerArmL, -70f);
        Hold(c, R.UpperLegL, -18f, 0f, -8f); Hold(c, R.UpperLegR, 10f, 0f, 8f);
        Hold(c, R.LowerLegL, 25f); Hold(c, R.LowerLegR, 22f);
        Hold(c, R.FootL, -6f); Hold(c, R.FootR, -12f);
        Hold(c, R.Hips, 0f, 10f, 0f);
        HipY(c, (0f, 0.93f), (0.5f, 0.91f), (1f, 0.93f));
        return c;
    }

    private static AnimationClip BuildCombatWalk()
    {
        var c = new AnimationClip(CombatWalk, 0.8f, loop: true);
        // A guarded walk: legs stride, the arms keep the guard.
        Rot(c, R.UpperLegL, (0f, -24f, 0f, 0f), (0.5f, 18f, 0f, 0f), (1f, -24f, 0f, 0f));
        Rot(c, R.UpperLegR, (0f, 18f, 0f, 0f), (0.5f, -24f, 0f, 0f), (1f, 18f, 0f, 0f));
        Rot(c, R.LowerLegL, (0f, 10f, 0f, 0f), (0.3f, 20f, 0f, 0f), (0.7f, 55f, 0f, 0f), (1f, 10f, 0f, 0f));
        Rot(c, R.LowerLegR, (0f, 20f, 0f, 0f), (0.2f, 55f, 0f, 0f), (0.5f, 10f, 0f, 0f), (0.8f, 20f, 0f, 0f), (1f, 20f, 0f, 0f));
        Hold(c, R.FootL); Hold(c, R.FootR);
        Hold(c, R.Spine, 10f, -12f, 0f);
        Hold(c, R.UpperArmR, -38f, 0f, 18f); Hold(c, R.LowerArmR, -55f); Hold(c, R.HandR, -20f);
        Hold(c, R.UpperArmL, -25f, 0f, -20f); Hold(c, R.LowerArmL, -70f);
        Hold(c, R.Hips, 0f, 8f, 0f);
        HipY(c, (0f, 0.92f), (0.25f, 0.95f), (0.5f, 0.92f), (0.75f, 0.95f), (1f, 0.92f));
        c.AddEvent(StepLeftAt, "PlayStepSound1");
        c.AddEvent(StepRightAt, "PlayStepSound2");
        return c;
    }

    private static AnimationClip BuildJump()
    {
        var c = new AnimationClip(Jump, 0.5f);
        // Crouch, spring, then knees up with the arms thrown up.
        Rot(c, R.UpperLegL, (0f, -30f, 0f, 0f), (0.3f, 5f, 0f, 0f), (1f, -55f, 0f, 0f));
        Rot(c, R.UpperLegR, (0f, -30f, 0f, 0f), (0.3f, 10f, 0f, 0f), (1f, -25f, 0f, 0f));
        Rot(c, R.LowerLegL, (0f, 60f, 0f, 0f), (0.3f, 5f, 0f, 0f), (1f, 80f, 0f, 0f));
        Rot(c, R.LowerLegR, (0f, 60f, 0f, 0f), (0.3f, 10f, 0f, 0f), (1f, 50f, 0f, 0f));
        Rot(c, R.FootL, (0f, -10f, 0f, 0f), (0.3f, 30f, 0f, 0f), (1f, 10f, 0f, 0f));
        Rot(c, R.FootR, (0f, -10f, 0f, 0f), (0.3f, 30f, 0f, 0f), (1f, 10f, 0f, 0f));
        Rot(c, R.UpperArmL, (0f, 30f, 0f, -10f), (0.3f, -120f, 0f, -25f), (1f, -100f, 0f, -40f));
        Rot(c, R.UpperArmR, (0f, 30f, 0f, 10f), (0.3f, -120f, 0f, 25f), (1f, -100f, 0f, 40f));
        Rot(c, R.LowerArmL, (0f, -20f, 0f, 0f), (1f, -30f, 0f, 0f));
        Rot(c, R.LowerArmR, (0f, -20f, 0f, 0f), (1f, -30f, 0f, 0f));
        Rot(c, R.Spine, (0f, 20f, 0f, 0f), (0.3f, -5f, 0f, 0f), (1f, 8f, 0f, 0f));
        Hold(c, R.Hips);
        HipY(c, (0f, 0.8f), (0.3f, 1.02f), (1f, 0.95f));
        return c;
    }

    private static AnimationClip BuildFall()
    {
        var c = new AnimationClip(Fall, 0.6f, loop: true);
        // Arms out for balance, legs reaching for the ground.
        Rot(c, R.UpperArmL, (0f, -20f, 0f, -70f), (0.5f, -10f, 0f, -80f), (1f, -20f, 0f, -70f));
        Rot(c, R.UpperArmR, (0f, -10f, 0f, 80f), (0.5f, -20f, 0f, 70f), (1f, -10f, 0f, 80f));
        Hold(c, R.LowerArmL, -25f); Hold(c, R.LowerArmR, -25f);
        Rot(c, R.UpperLegL, (0f, -35f, 0f, 0f), (0.5f, -20f, 0f, 0f), (1f, -35f, 0f, 0f));
        Rot(c, R.UpperLegR, (0f, -15f, 0f, 0f), (0.5f, -30f, 0f, 0f), (1f, -15f, 0f, 0f));
        Hold(c, R.LowerLegL, 40f); Hold(c, R.LowerLegR, 35f);
        Hold(c, R.FootL, 10f); Hold(c, R.FootR, 10f);
        Hold(c, R.Spine, -4f);
        Hold(c, R.Hips);
        HipY(c, (0f, 1f), (1f, 1f));
        return c;
    }

    private static AnimationClip BuildLand()
    {
        var c = new AnimationClip(Land, 0.4f);
        // Absorb the landing in the knees, then stand.
        Rot(c, R.UpperLegL, (0f, -20f, 0f, 0f), (0.3f, -55f, 0f, 0f), (1f, 0f, 0f, 0f));
        Rot(c, R.UpperLegR, (0f, -20f, 0f, 0f), (0.3f, -55f, 0f, 0f), (1f, 0f, 0f, 0f));
        Rot(c, R.LowerLegL, (0f, 30f, 0f, 0f), (0.3f, 90f, 0f, 0f), (1f, 2f, 0f, 0f));
        Rot(c, R.LowerLegR, (0f, 30f, 0f, 0f), (0.3f, 90f, 0f, 0f), (1f, 2f, 0f, 0f));
        Rot(c, R.FootL, (0f, 0f, 0f, 0f), (0.3f, -35f, 0f, 0f), (1f, 0f, 0f, 0f));
        Rot(c, R.FootR, (0f, 0f, 0f, 0f), (0.3f, -35f, 0f, 0f), (1f, 0f, 0f, 0f));
        Rot(c, R.Spine, (0f, 5f, 0f, 0f), (0.3f, 25f, 0f, 0f), (1f, 0f, 0f, 0f));
        Rot(c, R.UpperArmL, (0f, -40f, 0f, -50f), (0.3f, -30f, 0f, -30f), (1f, 0f, 0f, -4f));
        Rot(c, R.UpperArmR, (0f, -40f, 0f, 50f), (0.3f, -30f, 0f, 30f), (1f, 0f, 0f, 4f));
        Hold(c, R.Hips);
        HipY(c, (0f, 0.95f), (0.3f, 0.72f), (1f, 1f));
        return c;
    }

    /// <summary>A forward roll: tuck into a ball, turn once over the hips, come up on the feet.</summary>
    private static AnimationClip BuildRoll()
    {
        var c = new AnimationClip(Roll, 1.0f);
        Rot(c, R.Hips, (0f, 0f, 0f, 0f), (0.15f, 30f, 0f, 0f), (0.3f, 110f, 0f, 0f), (0.45f, 200f, 0f, 0f), (0.6f, 290f, 0f, 0f), (0.75f, 350f, 0f, 0f), (1f, 360f, 0f, 0f));
        HipY(c, (0f, 1f), (0.15f, 0.75f), (0.3f, 0.5f), (0.45f, 0.55f), (0.6f, 0.5f), (0.75f, 0.6f), (1f, 1f));
        // Knees to the chest, chin down, arms hugging the shins.
        Rot(c, R.UpperLegL, (0f, 0f, 0f, 0f), (0.2f, -95f, 0f, 0f), (0.7f, -110f, 0f, 0f), (1f, 0f, 0f, 0f));
        Rot(c, R.UpperLegR, (0f, 0f, 0f, 0f), (0.2f, -95f, 0f, 0f), (0.7f, -110f, 0f, 0f), (1f, 0f, 0f, 0f));
        Rot(c, R.LowerLegL, (0f, 2f, 0f, 0f), (0.2f, 120f, 0f, 0f), (0.7f, 130f, 0f, 0f), (1f, 2f, 0f, 0f));
        Rot(c, R.LowerLegR, (0f, 2f, 0f, 0f), (0.2f, 120f, 0f, 0f), (0.7f, 130f, 0f, 0f), (1f, 2f, 0f, 0f));
        Rot(c, R.Spine, (0f, 0f, 0f, 0f), (0.2f, 45f, 0f, 0f), (0.7f, 50f, 0f, 0f), (1f, 0f, 0f, 0f));
        Rot(c, R.Head, (0f, 0f, 0f, 0f), (0.2f, 35f, 0f, 0f), (0.7f, 35f, 0f, 0f), (1f, 0f, 0f, 0f));
        Rot(c, R.UpperArmL, (0f, 0f, 0f, -4f), (0.2f, -70f, 0f, -15f), (0.7f, -75f, 0f, -15f), (1f, 0f, 0f, -4f));
        Rot(c, R.UpperArmR, (0f, 0f, 0f, 4f), (0.2f, -70f, 0f, 15f), (0.7f, -75f, 0f, 15f), (1f, 0f, 0f, 4f));
        Rot(c, R.LowerArmL, (0f, -10f, 0f, 0f), (0.2f, -100f, 0f, 0f), (0.7f, -100f, 0f, 0f), (1f, -10f, 0f, 0f));
        Rot(c, R.LowerArmR, (0f, -10f, 0f, 0f), (0.2f, -100f, 0f, 0f), (0.7f, -100f, 0f, 0f), (1f, -10f, 0f, 0f));
        Hold(c, R.FootL); Hold(c, R.FootR);
        return c;
    }

    // ---- melee ----

    /// <summary>Common lower body of a blow: a step in with the left foot, knees bent.</summary>
    private static void Stance(AnimationClip c, float step = 1f)
    {
        Rot(c, R.UpperLegL, (0f, -15f, 0f, -6f), (0.4f, -35f * step, 0f, -6f), (1f, -15f, 0f, -6f));
        Rot(c, R.UpperLegR, (0f, 10f, 0f, 6f), (0.4f, 22f * step, 0f, 6f), (1f, 10f, 0f, 6f));
        Rot(c, R.LowerLegL, (0f, 22f, 0f, 0f), (0.4f, 30f, 0f, 0f), (1f, 22f, 0f, 0f));
        Rot(c, R.LowerLegR, (0f, 20f, 0f, 0f), (0.4f, 15f, 0f, 0f), (1f, 20f, 0f, 0f));
        Hold(c, R.FootL); Hold(c, R.FootR, -10f);
        HipY(c, (0f, 0.93f), (0.4f, 0.88f), (1f, 0.93f));
    }

    private static void SwingEvents(AnimationClip c, string swing, string impact)
    {
        c.AddEvent(SwingAt, swing);
        c.AddEvent(ImpactAt, impact);
    }

    /// <summary>A forehand slash from the right shoulder across to the left hip.</summary>
    private static AnimationClip BuildAttack1(string name, string swing, string impact = "dealDamage")
    {
        var c = new AnimationClip(name, 0.9f);
        Stance(c);
        Rot(c, R.Spine, (0f, 8f, -15f, 0f), (SwingAt, 5f, 40f, 0f), (ImpactAt, 18f, -45f, 0f), (0.7f, 14f, -35f, 0f), (1f, 8f, -15f, 0f));
        Rot(c, R.UpperArmR, (0f, -35f, 0f, 18f), (SwingAt, -60f, 0f, 95f), (ImpactAt, -85f, -60f, 25f), (0.7f, -60f, -40f, 20f), (1f, -35f, 0f, 18f));
        Rot(c, R.LowerArmR, (0f, -55f, 0f, 0f), (SwingAt, -95f, 0f, 0f), (ImpactAt, -10f, 0f, 0f), (1f, -55f, 0f, 0f));
        Rot(c, R.HandR, (0f, -20f, 0f, 0f), (SwingAt, 20f, 0f, 0f), (ImpactAt, -30f, 0f, 0f), (1f, -20f, 0f, 0f));
        Rot(c, R.UpperArmL, (0f, -25f, 0f, -20f), (ImpactAt, 20f, 0f, -35f), (1f, -25f, 0f, -20f));
        Hold(c, R.LowerArmL, -70f);
        Rot(c, R.Hips, (0f, 0f, 10f, 0f), (SwingAt, 0f, 20f, 0f), (ImpactAt, 0f, -15f, 0f), (1f, 0f, 10f, 0f));
        SwingEvents(c, swing, impact);
        return c;
    }

    /// <summary>A backhand: the blade returns from the left, rising across the body.</summary>
    private static AnimationClip BuildAttack2(string name, string swing)
    {
        var c = new AnimationClip(name, 0.85f);
        Stance(c, 0.7f);
        Rot(c, R.Spine, (0f, 10f, -30f, 0f), (SwingAt, 12f, -50f, 0f), (ImpactAt, 6f, 40f, 0f), (1f, 8f, -15f, 0f));
        Rot(c, R.UpperArmR, (0f, -45f, -40f, 20f), (SwingAt, -70f, -80f, 10f), (ImpactAt, -95f, 40f, 70f), (0.75f, -60f, 20f, 40f), (1f, -35f, 0f, 18f));
        Rot(c, R.LowerArmR, (0f, -40f, 0f, 0f), (SwingAt, -80f, 0f, 0f), (ImpactAt, -5f, 0f, 0f), (1f, -55f, 0f, 0f));
        Rot(c, R.HandR, (0f, -10f, 0f, 0f), (ImpactAt, 25f, 0f, 0f), (1f, -20f, 0f, 0f));
        Rot(c, R.UpperArmL, (0f, -25f, 0f, -20f), (ImpactAt, 10f, 0f, -45f), (1f, -25f, 0f, -20f));
        Hold(c, R.LowerArmL, -60f);
        Rot(c, R.Hips, (0f, 0f, -10f, 0f), (ImpactAt, 0f, 20f, 0f), (1f, 0f, 10f, 0f));
        SwingEvents(c, swing, "dealDamage");
        return c;
    }

    /// <summary>An overhead chop with both hands; the heavy version follows through into the ground.</summary>
    private static AnimationClip BuildAttack3(string name, bool slam, string swing = "playAttackSound", string impact = "dealDamage")
    {
        var c = new AnimationClip(name, slam ? 1.1f : 0.95f);
        Stance(c, 1.2f);
        float down = slam ? 40f : 28f;
        Rot(c, R.Spine, (0f, 8f, -10f, 0f), (SwingAt, -18f, 0f, 0f), (ImpactAt, down, -5f, 0f), (0.7f, down, -5f, 0f), (1f, 8f, -15f, 0f));
        Rot(c, R.UpperArmR, (0f, -35f, 0f, 18f), (SwingAt, -170f, 0f, 10f), (ImpactAt, -60f, -20f, 5f), (0.7f, -55f, -20f, 5f), (1f, -35f, 0f, 18f));
        Rot(c, R.UpperArmL, (0f, -25f, 0f, -20f), (SwingAt, -165f, 0f, -10f), (ImpactAt, -60f, 20f, -5f), (0.7f, -55f, 20f, -5f), (1f, -25f, 0f, -20f));
        Rot(c, R.LowerArmR, (0f, -55f, 0f, 0f), (SwingAt, -40f, 0f, 0f), (ImpactAt, -5f, 0f, 0f), (1f, -55f, 0f, 0f));
        Rot(c, R.LowerArmL, (0f, -70f, 0f, 0f), (SwingAt, -40f, 0f, 0f), (ImpactAt, -5f, 0f, 0f), (1f, -70f, 0f, 0f));
        Rot(c, R.Head, (0f, -5f, 10f, 0f), (SwingAt, -15f, 0f, 0f), (ImpactAt, 10f, 0f, 0f), (1f, -5f, 10f, 0f));
        Hold(c, R.Hips, 0f, 5f, 0f);
        SwingEvents(c, swing, impact);
        if (slam) c.AddEvent(ImpactAt + 0.05f, "groundSlam");
        return c;
    }

    /// <summary>The finisher: a full turn and a lunging thrust.</summary>
    private static AnimationClip BuildAttack4()
    {
        var c = new AnimationClip(Attack4, 1.05f);
        Stance(c, 1.4f);
        Rot(c, R.Hips, (0f, 0f, 10f, 0f), (0.12f, 0f, 90f, 0f), (SwingAt, 0f, 200f, 0f), (0.35f, 0f, 300f, 0f), (ImpactAt, 0f, 360f, 0f), (1f, 0f, 370f, 0f));
        Rot(c, R.Spine, (0f, 8f, -15f, 0f), (SwingAt, 5f, -30f, 0f), (ImpactAt, 22f, 10f, 0f), (0.75f, 18f, 5f, 0f), (1f, 8f, -15f, 0f));
        Rot(c, R.UpperArmR, (0f, -35f, 0f, 18f), (SwingAt, -40f, 0f, 80f), (ImpactAt, -92f, 0f, 8f), (0.75f, -88f, 0f, 8f), (1f, -35f, 0f, 18f));
        Rot(c, R.LowerArmR, (0f, -55f, 0f, 0f), (SwingAt, -20f, 0f, 0f), (ImpactAt, 0f, 0f, 0f), (0.75f, 0f, 0f, 0f), (1f, -55f, 0f, 0f));
        Rot(c, R.HandR, (0f, -20f, 0f, 0f), (ImpactAt, -80f, 0f, 0f), (0.75f, -80f, 0f, 0f), (1f, -20f, 0f, 0f));
        Rot(c, R.UpperArmL, (0f, -25f, 0f, -20f), (SwingAt, -10f, 0f, -70f), (ImpactAt, 30f, 0f, -30f), (1f, -25f, 0f, -20f));
        Hold(c, R.LowerArmL, -50f);
        SwingEvents(c, "playAttackSound", "dealDamage");
        return c;
    }

    // ---- bow ----

    private static void BowStance(AnimationClip c)
    {
        // Side-on to the target: the hips turn right, the head looks down the arrow.
        Hold(c, R.Hips, 0f, 40f, 0f);
        Hold(c, R.Head, 0f, -40f, 0f);
        Hold(c, R.UpperLegL, -12f, 0f, -10f); Hold(c, R.UpperLegR, 8f, 0f, 10f);
        Hold(c, R.LowerLegL, 12f); Hold(c, R.LowerLegR, 10f);
        Hold(c, R.FootL); Hold(c, R.FootR);
        HipY(c, (0f, 0.97f), (1f, 0.97f));
    }

    private static AnimationClip BuildBowIdle()
    {
        var c = new AnimationClip(BowIdle, 1.6f, loop: true);
        BowStance(c);
        Rot(c, R.Spine, (0f, 4f, 0f, 0f), (0.5f, 6f, 0f, 0f), (1f, 4f, 0f, 0f));
        Hold(c, R.UpperArmL, -45f, 0f, -15f); Hold(c, R.LowerArmL, -30f);
        Hold(c, R.UpperArmR, -20f, 0f, 15f); Hold(c, R.LowerArmR, -60f);
        return c;
    }

    private static AnimationClip BuildBowDraw()
    {
        var c = new AnimationClip(BowDraw, 0.6f);
        BowStance(c);
        Hold(c, R.Spine, 2f, -5f, 0f);
        // Bow arm comes up level to the left of the body; the string hand reaches and pulls back to the cheek.
        Rot(c, R.UpperArmL, (0f, -45f, 0f, -15f), (0.5f, -88f, 40f, 0f), (1f, -90f, 45f, 0f));
        Rot(c, R.LowerArmL, (0f, -30f, 0f, 0f), (0.5f, -5f, 0f, 0f), (1f, 0f, 0f, 0f));
        Rot(c, R.UpperArmR, (0f, -20f, 0f, 15f), (0.4f, -95f, 40f, 0f), (1f, -90f, -30f, 60f));
        Rot(c, R.LowerArmR, (0f, -60f, 0f, 0f), (0.4f, -20f, 0f, 0f), (1f, -140f, 0f, 0f));
        return c;
    }

    private static AnimationClip BuildBowRelease()
    {
        var c = new AnimationClip(BowRelease, 0.4f);
        BowStance(c);
        // The string hand flies back as the arrow leaves, the bow arm kicks up.
        Rot(c, R.Spine, (0f, 2f, -5f, 0f), (0.3f, -4f, -8f, 0f), (1f, 4f, 0f, 0f));
        Rot(c, R.UpperArmL, (0f, -90f, 45f, 0f), (0.3f, -100f, 45f, 0f), (1f, -45f, 0f, -15f));
        Rot(c, R.LowerArmL, (0f, 0f, 0f, 0f), (1f, -30f, 0f, 0f));
        Rot(c, R.UpperArmR, (0f, -90f, -30f, 60f), (0.25f, -80f, -60f, 80f), (1f, -20f, 0f, 15f));
        Rot(c, R.LowerArmR, (0f, -140f, 0f, 0f), (0.25f, -90f, 0f, 0f), (1f, -60f, 0f, 0f));
        return c;
    }

    // ---- reactions ----

    private static AnimationClip BuildHit(string name, float length, float recoil)
    {
        var c = new AnimationClip(name, length);
        // Knocked back at the chest, head snaps back, arms flung.
        Rot(c, R.Spine, (0f, 0f, 0f, 0f), (0.2f, -recoil, 8f, 0f), (1f, 5f, 0f, 0f));
        Rot(c, R.Head, (0f, 0f, 0f, 0f), (0.2f, -recoil * 0.8f, 0f, 0f), (1f, 0f, 0f, 0f));
        Rot(c, R.UpperArmL, (0f, -20f, 0f, -10f), (0.2f, 10f, 0f, -recoil * 1.5f), (1f, 0f, 0f, -5f));
        Rot(c, R.UpperArmR, (0f, -30f, 0f, 10f), (0.2f, 10f, 0f, recoil * 1.5f), (1f, 0f, 0f, 5f));
        Rot(c, R.UpperLegL, (0f, -10f, 0f, 0f), (0.25f, 15f, 0f, 0f), (1f, 0f, 0f, 0f));
        Rot(c, R.UpperLegR, (0f, 5f, 0f, 0f), (0.25f, -25f, 0f, 0f), (1f, 0f, 0f, 0f));
        Rot(c, R.LowerLegL, (0f, 15f, 0f, 0f), (0.25f, 10f, 0f, 0f), (1f, 2f, 0f, 0f));
        Rot(c, R.LowerLegR, (0f, 15f, 0f, 0f), (0.25f, 40f, 0f, 0f), (1f, 2f, 0f, 0f));
        Hold(c, R.Hips);
        HipY(c, (0f, 0.95f), (0.25f, 0.9f), (1f, 1f));
        return c;
    }

    private static AnimationClip BuildDie()
    {
        var c = new AnimationClip(Die, 1.4f);
        // Knees give way, then the body topples backwards and lies flat.
        Rot(c, R.Hips, (0f, 0f, 0f, 0f), (0.35f, -15f, 0f, 0f), (0.7f, -85f, 0f, 0f), (1f, -90f, 0f, 0f));
        HipY(c, (0f, 1f), (0.35f, 0.6f), (0.7f, 0.2f), (1f, 0.14f));
        Rot(c, R.UpperLegL, (0f, 0f, 0f, 0f), (0.35f, -60f, 0f, 0f), (1f, -5f, 0f, -10f));
        Rot(c, R.UpperLegR, (0f, 0f, 0f, 0f), (0.35f, -50f, 0f, 0f), (1f, -20f, 0f, 8f));
        Rot(c, R.LowerLegL, (0f, 2f, 0f, 0f), (0.35f, 100f, 0f, 0f), (1f, 10f, 0f, 0f));
        Rot(c, R.LowerLegR, (0f, 2f, 0f, 0f), (0.35f, 90f, 0f, 0f), (1f, 40f, 0f, 0f));
        Rot(c, R.Spine, (0f, 0f, 0f, 0f), (0.35f, 25f, 0f, 0f), (1f, -5f, 0f, 0f));
        Rot(c, R.Head, (0f, 0f, 0f, 0f), (0.35f, 20f, 0f, 0f), (1f, -10f, 25f, 0f));
        Rot(c, R.UpperArmL, (0f, 0f, 0f, -4f), (0.5f, -40f, 0f, -40f), (1f, -10f, 0f, -80f));
        Rot(c, R.UpperArmR, (0f, 0f, 0f, 4f), (0.5f, -40f, 0f, 40f), (1f, 20f, 0f, 70f));
        Hold(c, R.LowerArmL, -20f); Hold(c, R.LowerArmR, -30f);
        return c;
    }

    private static AnimationClip BuildCast()
    {
        var c = new AnimationClip(Cast, 1.0f);
        // Both hands gather at the chest and thrust forward.
        Rot(c, R.UpperArmL, (0f, 0f, 0f, -4f), (0.35f, -40f, 30f, -10f), (0.55f, -90f, 10f, -5f), (1f, 0f, 0f, -4f));
        Rot(c, R.UpperArmR, (0f, 0f, 0f, 4f), (0.35f, -40f, -30f, 10f), (0.55f, -90f, -10f, 5f), (1f, 0f, 0f, 4f));
        Rot(c, R.LowerArmL, (0f, -10f, 0f, 0f), (0.35f, -110f, 0f, 0f), (0.55f, -5f, 0f, 0f), (1f, -10f, 0f, 0f));
        Rot(c, R.LowerArmR, (0f, -10f, 0f, 0f), (0.35f, -110f, 0f, 0f), (0.55f, -5f, 0f, 0f), (1f, -10f, 0f, 0f));
        Rot(c, R.Spine, (0f, 0f, 0f, 0f), (0.35f, -10f, 0f, 0f), (0.55f, 15f, 0f, 0f), (1f, 0f, 0f, 0f));
        Stance(c, 0.6f);
        return c;
    }

    private static AnimationClip BuildCelebrate()
    {
        var c = new AnimationClip(Celebrate, 1.2f);
        // Weapon arm thrust up twice.
        Rot(c, R.UpperArmR, (0f, 0f, 0f, 4f), (0.25f, -170f, 0f, 10f), (0.5f, -140f, 0f, 10f), (0.75f, -175f, 0f, 10f), (1f, 0f, 0f, 4f));
        Rot(c, R.LowerArmR, (0f, -10f, 0f, 0f), (0.5f, -40f, 0f, 0f), (0.75f, -5f, 0f, 0f), (1f, -10f, 0f, 0f));
        Rot(c, R.Spine, (0f, 0f, 0f, 0f), (0.25f, -8f, 0f, 0f), (0.75f, -10f, 0f, 0f), (1f, 0f, 0f, 0f));
        Hold(c, R.UpperArmL, 0f, 0f, -10f);
        HipY(c, (0f, 1f), (0.25f, 1.05f), (0.5f, 0.98f), (0.75f, 1.05f), (1f, 1f));
        return c;
    }
}
