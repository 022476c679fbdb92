using System.Diagnostics;

namespace Shadeborn.Tests.Scene;

/// <summary>Runs the built game in a window on a virtual screen (xvfb-run), for smoke tests that look at screenshots.</summary>
internal static class WindowedRun
{
    public static bool Available => OnPath("xvfb-run");

    /// <summary>Runs the game with <paramref name="args"/> under its own virtual screen; returns the exit code and everything it wrote.</summary>
    public static async Task<(int code, string log)> Run(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Shadeborn.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", string.IsNullOrEmpty(host) ? "dotnet" : host, dll })
            start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        await process.WaitForExitAsync(patience.Token);
        return (process.ExitCode, await stdout + await stderr);
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}
