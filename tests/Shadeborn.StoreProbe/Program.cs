using System.Globalization;
using Shadeborn.Engine.Storage;

namespace Shadeborn.StoreProbe;

/// <summary>A second game process for the store tests: opens a save directory, writes one value,
/// says "written" and then holds the store open until it is killed (or a minute passes, so a
/// test that dies first leaves no process behind).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "burst") return Burst(args[1]);
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: StoreProbe <save-dir> <key> <value>   (an integer value is written as int, anything else as text)");
            return 2;
        }
        Shadeborn.Engine.Log.EchoToStderr = false;
        KeyValueStore store;
        try
        {
            store = KeyValueStore.Open(args[0]);
        }
        catch (StoreLockedException e)
        {
            Console.WriteLine("locked: " + e.Message);
            return 3;
        }
        if (int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) store.SetInt(args[1], i);
        else store.SetString(args[1], args[2]);
        store.CommitFrame();
        Console.WriteLine("written");
        Console.Out.Flush();
        Thread.Sleep(TimeSpan.FromMinutes(1));
        store.Dispose();
        return 0;
    }

    /// <summary>
    /// Frame after frame, a level-up's four writes of the frame's number, committed at the frame's
    /// end; "frame N" is printed once frame N has ended. Runs until it is killed (or a minute passes).
    /// </summary>
    private static int Burst(string saveDir)
    {
        Shadeborn.Engine.Log.EchoToStderr = false;
        using var store = KeyValueStore.Open(saveDir);
        int frame = store.GetInt("Level");
        var until = DateTime.UtcNow.AddMinutes(1);
        while (DateTime.UtcNow < until)
        {
            frame++;
            store.SetInt("Level", frame);
            store.SetFloat("CurrentExp", frame);
            store.SetInt("AttributePoints", frame);
            store.SetInt("SkillPoints", frame);
            store.CommitFrame();
            if (store.PendingCount != 0) { Console.WriteLine("unsaved"); return 4; }
            Console.WriteLine("frame " + frame.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
        return 0;
    }
}
