using System.Text.Json.Nodes;
using Shadeborn.Engine;
using Shadeborn.Engine.App;

namespace Shadeborn.Bot.Seeing;

/// <summary>
/// The bot's eyes: every few frames it builds the game's own report sections in-process (exactly what
/// --report writes at the end of a run, minus the log and the store) and reads them into an
/// <see cref="Observation"/>. Looking every frame would build a JSON tree sixty times a second; a
/// player's reaction time is far longer than the few frames between looks.
/// </summary>
public sealed class Eyes
{
    public const int DefaultLookEvery = 4;

    private readonly World world;
    private long lastLook = -1_000_000;

    public Eyes(World world, int lookEvery = DefaultLookEvery)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lookEvery, 1);
        this.world = world;
        LookEvery = lookEvery;
    }

    public int LookEvery { get; }

    public Observation Seen { get; } = new();

    /// <summary>How many times the bot has looked.</summary>
    public long Looks { get; private set; }

    /// <summary>Looks again when the last look is <see cref="LookEvery"/> frames old (or when forced); true when it did.</summary>
    public bool Look(bool force = false)
    {
        long frame = world.FrameCount;
        if (!force && frame - lastLook < LookEvery) return false;
        lastLook = frame;
        var report = new JsonObject();
        // Every section the game adds to --report (player, story, skills, sun, ...), as written at the end.
        var sections = RunReport.Contributors;
        for (int i = 0; i < sections.Count; i++) sections[i](world, report);
        Seen.Read(report, frame, world.RealTime, world.GameTime);
        Looks++;
        return true;
    }
}
