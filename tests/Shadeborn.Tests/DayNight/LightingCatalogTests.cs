/*
 * Checks the day and night lighting data in two ways: the shipped catalogue is loaded and its
 * curves are sampled at chosen hours, and damaged JSON is parsed to see that it is refused with a
 * message that leads to the fault. The curves take a fraction of the day from 0 to 1, so Hour
 * converts clock hours to that scale. The damaged inputs are small literals or the shipped text
 * with one passage swapped.
 */
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Lighting;

namespace Shadeborn.Tests.DayNight;

public sealed class LightingCatalogTests
{
    /// <summary>
    /// Hour 6.8 becomes 6.8 / 24 ≈ 0.283 and noon becomes 0.5, the value some checks below pass
    /// directly.
    /// </summary>
    private static float Hour(float h) => h / 24f;
    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    [Fact]
    public void The_shipped_day_has_a_warm_dawn_a_white_noon_an_amber_dusk_and_a_blue_night()
    {
        var d = LightingCatalog.Load();
        // The clock counts minutes, so 420 is 07:00 in a day of 1440.
        Assert.Equal(420f, d.TimeOfDay);
        Assert.Equal(1f, d.TimeMultiplier);

        var p = d.DayNight;
        var dawn = p.AmbientColour.Evaluate(Hour(6.8f));
        var noonSun = p.DirectionalColour.Evaluate(Hour(12f));
        var duskSun = p.DirectionalColour.Evaluate(Hour(17.5f));
        var night = p.AmbientColour.Evaluate(Hour(0f));
        Assert.True(dawn.R > dawn.B, $"dawn {dawn}");
        // White here means that red and green each stay within 0.1 of blue; brightness is not
        // tested.
        Assert.True(MathF.Abs(noonSun.R - noonSun.B) < 0.1f && MathF.Abs(noonSun.G - noonSun.B) < 0.1f, $"noon sun {noonSun}");
        Assert.True(duskSun.R > duskSun.G && duskSun.G > duskSun.B, $"dusk sun {duskSun}");
        Assert.True(night.B > night.R && Brightness(night) < Brightness(p.AmbientColour.Evaluate(0.5f)) / 2f, $"night {night}");
        // Fog thickens at dawn and dusk.
        Assert.True(p.FogDensity!.Evaluate(Hour(6.6f)) > p.FogDensity.Evaluate(0.5f) * 2f);
        Assert.True(p.FogDensity.Evaluate(Hour(17.8f)) > p.FogDensity.Evaluate(0.5f) * 2f);
        // Lamps glow amber at night, far brighter than by day.
        var lampNight = d.Lamps.DirectionalColour.Evaluate(0f);
        Assert.True(lampNight.R > lampNight.G && lampNight.G > lampNight.B);
        Assert.True(Brightness(lampNight) > 3f * Brightness(d.Lamps.DirectionalColour.Evaluate(0.5f)));
    }

    [Theory]
    [InlineData("""{"clock": {}, "sunExposure": {}, "sky": {}, "presets": {}}""", "clock: TimeOfDay must be a number")]
    [InlineData("""{"clock": {"TimeOfDay": 1, "TimeMultiplier": 1, "SunDirection": 0}, "sky": {}, "presets": {}}""", "\"sunExposure\" must be an object")]
    [InlineData("""[1, 2]""", "expected an object")]
    [InlineData("not json", "not JSON")]
    public void Broken_documents_are_refused_with_the_place_of_the_fault(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => LightingCatalog.Parse(json, "test.json"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("test.json", e.Message);
    }

    [Theory]
    [InlineData("\"hour\": 6.8,", "\"hour\": 25,", "preset DayNight: AmbientColour key 3: hour must lie in 0..24")]
    [InlineData("\"colour\": \"#3A2A14\"", "\"colour\": \"amber\"", "preset Lamps: DirectionalColour key 2: colour must be a colour")]
    [InlineData("\"TimeOfDay\": 420", "\"TimeOfDay\": 1500", "clock: TimeOfDay must lie in 0..1440")]
    public void A_bad_key_in_the_shipped_file_names_preset_field_and_key(string find, string replace, string message)
    {
        var json = File.ReadAllText(LightingCatalog.DefaultPath);
        // Just the first match is replaced, so the preset and key expected in a row depend on the
        // order of entries in the shipped file.
        int at = json.IndexOf(find, StringComparison.Ordinal);
        // A passage that is no longer in the file gives -1; failing here names it, where the slice
        // below would throw an unrelated range error.
        Assert.True(at >= 0, $"fixture: {find} is in the file");
        json = json[..at] + replace + json[(at + find.Length)..];
        var e = Assert.Throws<InvalidDataException>(() => LightingCatalog.Parse(json, "lighting.json"));
        Assert.Contains(message, e.Message);
    }
}
