/*
 * Builds a small scene around a LightManager whose output can be worked out by hand. The
 * constructor creates the lights and the dome first, because the manager's callback refers to
 * them, and runs the test's configure callback last so that it can override any setting. The
 * presets blend from night at 0 to noon at 0.5 and back to night at 1, so a colour at 0.125 of the
 * day is a quarter of the way to noon. Tests add lamps afterwards, step the world and read the
 * results.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.DayNight;

namespace Shadeborn.Tests.DayNight;

/// <summary>A sun, a moon, a sky dome and a light manager with plain two-colour presets.</summary>
internal sealed class DayNightFixture
{
    public static readonly Color Midnight = new(0.1f, 0.1f, 0.3f), Noon = new(0.9f, 0.9f, 0.8f);
    public static readonly Color LampNight = new(1f, 0.7f, 0.3f), LampDay = new(0.2f, 0.15f, 0.1f);
    /// <summary>
    /// Exposure rises across the whole day, so noon gives the midpoint of 1.0 and midnight drops
    /// from the maximum back to the minimum.
    /// </summary>
    public const float MinExposure = 0.8f, MaxExposure = 1.2f;

    public readonly World World;
    public readonly LightManager Manager;
    public readonly Light Sun, Moon;
    public readonly MeshRenderer Dome;

    public DayNightFixture(World world, float timeOfDay, bool withMoon = true, bool controlLights = true, Action<LightManager>? configure = null)
    {
        World = world;
        Sun = world.CreateObject("Sun").AddComponent<Light>(l => { l.Type = LightType.Directional; l.Shadows = LightShadows.Soft; });
        // As a designer sets it up: the moon starts off, the switch turns it on at night.
        Moon = world.CreateObject("Moon").AddComponent<Light>(l => { l.Type = LightType.Directional; l.Enabled = false; });
        var sky = new Material(ShaderKind.Sky, "Sky");
        Dome = world.CreateObject("Sky Dome").AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Sphere(1f, 8, 4); r.SharedMaterial = sky; });
        Manager = world.CreateObject("Light Manager").AddComponent<LightManager>(m =>
        {
            m.DirectionalLight = Sun;
            // Without a moon the Moon object still exists, switched off, but the manager does not
            // know of it.
            m.DirectionalLightMoon = withMoon ? Moon : null;
            m.DayNightPreset = DayNightPreset();
            m.LampPreset = new LightPreset { DirectionalColour = DayAndNight(LampNight, LampDay) };
            // Both ends are blue, so the moon's expected colour does not depend on the time.
            m.moonLightPreset = new LightPreset { DirectionalColour = Gradient.Of(Color.Blue, Color.Blue) };
            m.skyCube = Dome.SceneObject;
            m.skyCubeMinExposure = MinExposure;
            m.skyCubeMaxExposure = MaxExposure;
            m.TimeOfDay = timeOfDay;
            m.ControlLights = controlLights;
            configure?.Invoke(m);
        });
    }

    /// <summary>Midnight colours at both ends of the day, noon colours in the middle; fog density 0.01 at night, 0.002 at noon.</summary>
    public static LightPreset DayNightPreset() => new()
    {
        AmbientColour = DayAndNight(Midnight, Noon),
        DirectionalColour = DayAndNight(Color.Black, Color.White),
        FogColour = DayAndNight(Midnight * 0.5f, Noon * 0.5f),
        FogDensity = new Curve((0f, 0.01f), (0.5f, 0.002f), (1f, 0.01f)),
    };

    /// <summary>
    /// The first and last keys share a colour, so nothing jumps when the clock wraps at midnight.
    /// </summary>
    public static Gradient DayAndNight(Color night, Color day) =>
        new(new GradientKey(0f, night), new GradientKey(0.5f, day), new GradientKey(1f, night));

    /// <summary>
    /// The lamp is not passed to the manager, which has to find it in the world by itself.
    /// </summary>
    public Light Lamp(LightType type, LightShadows shadows, Color colour)
    {
        var o = World.CreateObject($"{type} lamp");
        o.Transform.Position = new Vector3(3f, 2f, 0f);
        return o.AddComponent<Light>(l => { l.Type = type; l.Shadows = shadows; l.Color = colour; });
    }

    /// <summary>
    /// Looked up on each call, because the manager may replace the dome's material with its own
    /// copy during a step; a reference kept from before that step would miss the change.
    /// </summary>
    public Material Sky => Dome.DrawnMaterial!;
}
