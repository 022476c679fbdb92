using System.Numerics;
using System.Text.Json.Nodes;
using Shadeborn.Engine;
using Shadeborn.Engine.Navigation;
using Shadeborn.Game.Content;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Player;

namespace Shadeborn.Tests.Scene;

/// <summary>Input-script walking for end-to-end runs: routes on the island's navigation mesh turned into stick events.</summary>
internal static class ScriptedWalk
{
    // The sword's walk and run speeds, and the seconds of full stick after which the run starts.
    public const float WalkSpeed = 3.9f, RunSpeed = 6.4f, RunAfter = 4f;

    /// <summary>Corners of the walkable route between two points, on the island's own navigation mesh.</summary>
    public static List<Vector3> Route(World island, Vector3 from, Vector3 to)
    {
        var path = new NavPath(64);
        if (!island.Navigation.CalculatePath(from, to, path) || path.Status != NavPathStatus.Complete)
            throw new InvalidOperationException($"no walkable route from {from} to {to}");
        return path.Corners.ToArray().ToList();
    }

    /// <summary>
    /// Full stick along each leg of <paramref name="route"/> from real time <paramref name="t"/> for as long
    /// as the player needs to cover it (walking, then running once the stick has been held long enough),
    /// then the stick let go; returns the time the walk ends.
    /// </summary>
    public static float Walk(JsonArray events, IReadOnlyList<Vector3> route, float t, float heading)
    {
        float held = 0f;
        for (int i = 1; i < route.Count; i++)
        {
            var d = Flat(route[i]) - Flat(route[i - 1]);
            float yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
            var stick = StickFor(yaw - heading);
            events.Add(new JsonObject { ["t"] = Math.Round(t, 3), ["stick"] = new JsonArray(Math.Round(stick.X, 4), Math.Round(stick.Y, 4)) });
            t += Cover(d.Length(), ref held);
        }
        events.Add(new JsonObject { ["t"] = Math.Round(t, 3), ["stick"] = new JsonArray(0, 0) });
        return t;
    }

    /// <summary>The spawn, and the first chapter's boar nearest to it (the beach's).</summary>
    public static (Vector3 start, CreatureSpawn boar) NearestBoar()
    {
        var layout = LayoutCache.Get(IslandSceneBuilder.IslandSeed);
        var start = layout.Spawn.Position;
        var boar = layout.Creatures.Where(s => s.Kind == CreatureKind.Boar && s.Chapter <= SpawnStep.FirstChapter)
            .OrderBy(s => Vector2.Distance(Flat(s.Position), Flat(start))).First();
        return (start, boar);
    }

    /// <summary>Corners of the walkable route between two points, on a freshly loaded island's navigation mesh.</summary>
    public static List<Vector3> Route(Vector3 from, Vector3 to)
    {
        using var world = IslandSceneFixture.Load();
        return Route(world, from, to);
    }

    /// <summary>The camera's heading with the island's starting camera offset.</summary>
    public static float Heading => PlayerController.CameraHeading(SpawnStep.CameraOffset);

    /// <summary>Presses and releases <paramref name="key"/> every <paramref name="every"/> seconds from <paramref name="from"/> for <paramref name="seconds"/>.</summary>
    public static float Press(JsonArray events, string key, float from, float seconds, float every)
    {
        for (float at = from; at < from + seconds; at += every)
        {
            events.Add(new JsonObject { ["t"] = Math.Round(at, 3), ["key"] = key, ["down"] = true });
            events.Add(new JsonObject { ["t"] = Math.Round(at + 0.1f, 3), ["key"] = key, ["down"] = false });
        }
        return from + seconds;
    }

    /// <summary>Seconds of full stick to travel <paramref name="metres"/>, given how long it has been held already.</summary>
    private static float Cover(float metres, ref float held)
    {
        float walking = MathF.Max(0f, RunAfter - held);
        float walked = MathF.Min(metres, walking * WalkSpeed);
        float seconds = walked / WalkSpeed + (metres - walked) / RunSpeed;
        held += seconds;
        return seconds;
    }

    /// <summary>
    /// The full-length stick that turns the player <paramref name="yaw"/> degrees from the camera's
    /// heading: forward half is 90° per unit of x, the backward half mirrors it.
    /// </summary>
    public static Vector2 StickFor(float yaw)
    {
        yaw = ((yaw % 360f) + 540f) % 360f - 180f;
        float x = MathF.Abs(yaw) <= 90f ? yaw / 90f : (yaw > 0f ? 180f - yaw : -180f - yaw) / 90f;
        float y = MathF.Sqrt(MathF.Max(0f, 1f - x * x));
        return new Vector2(x, MathF.Abs(yaw) <= 90f ? y : -y);
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
