using System.Diagnostics;

namespace Shadeborn.Tests.Storage;

/// <summary>Runs tests/Shadeborn.StoreProbe (copied to storeprobe/ beside the tests) as a second game process.</summary>
internal sealed class StoreProbeProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly Process process;

    public StoreProbeProcess(string saveDir, string key, string value)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "storeprobe", "Shadeborn.StoreProbe.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"The store probe was not built next to the tests (build the test project): {dll}");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, saveDir, key, value }) start.ArgumentList.Add(a);
        process = Process.Start(start)!;
    }

    /// <summary>The probe's first line of output ("written", or "locked: ..." when refused).</summary>
    public string FirstLine()
    {
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(Patience)) throw new TimeoutException("The store probe said nothing within a minute.");
        return read.Result ?? $"(no output; stderr: {process.StandardError.ReadToEnd()})";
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
