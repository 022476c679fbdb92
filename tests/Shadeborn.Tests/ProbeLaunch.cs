using System.Diagnostics;

namespace Shadeborn.Tests;

/// <summary>Starts one of the probe programs that the test build copies into a folder beside the tests.</summary>
internal static class ProbeLaunch
{
    /// <summary>Runs <paramref name="folder"/>/<paramref name="assembly"/>.dll with its output redirected;
    /// <paramref name="environment"/> sets variables for it (a null value removes one).</summary>
    public static Process Start(string folder, string assembly, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, folder, assembly + ".dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"The probe was not built next to the tests (build the test project): {dll}");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (name, value) in environment)
                if (value == null) start.Environment.Remove(name); else start.Environment[name] = value;
        return Process.Start(start)!;
    }
}
