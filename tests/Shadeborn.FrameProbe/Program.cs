using System.Text.Json;

namespace Shadeborn.FrameProbe;

/// <summary>
/// A game process of its own for the allocation tests: it plays the fighting island (or the first walk
/// on it) and prints, as one JSON line, the bytes its frames allocated. The test host allocates on
/// its own threads all the time, so bytes over all threads can only be counted in a process like this.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["walk"])
        {
            Shadeborn.Engine.Log.EchoToStderr = false;
            var (mainThreadBytes, sprintToggles, sprintAfter) = IslandWalk.Run();
            Console.WriteLine(JsonSerializer.Serialize(new { mainThreadBytes, sprintToggles, sprintAfter, frames = IslandWalk.Frames }));
            return 0;
        }
        int seed = 1;
        if (args.Length is < 1 or > 2 || args[0] != "fight"
            || (args.Length == 2 && !int.TryParse(args[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out seed)))
        {
            Console.Error.WriteLine("usage: FrameProbe fight [SEED] | walk");
            return 2;
        }
        Shadeborn.Engine.Log.EchoToStderr = false;
        var fight = FightingIsland.Start(seed);
        using var world = fight.World;
        // Long enough for every pool to reach its size (hit sparks, pop-ups, contact pairs) and for the
        // player's first burn in the sun, whose warning pop-ups show once a game.
        for (int c = 0; c < 12 || (c < 24 && !fight.BurnWarned); c++) fight.Cycle();
        fight.ResetCounts();
        // The runtime may allocate once while it recompiles hot code, and a pool may still meet a new
        // most-at-once (contact pairs, hash cells): five cycles, each counted alone.
        var bytes = new long[5];
        for (int i = 0; i < bytes.Length; i++)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            fight.Cycle();
            bytes[i] = GC.GetTotalAllocatedBytes(precise: true) - before;
        }
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bytes,
            cycles = bytes.Length,
            framesPerCycle = FightingIsland.CycleFrames,
            blowsOnPlayer = fight.BlowsOnPlayer,
            blowsOnCreatures = fight.BlowsOnCreatures,
            creaturesHurt = fight.CreaturesHurt,
            liveSpells = fight.LiveSpells,
            popups = fight.Popups,
            hpTextChanges = fight.HpTextChanges,
            creaturesFighting = fight.CreaturesFighting,
        }));
        return 0;
    }
}
