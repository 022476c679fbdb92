/*
 * Pins down how sun exposure is counted and what it does to the player. Most tests build a
 * SunFixture, choose sun or shade through its picture, let time pass in 0.01 s steps and compare
 * exposure, health, fire, glare and screen grading. Others cover the states that suspend counting,
 * such as death, invulnerability and a stopped world clock, and the order of reading the picture
 * and aiming the camera. The expected times include the one step the fixture takes while it is
 * built. The last test calls the pixel comparison alone, without a world.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.DayNight;

namespace Shadeborn.Tests.DayNight;

public sealed class SunlightEffectTests
{
    private const float Dt = SunFixture.Dt;

    [Theory]
    [InlineData(450f, false)]
    [InlineData(450.5f, true)]
    [InlineData(999.5f, true)]
    [InlineData(1000f, false)]
    [InlineData(1300f, false)]
    public void The_sun_burns_only_strictly_between_450_and_1000(float minute, bool inSun)
    {
        using var world = new World();
        var f = new SunFixture(world, minute);
        f.Run(1f);
        Assert.Equal(inSun, f.Effect.inSunlight);
        // The fixture's own step plus 100 from Run give 101 × 0.01 = 1.01 s.
        Assert.Equal(inSun ? 1.01f : 0f, f.Effect.timeInSunLight, 3);
        // Outside those minutes the picture is not even read, and the camera rests.
        Assert.Equal(inSun, f.Reader.Reads > 0);
        Assert.Equal(inSun, f.Check.Enabled);
    }

    [Fact]
    public void Past_the_threshold_the_player_catches_fire_is_warned_once_and_burns_faster_with_the_exposure()
    {
        using var world = new World();
        var f = new SunFixture(world);
        f.Run(4.98f); // 4.99 s of sun with the fixture's first frame: not yet
        Assert.Equal(4.99f, f.Effect.timeInSunLight, 3);
        Assert.False(f.Fire.ActiveSelf);
        Assert.Equal(100f, f.Health.currentHealth);
        Assert.Empty(f.Headings());

        // Three more steps bring the exposure from 4.99 to about 5.02 s. The margin past 5 keeps
        // float error in the sum from deciding the result.
        f.Run(3 * Dt);
        Assert.True(f.Fire.ActiveSelf);
        Assert.Equal(new[] { "Caution", "Rest" }, f.Headings());
        // Burn rate = 2 × exposure / 5 within 2..10: a little over 2 per second now.
        float before = f.Health.currentHealth;
        f.Run(1f);
        // The rate climbs during this second, from 2 × 5.02 / 5 ≈ 2.01 to 2 × 6.02 / 5 ≈ 2.41, so
        // the loss is about 2.2.
        Assert.InRange(before - f.Health.currentHealth, 2.0f, 2.5f);

        f.Run(3.99f); // to 10 s: 4 per second
        before = f.Health.currentHealth;
        f.Run(0.1f);
        Assert.Equal(0.4f, before - f.Health.currentHealth, 1);
        Assert.Equal(4f, f.Effect.BurnRate(10f), 4);
        // 2 × 25 / 5 = 10 just reaches the upper limit; 60 s would give 24 and is held at 10.
        Assert.Equal(10f, f.Effect.BurnRate(25f), 4);
        Assert.Equal(10f, f.Effect.BurnRate(60f), 4);
        Assert.Equal(2f, f.Effect.BurnRate(5.01f), 1);

        // The glare passes 1 while burning; the screen is at full exposure and vignette.
        Assert.True(f.Glare.GetFloat(SunlightEffect.GlareParameter) > 2f);
        Assert.Equal(1f, world.Render.ColorGrading.Exposure, 4);
        Assert.Equal(0.5f, world.Render.ColorGrading.VignetteIntensity, 4);
        // Both headings are still there once after seconds of burning, so the warning is tied to
        // catching fire and not to each burning frame.
        Assert.Equal(new[] { "Caution", "Rest" }, f.Headings());
    }

    [Fact]
    public void Shade_drops_a_burning_exposure_to_the_threshold_then_runs_it_down_twice_as_fast_and_burning_again_warns_no_more()
    {
        using var world = new World();
        var f = new SunFixture(world);
        f.Run(12f);
        Assert.True(f.Fire.ActiveSelf);

        // The exposure stands at 12.01 s here, well over the threshold, so the drop to 5 can be
        // told from an ordinary countdown.
        f.Shade(pixel: 5); // one pixel of an occluder is shade
        world.Step(Dt);
        Assert.False(f.Effect.inSunlight);
        // The painted picture takes effect in the same step: the count falls to 5 and loses one
        // Dt, giving 4.99.
        Assert.Equal(5f - Dt, f.Effect.timeInSunLight, 4);
        Assert.False(f.Fire.ActiveSelf);
        float health = f.Health.currentHealth;

        f.Run(2.4f);
        // 2.4 s of shade at double speed takes off 4.8 and leaves about 0.19, so the screen must
        // still be a little overexposed.
        Assert.Equal(5f - Dt - 4.8f, f.Effect.timeInSunLight, 2);
        Assert.True(world.Render.ColorGrading.Exposure > SunlightEffect.NeutralExposure);
        // Another 0.15 s removes up to 0.3, more than the 0.19 left, which carries the count to
        // its end.
        f.Run(0.15f);
        Assert.True(f.Effect.timeInSunLight <= 0f);
        Assert.Equal(0f, f.Glare.GetFloat(SunlightEffect.GlareParameter));
        Assert.Equal(SunlightEffect.NeutralExposure, world.Render.ColorGrading.Exposure);
        Assert.Equal(0f, world.Render.ColorGrading.VignetteIntensity);
        // The health was noted after the first shaded step, so this shows that exposure left over
        // in the shade does no damage.
        Assert.Equal(health, f.Health.currentHealth);

        f.Shade(null);
        // Six seconds from about zero passes the 5 s threshold again, so the fire relights while
        // the list of headings must not grow.
        f.Run(6f);
        Assert.True(f.Fire.ActiveSelf);
        Assert.Equal(new[] { "Caution", "Rest" }, f.Headings());
    }

    [Fact]
    public void A_brief_shade_only_sets_the_count_back_by_twice_its_length()
    {
        using var world = new World();
        var f = new SunFixture(world);
        f.Run(2.99f);
        f.Shade(0);
        f.Run(0.5f);
        f.Shade(null);
        // 3.00 s of sun less 2 × 0.5 s of shade leaves 2.00.
        Assert.Equal(2f, f.Effect.timeInSunLight, 2);
    }

    [Fact]
    public void A_dead_player_keeps_exposure_glare_and_fire_as_they_were()
    {
        using var world = new World();
        var f = new SunFixture(world);
        f.Run(7f);
        // The flag is set directly, without damage, so nothing but the death state can change what
        // follows.
        f.Health.isDead = true;
        float exposure = f.Effect.timeInSunLight, glare = f.Glare.GetFloat(SunlightEffect.GlareParameter);
        int reads = f.Reader.Reads;
        // Shade would normally put the fire out and lower the count; a dead player's effect must
        // not even read this picture.
        f.Shade(0);
        f.Run(2f);
        Assert.Equal(exposure, f.Effect.timeInSunLight);
        Assert.Equal(glare, f.Glare.GetFloat(SunlightEffect.GlareParameter));
        Assert.True(f.Fire.ActiveSelf);
        Assert.Equal(reads, f.Reader.Reads);
        Assert.False(f.Check.Enabled);
    }

    [Fact]
    public void While_a_fly_over_holds_the_player_out_of_harm_the_sun_counts_nothing_and_the_count_goes_on_after()
    {
        using var world = new World();
        var f = new SunFixture(world);
        f.Run(3f);
        float exposure = f.Effect.timeInSunLight;
        f.Health.isInvulnerable = true; // the camera is away over the camp: the player cannot look for shade
        // Ten counted seconds would pass the threshold and light the fire, so the checks below
        // would notice any leak.
        f.Run(10f);
        Assert.Equal(exposure, f.Effect.timeInSunLight);
        Assert.False(f.Fire.ActiveSelf);
        Assert.Empty(f.Headings());

        f.Health.isInvulnerable = false;
        f.Run(1f);
        // Counting resumes from the held value, 3.01 to about 4.01, and does not start over.
        Assert.Equal(exposure + 1f, f.Effect.timeInSunLight, 2);
    }

    [Fact]
    public void While_the_clock_stands_still_the_camera_rests_after_one_picture_and_the_reads_go_on()
    {
        using var world = new World();
        // The speed has to be 0 before the fixture is built, because its constructor already takes
        // the first step.
        world.ClockSpeed = 0f; // a new game that opens on a window: the first picture is still taken
        var f = new SunFixture(world);
        Assert.True(f.Check.Enabled);
        world.Step(SunFixture.Dt);
        Assert.False(f.Check.Enabled);

        world.ClockSpeed = 1f;
        f.Run(1f);
        Assert.True(f.Check.Enabled);
        float exposure = f.Effect.timeInSunLight;
        int reads = f.Reader.Reads;
        world.ClockSpeed = 0f; // paused in the sun
        f.Run(1f);
        Assert.False(f.Check.Enabled);
        // One second is 100 steps with one read each. The reads continue on the last picture
        // although the camera is off and the exposure stands still.
        Assert.Equal(reads + 100, f.Reader.Reads);
        Assert.Equal(exposure, f.Effect.timeInSunLight);
        Assert.True(f.Effect.inSunlight);

        world.ClockSpeed = 1f;
        world.Step(SunFixture.Dt);
        Assert.True(f.Check.Enabled);
        Assert.Equal(exposure + SunFixture.Dt, f.Effect.timeInSunLight, 4);
    }

    [Fact]
    public void The_picture_read_in_a_frame_was_taken_with_the_previous_frame_s_aim()
    {
        using var world = new World();
        var f = new SunFixture(world);
        // The sun's forward is the way its light travels, so the camera has to look along the
        // opposite direction.
        var towardsSun = -f.Sun.Transform.Forward;
        Assert.True(Vector3.Distance(towardsSun, f.Check.Transform.Forward) < 1e-4f, "the first frame aims the camera at the sun");

        // The day fraction moves from 0.5 to 0.6, which turns the sun far enough for the old and
        // new aims to differ by more than the tolerance.
        f.Sun.Transform.Rotation = LightManager.SunRotation(0.6f, 265f);
        world.Step(Dt);
        Assert.True(Vector3.Distance(towardsSun, f.Reader.LastForward) < 1e-4f, "read with the old aim");
        Assert.True(Vector3.Distance(-f.Sun.Transform.Forward, f.Check.Transform.Forward) < 1e-4f, "then turned to the new sun");
    }

    [Fact]
    public void Headless_the_sun_check_casts_rays_a_canopy_overhead_gives_shade_and_no_frame_allocates()
    {
        using var world = new World();
        var f = new SunFixture(world, paint: false);
        f.Run(0.5f);
        Assert.True(f.Effect.inSunlight, "open sky at noon");

        // A canopy high over the player's head, straight towards the noon sun.
        var canopy = world.CreateObject("Canopy");
        // The sphere's underside is at 8 - 2.5 = 5.5, above the check camera at 2.35, so the
        // camera looks up at it from outside.
        canopy.Transform.Position = new Vector3(0f, 8f, 0f);
        canopy.AddComponent<SphereCollider>(c => c.Radius = 2.5f);
        world.Step(Dt); // the first frame still reads the old picture...
        world.Step(Dt);
        Assert.False(f.Effect.inSunlight);

        var pixels = f.Check.TargetTexture!.Pixels;
        Assert.Equal(0, AllocationProbe.LeastOf3(() => { for (int i = 0; i < 120; i++) world.Step(Dt); }));
        // The same array must still be in use, so the texture was not replaced along the way.
        Assert.Same(pixels, f.Check.TargetTexture.Pixels);
    }

    [Fact]
    public void Reading_a_painted_picture_allocates_nothing_frame_after_frame()
    {
        using var world = new World();
        var f = new SunFixture(world, size: 8);
        f.Run(0.5f);
        Assert.Equal(0, AllocationProbe.LeastOf3(() => { for (int i = 0; i < 120; i++) world.Step(Dt); }));
        // The fixture's step, 50 from Run and one batch of 120 come to 171 reads; this shows that
        // the measured frames did read the picture.
        Assert.True(f.Reader.Reads >= 170);
    }

    [Fact]
    public void Every_pixel_must_show_the_background_and_only_a_colour_this_close_passes()
    {
        var bg = SunFixture.Background;
        var picture = Enumerable.Repeat(bg, 16).ToArray();
        Assert.True(SunlightEffect.AllBackground(picture, bg));
        // The changed pixel is the last of 16, so a scan that stopped early would miss it. The
        // step of 1 / 255 ≈ 0.0039 must fail, while 0.000005 below must pass.
        picture[15] = new Color(1f, 0f, 1f, 1f - 1f / 255f); // one step of 8-bit alpha
        Assert.False(SunlightEffect.AllBackground(picture, bg));
        picture[15] = new Color(1f, 0f, 1f - 5e-6f, 1f); // well inside the tolerance
        Assert.True(SunlightEffect.AllBackground(picture, bg));
    }
}
