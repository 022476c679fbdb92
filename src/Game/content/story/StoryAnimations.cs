/*
 * Builds three state-machine controllers in code, one for story panels and one each for the tree
 * and the rock. Each sits in a Lazy, so its builder runs on the first read of its property and
 * later reads return that same instance. The panel is steered by a bool that can turn it round
 * mid-fade. The props rest in an idle state and answer triggers, and share one builder that
 * differs only in how they are destroyed.
 */
using System.Numerics;
using Shadeborn.Engine.Animation;

namespace Shadeborn.Game.Content.Story;

/// <summary>The story's animation controllers, built once: story panels fading in and out, props shaking and falling.</summary>
public static class StoryAnimations
{
    public const string PictureBone = "Picture";
    public const string ModelBone = "Model";
    /// <summary>
    /// Each serves as both the clip's length and its last key's time, so changing one retimes the
    /// whole fade.
    /// </summary>
    public const float PanelFadeIn = 0.8f, PanelFadeOut = 0.5f;

    private static readonly Lazy<AnimationController> panel = new(BuildPanel);
    private static readonly Lazy<AnimationController> tree = new(() => BuildProp("Tree", fall: true));
    private static readonly Lazy<AnimationController> rock = new(() => BuildProp("Rock", fall: false));

    /// <summary>Bool "AnimateIn": true fades the panel in (its picture drifting into place), false fades it out.</summary>
    public static AnimationController StoryPanel => panel.Value;

    /// <summary>Triggers "shake", "shake2" and "Destroy" (the tree falls over).</summary>
    public static AnimationController Tree => tree.Value;

    /// <summary>Triggers "shake", "shake2" and "Destroy" (the rock breaks and sinks).</summary>
    public static AnimationController Rock => rock.Value;

    /// <summary>
    /// The fade travels as the fader bone's X position, 0 hidden and 1 shown. Each clip starts at
    /// the value the previous one ends on, which is why the cuts with zero blend don't jump when a
    /// fade runs its full length.
    /// </summary>
    private static AnimationController BuildPanel()
    {
        var hidden = new AnimationClip("PanelHidden", 1f, loop: true);
        hidden.Bone(PanelAlpha.FaderName).Position(0f, Vector3.Zero);
        var fadeIn = new AnimationClip("PanelIn", PanelFadeIn);
        fadeIn.Bone(PanelAlpha.FaderName).Position(0f, Vector3.Zero).Position(PanelFadeIn, Vector3.UnitX);
        fadeIn.Bone(PictureBone).Position(0f, new Vector3(60f, 0f, 0f)).Position(PanelFadeIn, Vector3.Zero);
        var shown = new AnimationClip("PanelShown", 1f, loop: true);
        shown.Bone(PanelAlpha.FaderName).Position(0f, Vector3.UnitX);
        var fadeOut = new AnimationClip("PanelOut", PanelFadeOut);
        fadeOut.Bone(PanelAlpha.FaderName).Position(0f, Vector3.UnitX).Position(PanelFadeOut, Vector3.Zero);
        // Leaves on the side opposite to where it entered: X runs 60 to 0 coming in, then 0 to -60
        // going out.
        fadeOut.Bone(PictureBone).Position(0f, Vector3.Zero).Position(PanelFadeOut, new Vector3(-60f, 0f, 0f));
        // Hidden and Shown wait on the bool; In and Out also move on by exit time once played
        // through.
        return new ControllerBuilder("StoryPanel")
            .Bool(Progression.storyController.AnimateIn)
            .State("Hidden", hidden).State("In", fadeIn).State("Shown", shown).State("Out", fadeOut)
            .Default("Hidden")
            .Transition("Hidden", "In", t => t.If(Progression.storyController.AnimateIn).Blend(0f))
            .Transition("In", "Shown", t => t.ExitTime(1f).Blend(0f))
            .Transition("In", "Out", t => t.IfNot(Progression.storyController.AnimateIn).Blend(0f))
            .Transition("Shown", "Out", t => t.IfNot(Progression.storyController.AnimateIn).Blend(0f))
            .Transition("Out", "Hidden", t => t.ExitTime(1f).Blend(0f))
            .Transition("Out", "In", t => t.If(Progression.storyController.AnimateIn).Blend(0f))
            .Build();
    }

    private static AnimationController BuildProp(string name, bool fall)
    {
        var idle = new AnimationClip(name + "Idle", 1f, loop: true);
        idle.Bone(ModelBone).Rotation(0f, Vector3.Zero);
        var shake = Shake(name + "Shake", 0.35f, 4f);
        var shake2 = Shake(name + "Shake2", 0.5f, 9f);
        var destroy = new AnimationClip(name + "Destroy", 1f);
        // The tree tips slowly to 8 degrees by 0.25, swings to 84 by 0.85, then settles at 88. The
        // rock twists while it hops up 0.1 and then sinks to -1.6.
        if (fall)
            destroy.Bone(ModelBone).Rotation(0f, Vector3.Zero).Rotation(0.25f, new Vector3(8f, 0f, 0f)).Rotation(0.85f, new Vector3(84f, 0f, 0f))
                .Rotation(1f, new Vector3(88f, 0f, 0f));
        else
            destroy.Bone(ModelBone).Rotation(0f, Vector3.Zero).Rotation(0.3f, new Vector3(6f, 0f, 12f)).Rotation(1f, new Vector3(10f, 0f, 25f))
                .Position(0f, Vector3.Zero).Position(0.2f, new Vector3(0f, 0.1f, 0f)).Position(1f, new Vector3(0f, -1.6f, 0f));
        // The shakes may re-enter themselves, so a second hit restarts the wobble, and both return
        // to Idle by exit time. Destroy has neither, so a felled prop does not swing back to Idle
        // on its own.
        return new ControllerBuilder(name)
            .Trigger(Interactions.ResourceScript.ShakeTrigger).Trigger(Interactions.ResourceScript.HardShakeTrigger)
            .Trigger(Interactions.Destructible.DestroyTrigger)
            .State("Idle", idle).State("Shake", shake).State("Shake2", shake2).State("Destroy", destroy)
            .Default("Idle")
            .AnyState("Shake", t => t.If(Interactions.ResourceScript.ShakeTrigger).Blend(0.03f).CanTransitionToSelf())
            .AnyState("Shake2", t => t.If(Interactions.ResourceScript.HardShakeTrigger).Blend(0.03f).CanTransitionToSelf())
            .AnyState("Destroy", t => t.If(Interactions.Destructible.DestroyTrigger).Blend(0.05f))
            .Transition("Shake", "Idle", t => t.ExitTime(1f).Blend(0.05f))
            .Transition("Shake2", "Idle", t => t.ExitTime(1f).Blend(0.05f))
            .Build();
    }

    /// <summary>A quick wobble about the upright, fading out.</summary>
    private static AnimationClip Shake(string name, float length, float degrees)
    {
        var c = new AnimationClip(name, length);
        var b = c.Bone(ModelBone).Rotation(0f, Vector3.Zero);
        for (int i = 1; i <= 4; i++)
        {
            // Sides alternate and the swing shrinks by a fifth of the full angle per key. With 4
            // degrees over 0.35: 3.2 at 0.07, -2.4 at 0.14, 1.6 at 0.21, -0.8 at 0.28.
            float s = (i % 2 == 0 ? -1f : 1f) * degrees * (1f - i / 5f);
            b.Rotation(length * i / 5f, new Vector3(s, 0f, s * 0.6f));
        }
        // Ends upright, matching the idle pose it blends into.
        b.Rotation(length, Vector3.Zero);
        return c;
    }
}
