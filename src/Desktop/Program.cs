using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Engine.Storage;
using Shadeborn.Game;

namespace Shadeborn.Desktop;

public static class Program
{
    public static int Main(string[] args) => Launch(args, null);

    /// <summary>Parses <paramref name="args"/> and runs the game, with an optional driver playing it.</summary>
    public static int Launch(IReadOnlyList<string> args, RunDriver? driver)
    {
        ArgumentNullException.ThrowIfNull(args);
        RunOptions options;
        try
        {
            options = CommandLine.Parse(args);
            if (options.ReportFile != null && !options.ShowHelp) CommandLine.CheckReportPath(options.ReportFile);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        driver?.Adjust?.Invoke(options);
        try
        {
            return Run(options, driver);
        }
        catch (StartupException e)
        {
            // The log echoes to stderr: one line there, and the same in the log file.
            Log.Write(e.Message);
            return 1;
        }
        catch (InvalidDataException e)
        {
            // A broken data file of the game's own: its reader names the file and the field.
            Log.Write($"Cannot start: {e.Message}");
            return 1;
        }
    }

    /// <summary>Runs the game as <see cref="Main"/> does once the options are parsed; the report, when asked for, is written at the end.</summary>
    public static int Run(RunOptions options, RunDriver? driver)
    {
        ArgumentNullException.ThrowIfNull(options);
        var attach = driver?.Attach;
        var shouldStop = driver?.ShouldStop;
        using var world = new World(options.Seed);
        world.Store = OpenStore(options);
        Shadeborn.Game.Content.GameData.CheckAll();
        if (options.AudioOutFile != null)
        {
            try { world.Audio.Output = new Shadeborn.Engine.Audio.WavFileOutput(options.AudioOutFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                throw new StartupException($"Cannot write the sound mix to {options.AudioOutFile}: {e.Message}");
            }
        }
        GameBootstrap.Install(world, options);
        world.Scenes.LoadNow(options.Scene);
        world.NotifyFocus(true);

        using var attached = attach?.Invoke(world);
        FrameStats stats;
        if (options.Headless)
        {
            var host = new HeadlessHost(world);
            if (shouldStop != null) host.BeforeFrame = _ => host.QuitRequested |= shouldStop();
            using var script = DesktopInput.AttachScript(world, options);
            host.Run(options.Frames, options.Seconds);
            stats = host.Stats;
        }
        else
        {
            using var script = DesktopInput.AttachScript(world, options);
            Action<World>? beforeFrame = shouldStop == null ? null : _ => DesktopFrame.QuitRequested |= shouldStop();
            stats = DesktopHost.Run(world, options, beforeFrame);
        }
        if (options.ReportFile != null)
        {
            try { RunReport.Write(options.ReportFile, world, stats); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StartupException($"Cannot write the report {options.ReportFile}: {e.Message}");
            }
        }
        return 0;
    }

    private static KeyValueStore OpenStore(RunOptions options)
    {
        try
        {
            var dir = SaveLocation.Resolve(options.SaveDir);
            Log.OpenFile(Path.Combine(dir, "shadeborn.log"));
            var store = KeyValueStore.Open(dir);
            return store;
        }
        catch (StoreLockedException e)
        {
            throw new StartupException(e.Message);
        }
        catch (SaveDirectoryException e)
        {
            // Play on without saving; the player is told in the game.
            return KeyValueStore.Unusable(e.Message);
        }
    }
}

/// <summary>
/// Something that plays a run instead of a person: <see cref="Attach"/> is called with the world once
/// the first scene has loaded (it feeds the input state from there on, as an input script does), and
/// the run stops once <see cref="ShouldStop"/> says so. <see cref="Adjust"/> may change the parsed options.
/// </summary>
public sealed class RunDriver
{
    public Action<RunOptions>? Adjust { get; init; }
    public Func<World, IDisposable>? Attach { get; init; }
    public Func<bool>? ShouldStop { get; init; }
}

/// <summary>A start-up failure the player must be told about (the run stops with exit code 1).</summary>
public sealed class StartupException : Exception
{
    public StartupException(string message) : base(message) { }
}
