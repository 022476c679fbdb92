/*
 * Runs the real game four times, at four times of day, and compares the mean brightness and warmth
 * of the screenshots. Each run gets its own save folder and picture inside one temporary folder,
 * while the input script is shared. The checks compare the pictures mainly with each other, so
 * they hold the order of brightness and colour and not exact values. Without a virtual screen the
 * test only writes a note and passes.
 */
using Shadeborn.Engine.Storage;
using Shadeborn.Game.Content;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Content.Story;
using Shadeborn.Game.Services;
using Shadeborn.Tests.Rendering;
using Shadeborn.Tests.Scene;
using Xunit.Abstractions;

namespace Shadeborn.Tests.DayNight;

/// <summary>The day as a player sees it: the island in a window at dawn, noon, dusk and night.</summary>
public sealed class DayWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    /// <summary>
    /// The random suffix keeps test runs that overlap from sharing a folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "shadeborn-day-" + Guid.NewGuid().ToString("N"));

    public DayWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted, for instance because a file is still in use, must not
        // fail the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task Dawn_noon_dusk_and_night_look_as_a_player_expects()
    {
        if (!WindowedRun.Available)
        {
            output.WriteLine("SKIPPED: xvfb-run is not installed, so there is no virtual screen to draw the island in.");
            return;
        }
        // Minutes since midnight: 410 is 6:50, 720 is 12:00, 1050 is 17:30 and 1320 is 22:00.
        var times = new Dictionary<string, int> { ["dawn"] = 410, ["noon"] = 720, ["dusk"] = 1050, ["night"] = 1320 };
        // A saved game past the opening story, on the beach; the chapter's window is closed at once.
        var script = SavedGame.Script(dir);
        // The query is lazy; ToList below starts all the runs before any is awaited, so the games
        // overlap and must not write to the same files.
        var runs = times.Select(async kv =>
        {
            var png = Path.Combine(dir, kv.Key + ".png");
            var save = Path.Combine(dir, "save-" + kv.Key);
            SavedGame.PastTheStory(save);
            var (code, log) = await WindowedRun.Run("--scene", "1", "--seconds", "1.5", "--time-of-day", kv.Value.ToString(),
                "--input", script, "--screenshot", png, "--save-dir", save);
            Assert.True(code == 0, $"{kv.Key}: the game exited with {code}\n{log}");
            return (kv.Key, look: Look(png));
        }).ToList();
        var looks = (await Task.WhenAll(runs)).ToDictionary(r => r.Key, r => r.look);
        // SHADEBORN_DAY_SHOTS=DIR keeps the four pictures for a person to look at.
        var keep = Environment.GetEnvironmentVariable("SHADEBORN_DAY_SHOTS");
        // Copied before the comparisons, so the pictures survive a failed check; Dispose deletes
        // the temporary folder either way.
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var name in times.Keys) File.Copy(Path.Combine(dir, name + ".png"), Path.Combine(keep, name + ".png"), overwrite: true);
        }
        foreach (var (name, (lum, warmth)) in looks) output.WriteLine($"{name}: mean brightness {lum:0.000}, warmth (red − blue) {warmth:0.000}");

        var noon = looks["noon"];
        // A noon of 0.50 needs a night below 0.30, so a slight dimming does not pass.
        Assert.True(looks["night"].lum < noon.lum * 0.6, "night is not clearly darker than noon");
        Assert.True(looks["dawn"].lum < noon.lum && looks["dusk"].lum < noon.lum, "dawn and dusk are not dimmer than noon");
        Assert.True(looks["night"].lum < looks["dawn"].lum && looks["night"].lum < looks["dusk"].lum, "night is not the darkest");
        Assert.True(looks["dawn"].warmth > noon.warmth && looks["dusk"].warmth > noon.warmth, "dawn and dusk are not warmer than noon");
        Assert.True(looks["night"].warmth < 0, "night is not blue");
    }

    /// <summary>Mean brightness 0..1 (Rec. 601 luma) and mean red minus blue of a screenshot.</summary>
    private static (double lum, double warmth) Look(string png)
    {
        var (w, h, px) = PngProbe.Decode(File.ReadAllBytes(png));
        Assert.Equal((1280, 720), (w, h));
        double lum = 0, warmth = 0;
        foreach (var p in px)
        {
            // Red, green and blue sit in the low 24 bits, red highest. 0xFF8000 gives r = 1, g ≈
            // 0.502 and b = 0, which adds about 0.594 to the brightness and 1 to the warmth.
            double r = (p >> 16 & 255) / 255.0, g = (p >> 8 & 255) / 255.0, b = (p & 255) / 255.0;
            lum += 0.299 * r + 0.587 * g + 0.114 * b;
            warmth += r - b;
        }
        return (lum / px.Length, warmth / px.Length);
    }
}
