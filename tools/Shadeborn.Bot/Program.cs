using Shadeborn.Bot.Playthrough;

namespace Shadeborn.Bot;

/// <summary>
/// Watch the bot play: opens the game's window on the island and plays the story through the input
/// layer. Takes the game's own flags (--headless, --seed, --size, --report, --save-dir, ...); without
/// --save-dir it plays in a fresh folder under the temp directory, so a real save is never touched.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        PlaythroughPlan? plan = null;
        var run = new BotRun(world => plan = new PlaythroughPlan(world));
        int seed = 1;
        string? saveDir = null;
        int code = Shadeborn.Desktop.Program.Launch(args, run.ForProgram(options =>
        {
            options.Scene = 1;
            options.SaveDir ??= Path.Combine(Path.GetTempPath(), "shadeborn-bot-" + Environment.ProcessId);
            options.Seconds ??= PlaythroughPlan.GameSecondsCap;
            seed = options.Seed;
            saveDir = options.SaveDir;
        }));
        if (run.Driver != null && saveDir != null)
        {
            // The whole trace beside the save, the last of it on the console.
            var trace = run.Driver.Context.Trace;
            File.WriteAllLines(Path.Combine(saveDir, "bot-trace.txt"), trace);
            foreach (var line in trace.TakeLast(20)) Console.WriteLine(line);
            Console.WriteLine($"bot trace: {Path.Combine(saveDir, "bot-trace.txt")}");
        }
        if (plan != null) Console.WriteLine(plan.Summary(seed));
        return code;
    }
}
