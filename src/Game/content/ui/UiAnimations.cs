using System.Numerics;
using Shadeborn.Engine.Animation;

namespace Shadeborn.Game.Content.Ui;

/// <summary>The interface's animation controllers, built once: the pop-up's slide and the screen fade.</summary>
public static class UiAnimations
{
    public const string PopupBody = "Body";
    public const string FadeVeil = "Veil";
    /// <summary>How far right of its place a pop-up starts and ends, canvas pixels.</summary>
    public const float PopupTravel = 720f;
    public const float PopupClipLength = 0.5f;
    public const float FadeLength = 0.45f;

    private static readonly Lazy<AnimationController> popup = new(BuildPopup);
    private static readonly Lazy<AnimationController> fade = new(BuildFade);

    /// <summary>"Show" slides the body in from the right, "Hide" (trigger "hide") out again; both at rate "speed".</summary>
    public static AnimationController Popup => popup.Value;

    /// <summary>Trigger "fade": a dark veil drops over the screen and clears, replayable at any time.</summary>
    public static AnimationController Fade => fade.Value;

    private static AnimationController BuildPopup()
    {
        var show = new AnimationClip("PopupShow", PopupClipLength);
        show.Bone(PopupBody)
            .Position(0f, new Vector3(PopupTravel, 0f, 0f))
            .Position(PopupClipLength * 0.7f, new Vector3(-18f, 0f, 0f))
            .Position(PopupClipLength, Vector3.Zero);
        var hide = new AnimationClip("PopupHide", PopupClipLength);
        hide.Bone(PopupBody)
            .Position(0f, Vector3.Zero)
            .Position(PopupClipLength * 0.3f, new Vector3(-18f, 0f, 0f))
            .Position(PopupClipLength, new Vector3(PopupTravel, 0f, 0f));
        return new ControllerBuilder("Notification")
            .Float("speed", 1f)
            .Trigger("hide")
            .State("Show", show, 1f, "speed")
            .State("Hide", hide, 1f, "speed")
            .Default("Show")
            .Transition("Show", "Hide", t => t.If("hide").Blend(0f))
            .Build();
    }

    private static AnimationController BuildFade()
    {
        var dip = new AnimationClip("FadeDip", FadeLength);
        dip.Bone(FadeVeil)
            .Position(0f, new Vector3(0.75f, 0f, 0f))
            .Position(FadeLength, Vector3.Zero);
        var clear = new AnimationClip("FadeClear", 1f, loop: true);
        clear.Bone(FadeVeil).Position(0f, Vector3.Zero);
        return new ControllerBuilder("ScreenFade")
            .Trigger("fade")
            .State("Clear", clear)
            .State("Fade", dip)
            .Default("Clear")
            .AnyState("Fade", t => t.If("fade").Blend(0f).CanTransitionToSelf())
            .Transition("Fade", "Clear", t => t.ExitTime(1f).Blend(0f))
            .Build();
    }
}
