using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.UI;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Game.Content.Ui;

/// <summary>A full-screen veil that dips dark and clears on the trigger "fade", in real time.</summary>
public static class ScreenFade
{
    /// <summary>Create it last under its canvas so it lies over everything; it never catches the pointer.</summary>
    public static AnimationStateMachine Create(SceneObject canvas)
    {
        var root = canvas.CreateStretched("Fade");
        var veil = root.CreateStretched(UiAnimations.FadeVeil);
        veil.AddComponent<UiImage>(i => { i.color = UiStyle.Veil.WithAlpha(0f); i.raycastTarget = false; });
        veil.AddComponent<AnimatedAlpha>();
        return root.AddComponent<AnimationStateMachine>(a =>
        {
            a.Controller = UiAnimations.Fade;
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });
    }
}
