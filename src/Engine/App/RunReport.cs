/*
 * Gathers a run's figures into one JSON object and writes it to disk. Build starts with the
 * world's counters and the FrameStats summaries, lets the contributors add to them, then appends
 * the log and the store, and replaces non-finite numbers last. Write calls Build and puts the text
 * in place through a temporary file.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Shadeborn.Engine.Storage;

namespace Shadeborn.Engine.App;

/// <summary>The JSON snapshot written at the end of a run; the game adds its own sections.</summary>
public static class RunReport
{
    /// <summary>Game sections: each adds members to the report object.</summary>
    public static readonly List<Action<World, JsonObject>> Contributors = new();

    public static JsonObject Build(World world, FrameStats stats)
    {
        var (p50, p95, p99, max) = stats.Percentiles();
        var (u50, u95, u99, umax) = stats.UpdatePercentiles();
        var root = new JsonObject
        {
            ["scene"] = world.Scenes.CurrentIndex,
            ["frames"] = world.FrameCount,
            ["gameTime"] = Math.Round(world.GameTime, 4),
            ["realTime"] = Math.Round(world.RealTime, 4),
            ["frameMs"] = new JsonObject
            {
                ["p50"] = Math.Round(p50, 4), ["p95"] = Math.Round(p95, 4),
                ["p99"] = Math.Round(p99, 4), ["max"] = Math.Round(max, 4),
            },
            ["updateMs"] = new JsonObject
            {
                ["p50"] = Math.Round(u50, 4), ["p95"] = Math.Round(u95, 4),
                ["p99"] = Math.Round(u99, 4), ["max"] = Math.Round(umax, 4),
            },
            ["allocBytesPerFrame"] = Math.Round(stats.SteadyAllocBytesPerFrame(), 1),
            ["startup"] = Startup(stats),
            ["clampedFrames"] = world.ClampedFrames,
            ["clampedSeconds"] = Math.Round(world.ClampedSeconds, 4),
        };
        // Contributors see the members set so far and may replace them, but "log" and "store" are
        // assigned afterwards and overwrite anything put under those names. An exception from one
        // stops the whole report.
        foreach (var c in Contributors) c(world, root);
        var log = new JsonArray();
        foreach (var line in Log.Lines) log.Add(line);
        root["log"] = log;
        var store = new JsonObject();
        foreach (var (key, kind, value) in world.Store.Entries())
        {
            // Anything that is neither int nor float is labelled "text" and cast to string, so a
            // new kind of stored value needs a case in both switches.
            store[key] = new JsonObject
            {
                ["kind"] = kind switch { StoreValueKind.Int => "int", StoreValueKind.Float => "float", _ => "text" },
                ["value"] = value switch { int i => JsonValue.Create(i), float f => JsonValue.Create(f), _ => JsonValue.Create((string)value) },
            };
        }
        root["store"] = store;
        // Must come after every section is in place, since contributors and stored floats can
        // bring in NaN or infinity, which the serializer refuses to write.
        FiniteJson.NullNonFinite(root);
        return root;
    }

    /// <summary>Launch to first frame, and the warm-up frames' times against the later ones'.</summary>
    private static JsonObject Startup(FrameStats stats)
    {
        // The ranges meet at frame 600 without overlapping. A run of 400 frames puts all of them
        // in the warm-up and leaves the later range empty, which reports zeros.
        var early = stats.Percentiles(0, FrameStats.WarmUpFrames);
        var later = stats.Percentiles(FrameStats.WarmUpFrames, stats.Count);
        return new JsonObject
        {
            ["firstFrameMs"] = stats.FirstFrameMs is double ms ? Math.Round(ms, 1) : null,
            ["warmUpFrameMs"] = new JsonObject { ["p50"] = Math.Round(early.p50, 4), ["p99"] = Math.Round(early.p99, 4), ["max"] = Math.Round(early.max, 4) },
            ["laterFrameMs"] = new JsonObject { ["p50"] = Math.Round(later.p50, 4), ["p99"] = Math.Round(later.p99, 4), ["max"] = Math.Round(later.max, 4) },
        };
    }

    public static void Write(string path, World world, FrameStats stats)
    {
        var json = Build(world, stats).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Written beside the target and then moved over it, so a failed write leaves an earlier
        // report intact.
        var tmp = full + ".tmp";
        File.WriteAllText(tmp, json);
        File.Move(tmp, full, overwrite: true);
    }
}
