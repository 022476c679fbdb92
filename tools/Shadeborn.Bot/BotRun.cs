using Shadeborn.Bot.Behaviours;
using Shadeborn.Bot.Seeing;
using Shadeborn.Desktop;
using Shadeborn.Engine;
using Shadeborn.Engine.App;

namespace Shadeborn.Bot;

/// <summary>Runs the whole program (as its command line would) with a bot playing it; the report is written as usual.</summary>
public sealed class BotRun
{
    private readonly Func<World, IPlan> makePlan;
    private readonly int lookEvery;

    public BotRun(Func<World, IPlan> makePlan, int lookEvery = Eyes.DefaultLookEvery)
    {
        this.makePlan = makePlan;
        this.lookEvery = lookEvery;
    }

    /// <summary>The bot of the last run (null before the island loaded).</summary>
    public BotDriver? Driver { get; private set; }

    /// <summary>
    /// A driver for the program: once the first scene is loaded it attaches a <see cref="BotDriver"/>
    /// running the plan, and it stops the run when the plan is done (or the options' time runs out).
    /// </summary>
    public RunDriver ForProgram(Action<RunOptions>? adjust = null) => new()
    {
        Adjust = adjust,
        Attach = world => Driver = new BotDriver(world, makePlan(world), lookEvery).Attach(),
        ShouldStop = () => Driver?.Finished ?? false,
    };

    /// <summary>Starts the game with <paramref name="options"/> and the bot; returns the program's exit code.</summary>
    public int Run(RunOptions options) => Desktop.Program.Run(options, ForProgram());
}
