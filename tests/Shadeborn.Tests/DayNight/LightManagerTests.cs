/*
 * Checks how LightManager turns the time of day into sun and moon direction, light colours, fog,
 * sky material and lamp colours. Each test builds a DayNightFixture in a fresh world, steps it and
 * compares the results with values worked out from the fixture's presets. Many tests set
 * TimeMultiplier to 0, which holds the clock at the chosen minute while the manager still updates
 * the scene. Changes made between steps, such as a new time or a new lamp, show in the scene only
 * after the next step.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.DayNight;

namespace Shadeborn.Tests.DayNight;

public sealed class LightManagerTests
{
    /// <summary>
    /// Seconds per step. The clock gains Dt × TimeMultiplier minutes in each, so a multiplier of 2
    /// adds 0.2 minutes.
    /// </summary>
    private const float Dt = 0.1f;

    /// <summary>
    /// The limit applies to the squared distance, so colours may lie up to 0.001 apart, which
    /// leaves room for rounding in the blends.
    /// </summary>
    private static void Near(Color expected, Color actual, string what) =>
        Assert.True(Color.SqrDistance(expected, actual) < 1e-6f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void At_noon_the_sun_points_straight_down_and_the_sky_is_halfway_through_its_day()
    {
        using var world = new World();
        var f = new DayNightFixture(world, 720f, configure: m => m.TimeMultiplier = 0f);
        world.Step(Dt);

        Assert.Equal(720f, f.Manager.TimeOfDay);
        Assert.True(Vector3.Distance(-Vector3.UnitY, f.Sun.Transform.Forward) < 1e-4f, $"sun forward {f.Sun.Transform.Forward}");
        Assert.True(Vector3.Distance(Vector3.UnitY, f.Moon.Transform.Forward) < 1e-4f, "the moon points opposite the sun");
        // The sky turns by 360° a day: 720 / 1440 × 360 = 180.
        Assert.Equal(180f, f.Sky.GetFloat(LightManager.RotationProperty), 3);
        Assert.Equal((DayNightFixture.MinExposure + DayNightFixture.MaxExposure) / 2f, f.Sky.GetFloat(LightManager.ExposureProperty), 4);
        Near(DayNightFixture.Noon, f.Sky.GetColor(LightManager.TintProperty), "sky tint");
        Near(DayNightFixture.Noon, world.Render.AmbientColor, "ambient");
        Near(DayNightFixture.Noon * 0.5f, world.Render.FogColor, "fog colour");
        Near(Color.White, f.Sun.Color, "sun colour");
        Assert.Equal(0.002f, world.Render.FogDensity, 5);
        Assert.True(f.Sun.Enabled && !f.Moon.Enabled);
        Assert.NotSame(f.Dome.SharedMaterial, f.Sky); // its own copy: other sky domes keep theirs
    }

    [Theory]
    // fraction of the day, pitch of the sun: up at midnight, on the horizon at 6:00 and 18:00
    [InlineData(0f, new[] { 0f, 1f, 0f })]
    [InlineData(0.25f, new[] { 0f, 0f, 1f })]
    [InlineData(0.75f, new[] { 0f, 0f, -1f })]
    public void The_sun_turns_once_a_day_about_its_heading(float t, float[] forwardWithHeadingZero)
    {
        var expected = new Vector3(forwardWithHeadingZero[0], forwardWithHeadingZero[1], forwardWithHeadingZero[2]);
        // Light travels along the local +Z axis, so turning UnitZ gives the direction of the
        // light, not the place of the sun.
        var f = Vector3.Transform(Vector3.UnitZ, LightManager.SunRotation(t, 0f));
        Assert.True(Vector3.Distance(expected, f) < 1e-4f, $"t {t}: {f}");
        // The heading turns the whole path about the vertical: at 6:00 with heading 90 the light travels along +X.
        var turned = Vector3.Transform(Vector3.UnitZ, LightManager.SunRotation(t, 90f));
        // A quarter turn about the vertical takes (x, y, z) to (z, y, −x). At 6:00, (0, 0, 1)
        // becomes (1, 0, 0), while the vertical direction at midnight stays as it is.
        Assert.True(Vector3.Distance(new Vector3(expected.Z, expected.Y, -expected.X), turned) < 1e-4f, $"t {t} turned: {turned}");
    }

    [Fact]
    public void The_clock_wraps_at_midnight_and_the_sky_exposure_drops_back_with_it()
    {
        using var world = new World();
        var f = new DayNightFixture(world, 1439.9f, configure: m => m.TimeMultiplier = 0f);
        world.Step(Dt);
        // Just before midnight the exposure is 0.8 + 0.4 × 1439.9 / 1440, a hair under the
        // maximum.
        Assert.True(f.Sky.GetFloat(LightManager.ExposureProperty) > DayNightFixture.MaxExposure - 0.001f);

        f.Manager.TimeMultiplier = 2f; // 0.2 minutes in a frame of 0.1 s
        world.Step(Dt);

        // 1439.9 + 0.2 − 1440 = 0.1: the remainder carries over into the new day and is not cut to
        // zero. The sky's rotation there is 0.1 / 1440 × 360 = 0.025°.
        Assert.Equal(0.1f, f.Manager.TimeOfDay, 3);
        Assert.True(f.Sky.GetFloat(LightManager.ExposureProperty) < DayNightFixture.MinExposure + 0.001f);
        Assert.True(f.Sky.GetFloat(LightManager.RotationProperty) < 0.1f);
    }

    [Fact]
    public void The_clock_runs_at_its_rate_on_game_time_and_stands_still_without_a_preset()
    {
        using var world = new World();
        var f = new DayNightFixture(world, 420f, configure: m => m.TimeMultiplier = 3f);
        for (int i = 0; i < 10; i++) world.Step(Dt);
        // Ten steps of 0.1 s at 3 minutes per second add 3 minutes to 420.
        Assert.Equal(423f, f.Manager.TimeOfDay, 3);

        // The world is still stepped, but game time stands still, and the clock must follow game
        // time.
        world.ClockSpeed = 0f;
        for (int i = 0; i < 10; i++) world.Step(Dt);
        Assert.Equal(423f, f.Manager.TimeOfDay, 3);

        world.ClockSpeed = 1f;
        f.Manager.DayNightPreset = null;
        var ambient = world.Render.AmbientColor;
        // Red marks the ambient colour: if the manager wrote it without a preset, the mark would
        // be gone. The last assertion makes sure the mark differs from the colour that was there
        // before.
        world.Render.AmbientColor = Color.Red;
        for (int i = 0; i < 10; i++) world.Step(Dt);
        Assert.Equal(423f, f.Manager.TimeOfDay, 3);
        Assert.Equal(Color.Red, world.Render.AmbientColor);
        Assert.NotEqual(ambient, Color.Red);
    }

    [Theory]
    // start minute, minutes added in the frame, sun on afterwards
    [InlineData(0f, 0f, false)]
    [InlineData(349.9f, 0f, false)]
    [InlineData(350f, 0f, false)]     // changeTimeToDay's minute is still night...
    [InlineData(350f, 0.5f, true)]    // ...the sun comes on in the next frame that adds time
    [InlineData(1099.9f, 0f, true)]
    [InlineData(1100f, 0f, false)]    // exactly 1100 is the moon's
    [InlineData(1439f, 0f, false)]
    public void Sun_and_moon_take_turns_at_350_and_1100(float start, float added, bool sunOn)
    {
        using var world = new World();
        // Dividing by Dt makes one step add exactly the minutes asked for: 0.5 / 0.1 = 5, and 5 ×
        // 0.1 moves 350 to 350.5.
        var f = new DayNightFixture(world, start, configure: m => m.TimeMultiplier = added / Dt);
        world.Step(Dt);
        Assert.Equal(sunOn, f.Sun.Enabled);
        // Exactly one of the two lights is on in each case, also at the limits themselves.
        Assert.Equal(!sunOn, f.Moon.Enabled);
        // The moon's colour and direction are updated whether or not it is switched on.
        Near(Color.Blue, f.Moon.Color, "moon colour");
        Assert.True(Vector3.Distance(-f.Sun.Transform.Forward, f.Moon.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Without_a_moon_the_sun_stays_on_all_night_and_the_designer_calls_set_the_clock()
    {
        using var world = new World();
        // Minute 100 belongs to the moon, but with none assigned the sun has to stay on or the
        // night would have no directional light.
        var f = new DayNightFixture(world, 100f, withMoon: false, configure: m => m.TimeMultiplier = 0f);
        world.Step(Dt);
        Assert.True(f.Sun.Enabled);

        // Both calls set the clock at once, with no step in between.
        f.Manager.changeTimeToDay();
        Assert.Equal(350f, f.Manager.TimeOfDay);
        f.Manager.changeTimeToNight();
        Assert.Equal(0f, f.Manager.TimeOfDay);
    }

    [Theory]
    // fraction of the day and the blend of night (0) to noon (1) the presets give there
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.25f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.875f, 0.25f)]
    public void Colours_come_from_the_presets_at_the_fraction_of_the_day(float t, float towardsNoon)
    {
        using var world = new World();
        // The blend is the distance to the nearer midnight divided by half a day: 0.125 / 0.5 =
        // 0.25, and (1 − 0.875) / 0.5 = 0.25 on the way back to night.
        var f = new DayNightFixture(world, t * 1440f, configure: m => m.TimeMultiplier = 0f);
        world.Step(Dt);
        var expected = Color.Lerp(DayNightFixture.Midnight, DayNightFixture.Noon, towardsNoon);
        Near(expected, world.Render.AmbientColor, "ambient");
        Near(expected * 0.5f, world.Render.FogColor, "fog");
        Near(Color.Lerp(Color.Black, Color.White, towardsNoon), f.Sun.Color, "sun");
        Assert.Equal(t * 360f, f.Sky.GetFloat(LightManager.RotationProperty), 2);
    }

    [Fact]
    public void Lamps_that_cast_shadows_take_the_lamp_colour_those_created_later_too_and_the_others_keep_theirs()
    {
        using var world = new World();
        var f = new DayNightFixture(world, 0f, configure: m => m.TimeMultiplier = 0f);
        // Green occurs in none of the presets, so a lamp that is still green was left alone.
        var shadowed = f.Lamp(LightType.Point, LightShadows.Hard, Color.Green);
        var plain = f.Lamp(LightType.Point, LightShadows.None, Color.Green);
        var spot = f.Lamp(LightType.Spot, LightShadows.Soft, Color.Green);
        world.Step(Dt);

        Near(DayNightFixture.LampNight, shadowed.Color, "shadowed point lamp");
        Near(DayNightFixture.LampNight, spot.Color, "spot lamp with soft shadows");
        Assert.Equal(Color.Green, plain.Color);
        // The list also holds the lamp without shadows: being gathered does not mean being
        // recoloured. The sun and the moon are not in it.
        Assert.Equal(new[] { shadowed, plain, spot }, f.Manager.SpotLights);

        // A lamp switched on later (a chapter's campfire) and one created later are recoloured as well.
        var later = f.Lamp(LightType.Point, LightShadows.Soft, Color.Green);
        var waiting = f.Lamp(LightType.Point, LightShadows.Soft, Color.Green);
        waiting.SceneObject.SetActive(false);
        f.Manager.TimeOfDay = 720f;
        world.Step(Dt);
        Near(DayNightFixture.LampDay, later.Color, "lamp created later");
        Near(DayNightFixture.LampDay, shadowed.Color, "lamp at noon");
        // A lamp on an inactive object keeps its colour even though the clock has moved to noon.
        Assert.Equal(Color.Green, waiting.Color);

        waiting.SceneObject.SetActive(true);
        // Removing one lamp while another is switched on checks that the list drops the first and
        // still reaches the second.
        world.Remove(spot.SceneObject);
        world.Step(Dt);
        world.Step(Dt);
        Near(DayNightFixture.LampDay, waiting.Color, "lamp switched on later");
        Assert.DoesNotContain(spot, f.Manager.SpotLights);
        Assert.Equal(Color.Green, plain.Color);
    }

    [Fact]
    public void With_ControlLights_off_no_sky_material_is_taken_and_no_lamp_is_gathered()
    {
        using var world = new World();
        var f = new DayNightFixture(world, 720f, controlLights: false, configure: m => m.TimeMultiplier = 0f);
        var lamp = f.Lamp(LightType.Point, LightShadows.Soft, Color.Green);
        // The fallback of −1 lets the comparison below work even if the material has no exposure
        // value, and a value written by the manager would still show.
        float exposure = f.Sky.FloatOr(LightManager.ExposureProperty, -1f);
        world.Step(Dt);

        Assert.Null(f.Manager.skyMat);
        Assert.Same(f.Dome.SharedMaterial, f.Sky);
        Assert.Equal(exposure, f.Sky.FloatOr(LightManager.ExposureProperty, -1f));
        Assert.Empty(f.Manager.SpotLights);
        Assert.Equal(Color.Green, lamp.Color);
        // ControlLights governs only the sky material and the lamps here; the ambient colour is
        // still set from the preset.
        Near(DayNightFixture.Noon, world.Render.AmbientColor, "the scene lighting still follows the clock");
    }
}
