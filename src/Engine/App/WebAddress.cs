using System.Diagnostics;

namespace Shadeborn.Engine.App;

/// <summary>
/// Opens a web page in the system's browser. Only absolute http and https addresses are accepted,
/// and the address goes to the opener program as one argument, never through a shell, so nothing
/// in it can be read as a command.
/// </summary>
public static class WebAddress
{
    /// <summary>Replaces the system opener (tests, headless hosts). Receives the checked address and
    /// answers whether a browser took it.</summary>
    public static Func<Uri, bool>? Opener { get; set; }

    /// <summary>The last address handed to the opener, for the run report and tests.</summary>
    public static Uri? LastOpened { get; private set; }

    /// <summary>Whether <paramref name="address"/> is an absolute http or https address.</summary>
    public static bool IsOpenable(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>Opens <paramref name="address"/>; anything but an http(s) address is refused with an error.
    /// False when no browser could be started (no desktop, no opener program): the caller tells the player.</summary>
    public static bool Open(string address)
    {
        if (!IsOpenable(address, out var uri))
            throw new ArgumentException($"'{address}' is not a web address this game opens: only absolute http and https addresses are.", nameof(address));
        LastOpened = uri;
        if (Opener != null) return Opener(uri!);
        return OpenWithSystem(uri!);
    }

    private static bool OpenWithSystem(Uri uri)
    {
        string? program =
            OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 } ? "xdg-open"
            : null;
        if (program == null)
        {
            Log.Write($"No desktop to open {uri.AbsoluteUri} in.");
            return false;
        }
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var p = Process.Start(start);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Write($"Cannot open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
