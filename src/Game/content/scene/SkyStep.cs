using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Lighting;
using Shadeborn.Game.DayNight;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// The sky and the day-night cycle: the sun (a shadow-casting directional light), the moon, the sky
/// dome, and the light manager that turns them, the ambient light, the fog and the lamps with the
/// clock, from lighting.json. The clock starts at the data's time or at --time-of-day.
/// </summary>
public static class SkyStep
{
    /// <summary>The screen's exposure when the sun is not glaring.</summary>
    public const float NeutralExposure = 0.3f;
    public const string LightManagerName = "Light Manager";

    public static void Build(IslandScene scene) => Build(scene, LightingCatalog.Load());

    public static void Build(IslandScene scene, LightingData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        scene.Lighting = data;
        var group = scene.Group("Sky");
        var world = scene.World;

        var sun = world.CreateChild(group, "Sun");
        scene.Sun = sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Shadows = LightShadows.Soft;
        });
        var moon = world.CreateChild(group, "Moon");
        // The moon starts off; the light manager switches it on at night.
        scene.Moon = moon.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Shadows = LightShadows.Soft;
            l.Enabled = false;
        });

        var sky = new Material(ShaderKind.Sky, "Island Sky");
        sky.SetColor("_SkyColor", data.SkyColor);
        sky.SetColor("_HorizonColor", data.HorizonColor);
        sky.SetColor("_GroundColor", data.GroundColor);
        var dome = world.CreateChild(group, "Sky Dome");
        dome.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = IslandMeshes.Sphere;
            r.SharedMaterial = sky;
            r.CastShadows = false;
            r.ReceiveShadows = false;
        });
        dome.AddComponent<GroundUnderSky>(g => g.ground = GroundUnderSky.Of(scene.Layout.Terrain));

        var render = world.Render;
        render.SkyMaterial = null;
        render.ColorGrading.Exposure = NeutralExposure;
        render.FogEnabled = true;

        float? start = GameBootstrap.Options.TimeOfDay;
        var manager = world.CreateChild(group, LightManagerName);
        scene.LightManager = manager.AddComponent<LightManager>(m =>
        {
            m.DirectionalLight = scene.Sun;
            m.DirectionalLightMoon = scene.Moon;
            m.DayNightPreset = data.DayNight;
            m.LampPreset = data.Lamps;
            m.moonLightPreset = data.Moon;
            m.skyCube = dome;
            m.skyCubeMinExposure = data.SkyMinExposure;
            m.skyCubeMaxExposure = data.SkyMaxExposure;
            m.TimeOfDay = start ?? data.TimeOfDay;
            m.SunDirection = data.SunDirection;
            m.TimeMultiplier = data.TimeMultiplier;
        });
    }
}
