using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// The sun (a shadow-casting directional light), the moon, and ambient light, fog and sky set for one
/// fixed time of day.
/// </summary>
public static class SkyStep
{
    /// <summary>Ten in the morning, in game minutes.</summary>
    public const float TimeOfDay = 600f;

    public const float NeutralExposure = 0.3f;

    public static readonly Color SunColor = new(1f, 0.95f, 0.86f);
    public static readonly Color MoonColor = new(0.55f, 0.65f, 0.9f);

    public static void Build(IslandScene scene)
    {
        var group = scene.Group("Sky");
        var world = scene.World;

        var sun = world.CreateChild(group, "Sun");
        sun.Transform.Rotation = Mathx.LookRotation(SunlightDirection(TimeOfDay));
        scene.Sun = sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = SunColor;
            l.Intensity = 0.95f;
            l.Shadows = LightShadows.Soft;
        });

        var moon = world.CreateChild(group, "Moon");
        var sunDir = SunlightDirection(TimeOfDay);
        // Moonlight comes down from the other side of the sky.
        moon.Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(new Vector3(-sunDir.X, sunDir.Y, -sunDir.Z)));
        // The moon stays dark by day; the day-night cycle brings it up.
        scene.Moon = moon.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = MoonColor;
            l.Intensity = 0f;
        });

        var render = world.Render;
        render.AmbientColor = new Color(0.4f, 0.44f, 0.52f);
        // The screen's neutral exposure; sun exposure brightens it from there.
        render.ColorGrading.Exposure = NeutralExposure;
        render.FogEnabled = true;
        render.FogColor = Color.FromHex("#BFD8EA");
        render.FogDensity = 0.0045f;
        var sky = new Material(ShaderKind.Sky, "Island Sky");
        sky.SetColor("_SkyColor", Color.FromHex("#3C86D8"));
        sky.SetColor("_HorizonColor", Color.FromHex("#CBE3F2"));
        sky.SetColor("_GroundColor", Color.FromHex("#6F8C96"));
        sky.SetFloat("_Exposure", 1.05f);
        render.SkyMaterial = sky;
        scene.Info.timeOfDay = TimeOfDay;
    }

    /// <summary>
    /// Where sunlight travels at a time of day: the sun rises in the east (+X) at 6:00, stands highest
    /// in the south (−Z) at noon and sets in the west; the result points from the sun to the ground.
    /// </summary>
    public static Vector3 SunlightDirection(float minutes)
    {
        float t = (minutes / 60f - 6f) / 12f * MathF.PI;
        var toSun = new Vector3(MathF.Cos(t), MathF.Sin(t) * 0.85f, -MathF.Sin(t) * 0.5f - 0.25f);
        return -Vector3.Normalize(toSun);
    }
}
