/*
 * Starts the game as a child process with the display variables replaced or removed, then checks
 * its exit code and error text. It does nothing on systems other than Linux.
 */
using Shadeborn.Tests.Storage;

namespace Shadeborn.Tests.Rendering;

/// <summary>The game started where no window can be had: one clear line and exit code 1, never a crash.</summary>
public class NoDisplayTests
{
    [Theory]
    [InlineData(":64999", null, "The display :64999 does not answer")]
    [InlineData(null, "wayland-64999", "needs an X display and DISPLAY is not set")]
    [InlineData(null, null, "DISPLAY is not set")]
    public async Task A_window_run_without_a_display_exits_1_with_the_reason(string? display, string? wayland, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempSaveDir();
        using var game = ProbeLaunch.Start("", "Shadeborn", new[] { "--save-dir", dir.Path, "--frames", "1" },
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        // Reading stdout begins before stderr is awaited, so the child cannot block on a full
        // stdout pipe while the test waits for the other stream.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = await game.StandardError.ReadToEndAsync();
        await stdout;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await game.WaitForExitAsync(timeout.Token);
        Assert.Equal(1, game.ExitCode);
        // The prefix must open stderr, so nothing may be printed there before the reason.
        Assert.StartsWith("Cannot open a window: ", stderr);
        Assert.Contains(expected, stderr);
    }
}
