using Shadeborn.Bot.Acting;
using Shadeborn.Bot.Seeing;
using Shadeborn.Engine;

namespace Shadeborn.Bot.Behaviours;

/// <summary>What a behaviour works with: the last look, the hands, the map, the clocks and a trace.</summary>
public sealed class BotContext
{
    private readonly World world;

    public BotContext(World world, Eyes eyes, Hands hands, MapReader map)
    {
        this.world = world;
        Eyes = eyes;
        Hands = hands;
        Map = map;
    }

    public Eyes Eyes { get; }
    public Observation Seen => Eyes.Seen;
    public Hands Hands { get; }
    public MapReader Map { get; }

    /// <summary>Seconds of real time since the start (the clock an input script keeps, running while windows stop the game).</summary>
    public double Now => world.RealTime;
    public double GameTime => world.GameTime;
    public long Frame => world.FrameCount;

    /// <summary>What the bot decided, with times, for a person reading a failed run.</summary>
    public List<string> Trace { get; } = new();

    public void Note(string line)
    {
        Trace.Add($"[{Now,8:0.00}s] {line}");
        if (Trace.Count > 4000) Trace.RemoveRange(0, 1000);
    }
}
