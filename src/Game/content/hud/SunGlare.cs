using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.DayNight;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Hud;

/// <summary>
/// The sun's glare over the gameplay screen, behind the controls: a warm white wash that grows with
/// "GlareVisibility" (the exposure in units of the time before burning) and, once the player burns,
/// a red-hot rim that throbs. Its animation state machine blends three clips by that parameter.
/// </summary>
public static class SunGlare
{
    public const string ObjectName = "SunGlare", WashName = "GlareWash", ScorchName = "GlareScorch";
    public static readonly Color WashColor = Color.FromHex("#FFF3D2");
    public static readonly Color ScorchColor = Color.FromHex("#FF4A12");
    /// <summary>Opacity of the wash at the threshold of burning and while burning.</summary>
    public const float FullWash = 0.2f, BurningWash = 0.24f;

    private static readonly Lazy<AnimationController> controller = new(BuildController);

    public static AnimationController Controller => controller.Value;

    /// <summary>The glare under <paramref name="panel"/>, placed just after <paramref name="behind"/> so the controls stay on top.</summary>
    public static AnimationStateMachine Create(SceneObject panel, SceneObject? behind = null)
    {
        var root = panel.CreateStretched(ObjectName);
        if (behind != null)
        {
            // Re-parenting appends: move every later sibling after the glare.
            var later = new List<Transform>();
            bool after = false;
            foreach (var c in panel.Transform.Children)
            {
                if (c == root.Transform) continue;
                if (after) later.Add(c);
                if (c == behind.Transform) after = true;
            }
            foreach (var c in later) { c.SetParent(null, false); c.SetParent(panel.Transform, false); }
        }
        Layer(root, WashName, DaySprites.Wash, WashColor);
        Layer(root, ScorchName, DaySprites.Scorch, ScorchColor);
        return root.AddComponent<AnimationStateMachine>(a => a.Controller = Controller);
    }

    private static void Layer(SceneObject root, string name, Sprite sprite, Color color)
    {
        var o = root.CreateStretched(name);
        o.AddComponent<Image>(i => { i.sprite = sprite; i.color = color.WithAlpha(0f); i.raycastTarget = false; });
        o.AddComponent<AnimatedAlpha>();
    }

    private static AnimationController BuildController()
    {
        var none = Clip("GlareNone", 1f, 0f, 0f);
        var full = Clip("GlareFull", 1f, FullWash, 0.12f);
        var burning = new AnimationClip("GlareBurning", 0.8f, loop: true);
        burning.Bone(WashName).Position(0f, new Vector3(BurningWash, 0f, 0f)).Position(0.4f, new Vector3(BurningWash + 0.06f, 0f, 0f)).Position(0.8f, new Vector3(BurningWash, 0f, 0f));
        burning.Bone(ScorchName).Position(0f, new Vector3(0.45f, 0f, 0f)).Position(0.4f, new Vector3(0.8f, 0f, 0f)).Position(0.8f, new Vector3(0.45f, 0f, 0f));
        var tree = new BlendTree1D(SunlightEffect.GlareParameter, (0f, none), (1f, full), (1.6f, burning));
        return new ControllerBuilder("SunGlare")
            .Float(SunlightEffect.GlareParameter)
            .State("Glare", tree)
            .Default("Glare")
            .Build();
    }

    private static AnimationClip Clip(string name, float length, float wash, float scorch)
    {
        var c = new AnimationClip(name, length, loop: true);
        c.Bone(WashName).Position(0f, new Vector3(wash, 0f, 0f)).Position(length, new Vector3(wash, 0f, 0f));
        c.Bone(ScorchName).Position(0f, new Vector3(scorch, 0f, 0f)).Position(length, new Vector3(scorch, 0f, 0f));
        return c;
    }
}
