using System.Numerics;
using Shadeborn.Bot.Acting;
using Shadeborn.Bot.Seeing;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.Navigation;

namespace Shadeborn.Bot.Behaviours;

/// <summary>
/// Walks a planned route: plans on the navigation mesh, steers the stick at the next corner, plans
/// again when the goal moves or every few seconds, and when the character stops making headway jumps
/// and side-steps around whatever holds it. Shared by every behaviour that moves the player.
/// </summary>
public sealed class Walker
{
    private const float CornerReached = 0.9f, ReplanEvery = 3f, GoalMovedBy = 2f;
    private const double HeadwayEvery = 1.5;
    private const float HeadwayNeeded = 0.6f;

    private readonly NavPath path = new(256);
    private bool planned;
    private int corner;
    private Vector3 plannedFor;
    private double replanAt, headwayAt = double.NaN, sidestepUntil;
    private Vector3 headwayFrom;
    private float sidestepYaw;

    /// <summary>Times in a row the character made no headway.</summary>
    public int Stuck { get; private set; }

    public void Reset()
    {
        planned = false;
        Stuck = 0;
        headwayAt = double.NaN;
    }

    /// <summary>Stands still on purpose this frame: the pause is not taken for being stuck.</summary>
    public void Pause(BotContext c)
    {
        c.Hands.ReleaseStick();
        headwayAt = double.NaN;
    }

    /// <summary>Steers one frame towards <paramref name="goal"/>; returns the flat distance left.</summary>
    public float Steer(BotContext c, Vector3 goal)
    {
        var seen = c.Seen;
        var at = seen.Position;
        float left = Flat.Distance(at, goal);
        if (!planned || c.Now >= replanAt || Flat.Distance(plannedFor, goal) > GoalMovedBy) Replan(c, at, goal);
        Headway(c, at);

        Vector3 aim = goal;
        if (planned)
        {
            var corners = path.Corners;
            while (corner < corners.Length - 1 && Flat.Distance(at, corners[corner]) < CornerReached) corner++;
            aim = corners[corner];
            // At the end of a partial route (the goal stands off the walkable ground, in the shallows
            // or on a ledge), and once off the walkable ground past it, head straight on for the goal:
            // a route planned from there would lead back to the shore.
            bool partial = path.Status != NavPathStatus.Complete;
            if (partial && ((corner == corners.Length - 1 && Flat.Distance(at, aim) < CornerReached) || !c.Map.IsWalkable(at)))
                aim = goal;
        }
        float yaw = Flat.YawTowards(at, aim);
        if (c.Now < sidestepUntil) yaw = sidestepYaw;
        c.Hands.Stick = Steering.StickFor(yaw, seen.CameraOffset);
        return left;
    }

    private void Replan(BotContext c, Vector3 at, Vector3 goal)
    {
        planned = c.Map.Plan(at, goal, path);
        corner = 0;
        plannedFor = goal;
        replanAt = c.Now + ReplanEvery;
    }

    private void Headway(BotContext c, Vector3 at)
    {
        // Only walking counts: getting up, celebrating, a blow taken or a window on screen hold the
        // character where it is for good reason.
        if (double.IsNaN(headwayAt) || c.Seen.QuestWindow != null || c.Seen.State is not ("Locomotion" or "Combat Locomotion"))
        {
            headwayAt = c.Now + HeadwayEvery;
            headwayFrom = at;
            return;
        }
        if (c.Now < headwayAt) return;
        if (Flat.Distance(at, headwayFrom) < HeadwayNeeded)
        {
            Stuck++;
            // Hop, and walk off to one side for a moment, alternating sides.
            c.Hands.Tap(Key.Space);
            sidestepYaw = Flat.YawTowards(at, plannedFor) + (Stuck % 2 == 0 ? 75f : -75f);
            sidestepUntil = c.Now + 0.6;
            planned = false;
            c.Note($"no headway at {Fmt(at)} (time {Stuck}); hop and side-step");
        }
        else Stuck = 0;
        headwayAt = c.Now + HeadwayEvery;
        headwayFrom = at;
    }

    internal static string Fmt(Vector3 v) => $"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})";
}
