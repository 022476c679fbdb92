using System.Diagnostics;
using System.Text.Json.Nodes;
using Shadeborn.Desktop.Rendering;
using Shadeborn.Engine.Storage;
using Shadeborn.Game.Services;
using Shadeborn.Tests.Rendering;
using Shadeborn.Tests.Storage;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Shell;

/// <summary>
/// The game in its own window under the virtual screen, driven by real X input events (xdotool
/// through the XTest extension), as a player's keyboard would: the real input path, not the script's.
/// </summary>
public sealed class RealInputSmokeTests(ITestOutputHelper output)
{
    /// <summary>Seconds of play after the story's opening is through: the tap comes in their middle.</summary>
    private const float PlaySeconds = 8f;

    [Fact]
    public void An_instant_tap_of_escape_on_the_island_pauses_the_game_and_the_frame_cap_paces_the_window()
    {
        if (!DesktopWindow.DisplayAvailable)
        {
            output.WriteLine("SKIPPED: no display (DISPLAY unset); run the suite under xvfb-run -a to drive a real window.");
            return;
        }
        var xdotool = OnPath("xdotool");
        if (xdotool == null)
        {
            output.WriteLine("SKIPPED: xdotool is not installed (apt-get install xdotool; .ci/run installs it).");
            return;
        }
        using var dir = new TempSaveDir();
        using (var store = KeyValueStore.Open(dir.Path)) store.SetInt(SavedKeys.FrameCap, 30);
        var report = Path.Combine(dir.Path, "report.json");
        var shot = Path.Combine(dir.Path, "shot.png");

        // A new game opens on the story; a script taps through it, so the real tap lands in play.
        var events = new JsonArray();
        float ready = Scene.StoryOpening.AddTo(events);
        var script = Path.Combine(dir.Path, "opening.json");
        File.WriteAllText(script, new JsonObject { ["events"] = events }.ToJsonString());
        string Seconds(float s) => s.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

        var log = new System.Text.StringBuilder();
        var game = Start(log, "dotnet", Path.Combine(AppContext.BaseDirectory, "Shadeborn.dll"), "--scene", "1",
            "--seconds", Seconds(ready + PlaySeconds), "--input", script,
            "--save-dir", dir.Path, "--report", report, "--screenshot", shot);
        try
        {
            // The window opens once the island is built; find it, give it the keyboard, then tap.
            var window = Run(xdotool, 90, "search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Shadeborn$")
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            Assert.False(string.IsNullOrEmpty(window), "the game's window never appeared");
            Thread.Sleep(TimeSpan.FromSeconds(ready + PlaySeconds * 0.25f));
            Run(xdotool, 10, "windowfocus", "--sync", window!);
            // Press and release in one request, far shorter than a frame at 30 fps.
            Run(xdotool, 10, "key", "--delay", "0", "Escape");
            Assert.True(game.WaitForExit(90_000), "the game did not stop at the end of its run");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            lock (log) output.WriteLine(log.ToString());
        }

        var r = JsonNode.Parse(File.ReadAllText(report))!;
        var panels = r["panels"]!.AsArray().Select(p => (string)p!).ToList();
        Assert.Contains("PausePanel", panels);
        Assert.DoesNotContain("GameplayPanel", panels);
        double realTime = (double)r["realTime"]!, gameTime = (double)r["gameTime"]!;
        Assert.True(gameTime < realTime - PlaySeconds * 0.4, $"the clock ran on: game {gameTime} s of real {realTime} s");
        Assert.Equal(30, (int)r["settings"]!["frameCap"]!);
        Assert.Equal(30, (int)r["window"]!["targetFps"]!);
        long frames = (long)r["frames"]!;
        Assert.True(frames / realTime < 34.0, $"{frames} frames in {realTime} s: the cap did not hold");
        var (distinct, _, _, _, _) = PngProbe.Read(shot);
        Assert.True(distinct > 200, $"the screenshot has only {distinct} colours");
    }

    /// <summary>Starts a process whose output lines all go to <paramref name="log"/>, read as they come so no pipe fills.</summary>
    [Fact]
    public void An_instant_key_tap_skips_the_splash_and_an_instant_click_on_play_starts_the_island()
    {
        if (!DesktopWindow.DisplayAvailable || OnPath("xdotool") is not string xdotool)
        {
            output.WriteLine("SKIPPED: needs a display (xvfb-run -a) and xdotool.");
            return;
        }
        using var dir = new TempSaveDir();
        // No start-up advert over the menu: the click is for the Play button.
        using (var store = KeyValueStore.Open(dir.Path)) store.SetInt(SavedKeys.RemoveAds, 1);
        var report = Path.Combine(dir.Path, "report.json");
        var log = new System.Text.StringBuilder();
        var game = Start(log, "dotnet", Path.Combine(AppContext.BaseDirectory, "Shadeborn.dll"), "--size", "1280x720",
            "--seconds", "14", "--save-dir", dir.Path, "--report", report);
        try
        {
            var window = Run(xdotool, 90, "search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Shadeborn$")
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            Assert.False(string.IsNullOrEmpty(window), "the game's window never appeared");
            Thread.Sleep(1500);
            Run(xdotool, 10, "windowfocus", "--sync", window!);
            Run(xdotool, 10, "key", "--delay", "0", "space");
            Thread.Sleep(1500);
            // The Play button sits 40 canvas pixels below the middle of the reference layout.
            Run(xdotool, 10, "mousemove", "--sync", "640", "386");
            Thread.Sleep(300);
            // Press and release in one request: the button sees both between two frames.
            Run(xdotool, 10, "click", "1");
            Assert.True(game.WaitForExit(90_000), "the game did not stop at the end of its run");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            lock (log) output.WriteLine(log.ToString());
        }
        var r = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(1, (int)r["scene"]!);
    }

    private static Process Start(System.Text.StringBuilder log, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {file}");
        DataReceivedEventHandler add = (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.OutputDataReceived += add;
        p.ErrorDataReceived += add;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static string Run(string file, int timeoutSeconds, params string[] args)
    {
        var text = new System.Text.StringBuilder();
        using var p = Start(text, file, args);
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} took longer than {timeoutSeconds} s");
        }
        p.WaitForExit();
        lock (text) return text.ToString();
    }

    private static string? OnPath(string name)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var f = Path.Combine(d, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
