/*
 * Defines three spell-casting gestures as keyframed clips, each built by its own method the first
 * time its property is read and then shared by all readers. A build method adds one rotation track
 * per bone, and each key is a time followed by three angles. Every track ends on the values it
 * began with, so a gesture returns to its starting pose. Left and right arms mirror each other by
 * flipping the sign of the sideways angles, so an edit to one arm needs the same edit to the
 * other.
 */
using Shadeborn.Engine.Animation;
using R = Shadeborn.Game.Content.Characters.HumanoidRig;

namespace Shadeborn.Game.Content.Characters;

/// <summary>The cast gestures beside the forward thrust: hands raised to the sky, a slam at the ground, a wide summoning sweep.</summary>
public static partial class HumanoidClips
{
    public const string CastRaise = "Cast Raise", CastSlam = "Cast Slam", CastSummon = "Cast Summon";

    /// <summary>
    /// Readers get the same clip object each time, so a change made to it by one would show for all
    /// of them.
    /// </summary>
    private static readonly Lazy<AnimationClip> castRaise = L(BuildCastRaise);
    private static readonly Lazy<AnimationClip> castSlam = L(BuildCastSlam);
    private static readonly Lazy<AnimationClip> castSummon = L(BuildCastSummon);

    /// <summary>Both arms rise overhead and open, the head tips back: a heal or a blessing.</summary>
    public static AnimationClip CastRaiseClip => castRaise.Value;
    /// <summary>A crouch and both fists driven at the ground: a ring that spreads from the feet.</summary>
    public static AnimationClip CastSlamClip => castSlam.Value;
    /// <summary>Arms swept wide, then brought forward: calling something out.</summary>
    public static AnimationClip CastSummonClip => castSummon.Value;

    private static AnimationClip BuildCastRaise()
    {
        var c = new AnimationClip(CastRaise, 1.1f);
        Rot(c, R.UpperArmL, (0f, 0f, 0f, -4f), (0.35f, -150f, 0f, -20f), (0.6f, -170f, 0f, -38f), (1f, 0f, 0f, -4f));
        Rot(c, R.UpperArmR, (0f, 0f, 0f, 4f), (0.35f, -150f, 0f, 20f), (0.6f, -170f, 0f, 38f), (1f, 0f, 0f, 4f));
        // The elbows bend to 35 degrees on the way up and straighten to 5 at the top, which opens
        // the arms as the upper arms spread from 20 to 38.
        Rot(c, R.LowerArmL, (0f, -10f, 0f, 0f), (0.35f, -35f, 0f, 0f), (0.6f, -5f, 0f, 0f), (1f, -10f, 0f, 0f));
        Rot(c, R.LowerArmR, (0f, -10f, 0f, 0f), (0.35f, -35f, 0f, 0f), (0.6f, -5f, 0f, 0f), (1f, -10f, 0f, 0f));
        // Spine and head have no key at 0.35, so they lean back in one movement that peaks with
        // the arms at 0.6.
        Rot(c, R.Spine, (0f, 0f, 0f, 0f), (0.6f, -12f, 0f, 0f), (1f, 0f, 0f, 0f));
        Rot(c, R.Head, (0f, 0f, 0f, 0f), (0.6f, -22f, 0f, 0f), (1f, 0f, 0f, 0f));
        Stance(c, 0.3f);
        return c;
    }

    private static AnimationClip BuildCastSlam()
    {
        var c = new AnimationClip(CastSlam, 1.1f);
        // The arms wind up until 0.3 and then swing 125 degrees, from -160 to -35, by 0.55. That
        // short gap is what makes the blow look fast, and the spine bends forward over the same
        // time.
        Rot(c, R.UpperArmL, (0f, 0f, 0f, -4f), (0.3f, -160f, 0f, -12f), (0.55f, -35f, 0f, -8f), (1f, 0f, 0f, -4f));
        Rot(c, R.UpperArmR, (0f, 0f, 0f, 4f), (0.3f, -160f, 0f, 12f), (0.55f, -35f, 0f, 8f), (1f, 0f, 0f, 4f));
        Rot(c, R.LowerArmL, (0f, -10f, 0f, 0f), (0.3f, -60f, 0f, 0f), (0.55f, -10f, 0f, 0f), (1f, -10f, 0f, 0f));
        Rot(c, R.LowerArmR, (0f, -10f, 0f, 0f), (0.3f, -60f, 0f, 0f), (0.55f, -10f, 0f, 0f), (1f, -10f, 0f, 0f));
        Rot(c, R.Spine, (0f, 0f, 0f, 0f), (0.3f, -10f, 0f, 0f), (0.55f, 35f, 0f, 0f), (1f, 0f, 0f, 0f));
        // This gesture keys the legs itself and does not call Stance as the other two do. The legs
        // start unevenly, at -15 and 10, and stay uneven in the crouch.
        Rot(c, R.UpperLegL, (0f, -15f, 0f, -6f), (0.55f, -65f, 0f, -10f), (1f, -15f, 0f, -6f));
        Rot(c, R.UpperLegR, (0f, 10f, 0f, 6f), (0.55f, -45f, 0f, 10f), (1f, 10f, 0f, 6f));
        Rot(c, R.LowerLegL, (0f, 22f, 0f, 0f), (0.55f, 85f, 0f, 0f), (1f, 22f, 0f, 0f));
        Rot(c, R.LowerLegR, (0f, 20f, 0f, 0f), (0.55f, 80f, 0f, 0f), (1f, 20f, 0f, 0f));
        // The hips drop from 0.93 to 0.64 at 0.55, the same moment the knees bend most. Keep
        // height and leg angles in step, or the feet will leave the ground or sink into it.
        HipY(c, (0f, 0.93f), (0.3f, 0.95f), (0.55f, 0.64f), (1f, 0.93f));
        return c;
    }

    private static AnimationClip BuildCastSummon()
    {
        var c = new AnimationClip(CastSummon, 1.2f);
        // At 0.4 the arms are out to the sides (75 degrees); by 0.7 that has closed to 15 while
        // they swing forward to -95. The middle angle is mirrored here too, at -25 and 25.
        Rot(c, R.UpperArmL, (0f, 0f, 0f, -4f), (0.4f, -50f, 0f, -75f), (0.7f, -95f, -25f, -15f), (1f, 0f, 0f, -4f));
        Rot(c, R.UpperArmR, (0f, 0f, 0f, 4f), (0.4f, -50f, 0f, 75f), (0.7f, -95f, 25f, 15f), (1f, 0f, 0f, 4f));
        Rot(c, R.LowerArmL, (0f, -10f, 0f, 0f), (0.4f, -15f, 0f, 0f), (0.7f, -5f, 0f, 0f), (1f, -10f, 0f, 0f));
        Rot(c, R.LowerArmR, (0f, -10f, 0f, 0f), (0.4f, -15f, 0f, 0f), (0.7f, -5f, 0f, 0f), (1f, -10f, 0f, 0f));
        Rot(c, R.Spine, (0f, 0f, 0f, 0f), (0.4f, -10f, 0f, 0f), (0.7f, 12f, 0f, 0f), (1f, 0f, 0f, 0f));
        // With no key at 0.7, the head is already on its way back while the arms come forward.
        Rot(c, R.Head, (0f, 0f, 0f, 0f), (0.4f, -12f, 0f, 0f), (1f, 0f, 0f, 0f));
        Stance(c, 0.8f);
        return c;
    }
}
