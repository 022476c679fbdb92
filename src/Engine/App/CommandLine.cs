/*
 * Turns the argument list into a RunOptions and throws UsageException at the first flag or value
 * it cannot accept. Parse walks the list once from left to right; flags that need a value pull in
 * the next argument, and a helper for that kind of value checks and converts it. Numbers are read
 * with the invariant culture, so a decimal point works under any regional setting. Flags are not
 * checked against each other, and a repeated flag keeps its last value. CheckReportPath stands
 * apart from Parse because it touches the disk, creating directories and a short-lived probe file.
 */
using System.Globalization;

namespace Shadeborn.Engine.App;

/// <summary>Options of one run, from the command line.</summary>
public sealed class RunOptions
{
    public bool Headless;
    /// <summary>
    /// Null means the flag was absent. HeadlessHost.FrameLimit takes the smaller of the seconds and
    /// frames limits when both are given, and its own default when both are null.
    /// </summary>
    public double? Seconds;
    public long? Frames;
    public int Scene;
    public string? InputFile;
    public string? ReportFile;
    public string? SaveDir;
    public string? ScreenshotFile;
    public int Width = 1280;
    public int Height = 720;
    public bool Fullscreen;
    /// <summary>
    /// Null when not given, which keeps 0 usable as a real quality level.
    /// </summary>
    public int? Quality;
    public int Seed = 1;
    public bool Offline;
    public string? CatalogUrl;
    public float? AdLatency;
    public float? AdFailureRate;
    public string? AudioOutFile;
    /// <summary>Game minutes 0..1440 the island's clock starts at, instead of the designers' morning.</summary>
    public float? TimeOfDay;
    /// <summary>Testing aids on the keyboard: A in the stats window adds experience.</summary>
    public bool TestKeys;
    public bool ShowHelp;
}

/// <summary>Thrown for a flag the game does not know or a value it cannot use.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

public static class CommandLine
{
    /// <summary>
    /// Kept in step by hand: a flag added to the switch in Parse needs a line here, and the
    /// defaults quoted here must match the initial values in RunOptions, such as 1280x720 and seed
    /// 1.
    /// </summary>
    public const string Usage = """
        usage: Shadeborn [options]
          --headless             no window; fixed 1/60 s frames as fast as possible
          --seconds S            stop after S seconds (headless: simulated, 1/60 s a frame)
          --frames N             stop after N frames
          --scene 0|1            start in the menu (0, default) or on the island (1)
          --input FILE           play a scripted input timeline (JSON)
          --report FILE          write a JSON report at the end
          --save-dir DIR         where the save store lives
          --screenshot FILE      save the window as PNG at the end (windowed)
          --size WxH             window size (default 1280x720)
          --fullscreen           start in fullscreen
          --quality 0|1|2        graphics quality for this run
          --seed N               seed of every random draw (default 1)
          --offline              simulate no network
          --catalog-url URL      address of the cross-promotion catalogue
          --ad-latency S         seconds the ad network takes to fill an advert (default 1)
          --ad-failure-rate R    share of advert fills that fail, 0 to 1 (default 0)
          --audio-out FILE       write the sound mix to a WAV file
          --time-of-day MIN      start the island's clock at MIN game minutes (0..1440; 720 is noon)
          --test-keys            testing aids: A in the stats window adds 50 experience
          --help                 show this text
        """;

    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the flag and moves the loop's own index past it, so the
            // value is not then read as a flag. It must run at most once per flag.
            string Value()
            {
                // Only a double dash marks a missing value, so "--seed -5" passes -5 on, while
                // "--seed --offline" reports that --seed needs a value instead of swallowing the
                // next flag.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value.");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--seconds": o.Seconds = PositiveDouble(a, Value()); break;
                case "--frames": o.Frames = PositiveLong(a, Value()); break;
                case "--scene": o.Scene = IntIn(a, Value(), 0, 1); break;
                case "--input": o.InputFile = PathValue(a, Value()); break;
                case "--report": o.ReportFile = PathValue(a, Value()); break;
                case "--save-dir": o.SaveDir = PathValue(a, Value()); break;
                case "--screenshot": o.ScreenshotFile = PathValue(a, Value()); break;
                case "--size": (o.Width, o.Height) = Size(a, Value()); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--quality": o.Quality = IntIn(a, Value(), 0, 2); break;
                // The full int range leaves only text that is not a whole number, or that
                // overflows, to be refused.
                case "--seed": o.Seed = IntIn(a, Value(), int.MinValue, int.MaxValue); break;
                case "--offline": o.Offline = true; break;
                case "--catalog-url": o.CatalogUrl = Url(a, Value()); break;
                // The range is checked as a double, before the narrowing to float.
                case "--ad-latency": o.AdLatency = (float)DoubleIn(a, Value(), 0, 600); break;
                case "--ad-failure-rate": o.AdFailureRate = (float)DoubleIn(a, Value(), 0, 1); break;
                case "--audio-out": o.AudioOutFile = PathValue(a, Value()); break;
                case "--time-of-day": o.TimeOfDay = Minutes(a, Value()); break;
                case "--test-keys": o.TestKeys = true; break;
                // Only sets the flag. Parsing goes on, so a bad argument after --help still
                // throws.
                case "--help": case "-h": o.ShowHelp = true; break;
                default: throw new UsageException($"Unknown option {a}.");
            }
        }
        return o;
    }

    /// <summary>
    /// Refuses, before the run, a report path that cannot be written: a directory, or a place
    /// where no file can be made. Creates the missing parent directories, as writing would.
    /// </summary>
    public static void CheckReportPath(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"--report cannot use '{path}': {e.Message}");
        }
        // GetFullPath keeps a trailing separator, so "out/" is refused even when no such directory
        // exists yet.
        if (Directory.Exists(full) || full.EndsWith(Path.DirectorySeparatorChar))
            throw new UsageException($"--report wants a file, and '{path}' is a directory.");
        // Opening the probe truncates any leftover .tmp file, and DeleteOnClose removes it when
        // the using ends; an existing report is not touched. The suffix must stay the same as in
        // RunReport.Write, or this would test a different name from the one written.
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The report is written beside its final name and moved over it, so that is what must work.
            using var probe = new FileStream(full + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--report cannot write '{path}': {e.Message}");
        }
    }

    // An empty path would quietly mean "the default" (for --save-dir the player's real save), as
    // happens when a script passes a variable that is not set.
    private static string PathValue(string flag, string v)
    {
        if (string.IsNullOrWhiteSpace(v)) throw new UsageException($"{flag} wants a path, not '{v}'.");
        return v;
    }

    private static double PositiveDouble(string flag, string v)
    {
        // NaN parses as a number but fails every comparison, so !(d > 0) refuses it where d <= 0
        // would let it through. Infinity is above 0 and needs its own test.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !(d > 0) || double.IsInfinity(d))
            throw new UsageException($"{flag} wants a positive number, not '{v}'.");
        return d;
    }

    private static double DoubleIn(string flag, string v, double min, double max)
    {
        // Both bounds are inclusive. Written as a negated range so that NaN, for which both
        // comparisons are false, is refused.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !(d >= min && d <= max))
            throw new UsageException($"{flag} wants a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{v}'.");
        return d;
    }

    private static long PositiveLong(string flag, string v)
    {
        // Text with a fraction or an exponent, such as "1.5" or "1e3", does not parse, and neither
        // does a number too big for a long; all get the same message.
        if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new UsageException($"{flag} wants a positive whole number, not '{v}'.");
        return n;
    }

    private static int IntIn(string flag, string v, int min, int max)
    {
        // Both bounds are inclusive. A minimum of int.MinValue is taken to mean "no range", which
        // keeps the int limits out of the message.
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new UsageException(min == int.MinValue ? $"{flag} wants a whole number, not '{v}'." : $"{flag} wants a whole number from {min} to {max}, not '{v}'.");
        return n;
    }

    private static float Minutes(string flag, string v)
    {
        // The upper end is excluded: 1439.5 is accepted and 1440 is refused. The negated
        // comparison also catches NaN.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) || !(m >= 0f) || m >= 1440f)
            throw new UsageException($"{flag} wants game minutes from 0 up to (not including) 1440, not '{v}'.");
        return m;
    }

    /// <summary>The smallest window the HUD is laid out for, and the largest side a window may ask for.</summary>
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 16384;

    private static (int, int) Size(string flag, string v)
    {
        // Lower-casing first lets "1920X1080" split like "1920x1080". A lone "1920" gives one part
        // and "1x2x3" gives three, so both fail the length test before any number is read.
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            && w >= MinWidth && h >= MinHeight && w <= MaxSide && h <= MaxSide)
            return (w, h);
        throw new UsageException($"{flag} wants WIDTHxHEIGHT from {MinWidth}x{MinHeight} up to {MaxSide}x{MaxSide}, not '{v}'.");
    }

    private static string Url(string flag, string v)
    {
        // Relative addresses and other schemes are refused. The text is returned as typed, not in
        // the form Uri would normalise it to.
        if (Uri.TryCreate(v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeFile))
            return v;
        throw new UsageException($"{flag} wants an http, https or file address, not '{v}'.");
    }
}
