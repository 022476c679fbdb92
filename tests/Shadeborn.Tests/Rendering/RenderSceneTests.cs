/*
 * Checks what a world's render scene keeps track of: the renderers and lights to draw, the main
 * camera, and the settings with their limits. The tests change objects and components in a World
 * and read the outcome from world.Render. After removing an object they step the world before
 * looking.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Tests.Rendering;

public sealed class RenderSceneTests
{
    [Fact]
    public void RegistriesFollowEnableActivationAndRemoval()
    {
        using var world = new World(1);
        var scene = world.Render;
        var a = world.CreateObject("A").AddComponent<MeshRenderer>();
        var parent = world.CreateObject("Parent");
        var b = world.CreateObject("B", parent.Transform).AddComponent<MeshRenderer>();
        var c = world.CreateObject("C").AddComponent<MeshRenderer>();
        var lamp = world.CreateObject("Lamp").AddComponent<Light>();
        // A renderer on a template is not registered, so the count below is 3 and not 4.
        world.CreateTemplate("T").AddComponent<MeshRenderer>();
        Assert.Equal(3, scene.Renderers.Count);
        Assert.Single(scene.Lights);

        a.Enabled = false;
        // Switching off the parent also takes out b, which hangs from it and was not touched
        // itself.
        parent.SetActive(false);
        Assert.Equal(new[] { c }, scene.Renderers);
        a.Enabled = true;
        // Enabling twice must not register the renderer twice; the Distinct count below would show
        // a double entry.
        a.Enabled = true;
        parent.SetActive(true);
        Assert.Equal(3, scene.Renderers.Count);
        Assert.Equal(3, scene.Renderers.Distinct().Count());

        world.Remove(c.SceneObject);
        lamp.Enabled = false;
        world.Step(0.016f);
        Assert.Equal(2, scene.Renderers.Count);
        Assert.DoesNotContain(c, scene.Renderers);
        Assert.Empty(scene.Lights);
    }

    [Fact]
    public void MainCameraPrefersTheTaggedWindowCamera()
    {
        using var world = new World(1);
        var scene = world.Render;
        // A camera that draws into a texture is never taken as the main one, even when it is the
        // only camera.
        var sunCheck = world.CreateObject("SunCheck").AddComponent<Camera>(c => c.TargetTexture = new RenderTexture(4, 4));
        Assert.Null(scene.MainCamera);
        var first = world.CreateObject("Overview").AddComponent<Camera>();
        Assert.Same(first, scene.MainCamera);
        var mainObj = world.CreateObject("Main");
        mainObj.Tag = Camera.MainCameraTag;
        var main = mainObj.AddComponent<Camera>();
        Assert.Same(main, scene.MainCamera);
        Assert.Same(main, Camera.Main);
        // With the tagged camera off, the choice falls back to the untagged one that draws to the
        // window.
        main.Enabled = false;
        Assert.Same(first, scene.MainCamera);
        Assert.Same(sunCheck, sunCheck.TargetTexture!.Camera);
    }

    [Fact]
    public void SettingsRefuseValuesOutsideTheirRange()
    {
        using var world = new World(1);
        var scene = world.Render;
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.QualityLevel = 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.QualityLevel = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.TargetFrameRate = -2);
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.FogDensity = -0.1f);
        // The refused values left the level at its default of 1.
        Assert.Equal(1, scene.QualityLevel);
        scene.QualityLevel = 2;
        Assert.True(scene.Quality.Shadows);
        Assert.False(QualitySettings.Levels[0].Shadows);
        // The vignette is held to its limit of 1 without an error, unlike the settings above,
        // which throw.
        scene.ColorGrading.VignetteIntensity = 4f;
        Assert.Equal(1f, scene.ColorGrading.VignetteIntensity);

        var cam = world.CreateObject("Cam").AddComponent<Camera>();
        // The near limit depends on the present Far, so the order matters when both are changed.
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.Near = cam.Far + 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.FieldOfView = 180f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 4));
        var light = world.CreateObject("L").AddComponent<Light>();
        Assert.Throws<ArgumentOutOfRangeException>(() => light.Range = 0f);
    }
}
