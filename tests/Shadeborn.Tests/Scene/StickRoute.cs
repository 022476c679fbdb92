using System.Numerics;
using System.Text.Json.Nodes;
using Shadeborn.Engine.Navigation;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Player;

namespace Shadeborn.Tests.Scene;

/// <summary>
/// Input-script legs that walk the player along a route of corners with the joystick at full
/// length: the stick turned for each leg against the follow camera's heading, held as long as the
/// sword's walk (then run) takes to cover it.
/// </summary>
internal static class StickRoute
{
    // The sword's walk and run speeds, and the seconds of full stick after which the run starts.
    public const float WalkSpeed = 3.9f, RunSpeed = 6.4f, RunAfter = 4f;

    /// <summary>Stick events for the route from time <paramref name="t"/>; returns the time the stick is let go.</summary>
    public static float Walk(JsonArray events, IReadOnlyList<Vector3> route, float t)
    {
        float heading = PlayerController.CameraHeading(SpawnStep.CameraOffset);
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

    /// <summary>Corners of the walkable route between two points on the island's own navigation mesh.</summary>
    public static List<Vector3> Route(Shadeborn.Engine.World island, Vector3 from, Vector3 to)
    {
        var path = new NavPath(64);
        Assert.True(island.Navigation.CalculatePath(from, to, path) && path.Status == NavPathStatus.Complete, $"no walkable route from {from} to {to}");
        return path.Corners.ToArray().ToList();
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
    private static Vector2 StickFor(float yaw)
    {
        yaw = ((yaw % 360f) + 540f) % 360f - 180f;
        float x = MathF.Abs(yaw) <= 90f ? yaw / 90f : (yaw > 0f ? 180f - yaw : -180f - yaw) / 90f;
        float y = MathF.Sqrt(MathF.Max(0f, 1f - x * x));
        return new Vector2(x, MathF.Abs(yaw) <= 90f ? y : -y);
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
