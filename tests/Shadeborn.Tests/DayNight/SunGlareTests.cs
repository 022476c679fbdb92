/*
 * Feeds one visibility value to the glare's state machine, steps the world once and reads the
 * opacity of the two overlay images. The rows cover no glare, half, full and burning.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.DayNight;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Tests.DayNight;

public sealed class SunGlareTests
{
    [Theory]
    // GlareVisibility, the wash's and the red rim's opacity
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, SunGlare.FullWash / 2f, 0.06f, 0.005f)]
    [InlineData(1f, SunGlare.FullWash, 0.12f, 0.005f)]
    [InlineData(3f, SunGlare.BurningWash, 0.45f, 0.07f)] // burning: the rim throbs from 0.45 up
    public void The_glare_grows_with_the_exposure_and_throbs_red_once_burning(float visibility, float wash, float scorch, float slack)
    {
        using var world = new World();
        var panel = world.CreateCanvas("Screen");
        var glare = SunGlare.Create(panel);
        glare.SetFloat(SunlightEffect.GlareParameter, visibility);
        world.Step(0.05f);

        var washImage = glare.SceneObject.Transform.Find(SunGlare.WashName)!.SceneObject.GetComponent<UiImage>()!;
        var scorchImage = glare.SceneObject.Transform.Find(SunGlare.ScorchName)!.SceneObject.GetComponent<UiImage>()!;
        Assert.InRange(washImage.color.A, wash - 0.005f, wash + slack);
        // Above 1.6 the rim gets 0.35 more headroom for its throb. Visibility 3 therefore allows
        // 0.445 up to 0.45 + 0.07 + 0.35 = 0.87, while 0.5 allows just 0.055 to 0.065.
        Assert.InRange(scorchImage.color.A, scorch - 0.005f, scorch + MathF.Max(slack, 0.005f) + (visibility > 1.6f ? 0.35f : 0f));
        // An overlay that caught pointer rays could block the controls beneath it.
        Assert.False(washImage.raycastTarget || scorchImage.raycastTarget);
    }
}
