using System.Diagnostics;

namespace Shadeborn.Tests.Storage;

/// <summary>Runs tests/Shadeborn.StoreProbe (copied to storeprobe/ beside the tests) as a second game process.</summary>
internal sealed class StoreProbeProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly Process process;

    public StoreProbeProcess(string saveDir, string key, string value) : this(new[] { saveDir, key, value }) { }

    /// <summary>The probe in burst mode: a level-up's four writes per frame until it is killed.</summary>
    public static StoreProbeProcess Burst(string saveDir) => new(new[] { "burst", saveDir });

    private StoreProbeProcess(string[] args)
    {
        process = ProbeLaunch.Start("storeprobe", "Shadeborn.StoreProbe", args);
    }

    /// <summary>The probe's first line of output ("written", or "locked: ..." when refused).</summary>
    public string FirstLine()
    {
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(Patience)) throw new TimeoutException("The store probe said nothing within a minute.");
        return read.Result ?? $"(no output; stderr: {process.StandardError.ReadToEnd()})";
    }

    /// <summary>The next line of output, or null when the probe has ended.</summary>
    public string? NextLine()
    {
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(Patience)) throw new TimeoutException("The store probe said nothing within a minute.");
        return read.Result;
    }

    public int WaitForExit()
    {
        if (!process.WaitForExit(Patience)) throw new TimeoutException("The store probe did not exit.");
        return process.ExitCode;
    }

    /// <summary>SIGKILL on Unix: no finaliser, no dispose, no close of the database.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
