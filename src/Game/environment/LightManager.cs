using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.DayNight;

/// <summary>
/// The island's clock of 1440 game minutes and the lighting it drives: ambient and fog, the sun and
/// the moon (colour and angle, one of them on at a time), the sky's tint, exposure and rotation, and
/// the colour of the lamps that cast shadows.
/// </summary>
public sealed class LightManager : Component
{
    public const float MinutesPerDay = 1440f;
    /// <summary>The sun is up (and the moon down) strictly between these minutes.</summary>
    public const float SunriseMinute = 350f, SunsetMinute = 1100f;
    public const string TintProperty = "_Tint", ExposureProperty = "_Exposure", RotationProperty = "_Rotation";

    public Light? DirectionalLight;
    public Light? DirectionalLightMoon;
    public LightPreset? DayNightPreset;
    public LightPreset? LampPreset;
    public LightPreset? moonLightPreset;
    public Material? skyMat;
    public SceneObject? skyCube;
    public float skyCubeMinExposure;
    public float skyCubeMaxExposure;
    public List<Light> SpotLights = new();
    /// <summary>The game's current time of day, in game minutes 0..1440.</summary>
    public float TimeOfDay;
    /// <summary>Angle to rotate the sun: the compass heading of the sun's path, degrees.</summary>
    public float SunDirection = 170f;
    /// <summary>How fast time goes, game minutes per second of game time.</summary>
    public float TimeMultiplier = 1f;
    public bool ControlLights = true;
    public const float inverseDayLength = 1f / MinutesPerDay;

    // Lamps switched on after the start join the list; the registry's count of changes says when to look.
    private readonly HashSet<Light> knownLamps = new(ReferenceEqualityComparer.Instance);
    private int seenLightsVersion = -1;

    public void changeTimeToDay() => TimeOfDay = 350f;

    public void changeTimeToNight() => TimeOfDay = 0f;

    /// <summary>True while the sun is up by the sun-moon switch's rule.</summary>
    public static bool IsDaytime(float minutes) => minutes > SunriseMinute && minutes < SunsetMinute;

    protected override void OnStart()
    {
        if (!ControlLights) return;
        var sky = skyCube?.GetComponent<MeshRenderer>();
        skyMat = sky?.Material;
        var found = new List<Light>();
        World.FindComponents(found);
        foreach (var l in found) AddLamp(l);
        seenLightsVersion = World.Render.LightsVersion;
    }

    protected override void OnFrame()
    {
        if (DayNightPreset == null) return;
        TimeOfDay = (TimeOfDay + Clock.DeltaTime * TimeMultiplier) % MinutesPerDay;
        if (TimeOfDay < 0f) TimeOfDay += MinutesPerDay;
        UpdateLighting(TimeOfDay * inverseDayLength);
    }

    /// <summary>Applies the lighting for a fraction of the day (0 midnight, 0.5 noon).</summary>
    public void UpdateLighting(float timePercent)
    {
        var preset = DayNightPreset;
        if (preset == null) return;
        float t = timePercent;
        var render = World.Render;
        render.AmbientColor = preset.AmbientColour.Evaluate(t);
        render.FogColor = preset.FogColour.Evaluate(t);
        if (preset.FogDensity != null) render.FogDensity = MathF.Max(0f, preset.FogDensity.Evaluate(t));

        var sun = DirectionalLight;
        if (sun.Exists())
        {
            sun!.Color = preset.DirectionalColour.Evaluate(t);
            sun.Transform.LocalRotation = SunRotation(t, SunDirection);
            if (skyMat != null)
            {
                float a = Mathx.Clamp01(t);
                skyMat.SetColor(TintProperty, preset.AmbientColour.Evaluate(t));
                skyMat.SetFloat(ExposureProperty, skyCubeMinExposure + (skyCubeMaxExposure - skyCubeMinExposure) * a);
                skyMat.SetFloat(RotationProperty, a * 360f);
            }
            var moon = DirectionalLightMoon;
            if (moon.Exists())
            {
                if (moonLightPreset != null) moon!.Color = moonLightPreset.DirectionalColour.Evaluate(t);
                moon!.Transform.Forward = -sun.Transform.Forward;
                if (IsDaytime(TimeOfDay))
                {
                    if (!sun.Enabled) { sun.Enabled = true; moon.Enabled = false; }
                }
                else if (sun.Enabled) { sun.Enabled = false; moon.Enabled = true; }
            }
        }

        GatherLampsSwitchedOn();
        var lamps = LampPreset;
        if (lamps == null) return;
        var lampColour = lamps.DirectionalColour.Evaluate(t);
        for (int i = 0; i < SpotLights.Count; i++)
        {
            var l = SpotLights[i];
            if (l.IsRemoved || !l.IsActiveAndEnabled || !l.CastsShadows) continue;
            l.Color = lampColour;
        }
    }

    /// <summary>
    /// The sun's rotation at a fraction of the day: pitched t × 360 − 90 degrees (straight up at
    /// midnight, on the horizon at 0.25, straight down at noon), then turned to <paramref name="heading"/>.
    /// </summary>
    public static Quaternion SunRotation(float t, float heading) => Mathx.Euler(t * 360f - 90f, heading, 0f);

    private void AddLamp(Light l)
    {
        if (l.Type == LightType.Directional || l.IsRemoved || !l.IsActiveAndEnabled) return;
        if (knownLamps.Add(l)) SpotLights.Add(l);
    }

    /// <summary>Adds lamps that were switched on or created since the last look, and forgets removed ones.</summary>
    private void GatherLampsSwitchedOn()
    {
        if (!ControlLights) return;
        var render = World.Render;
        if (render.LightsVersion == seenLightsVersion) return;
        seenLightsVersion = render.LightsVersion;
        for (int i = SpotLights.Count - 1; i >= 0; i--)
            if (SpotLights[i].IsRemoved) { knownLamps.Remove(SpotLights[i]); SpotLights.RemoveAt(i); }
        var lights = render.Lights;
        for (int i = 0; i < lights.Count; i++) AddLamp(lights[i]);
    }
}
