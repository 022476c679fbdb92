using Shadeborn.Engine;

namespace Shadeborn.Game.Creatures;

/// <summary>
/// The stop at a waypoint, timed in game time: the designer's delay, then the next waypoint is
/// chosen, then a short settle. Kept as a timer the patrol ticks each frame rather than a routine,
/// so a patrol allocates nothing at its stops and a creature switched off mid-stop resumes it.
/// </summary>
internal struct WaypointPause
{
    public const float Settle = 0.1f;

    private double until;
    private bool settling;

    public bool Running { get; private set; }

    public void Start(World world, float delay)
    {
        Running = true;
        settling = false;
        until = world.GameTime + delay;
    }

    /// <summary>Advances the pause. Returns 1 when the next waypoint is to be chosen, 2 when the pause ends, else 0.</summary>
    public int Tick(World world)
    {
        if (!Running || world.GameTime + 1e-9 < until) return 0;
        if (!settling)
        {
            settling = true;
            until = world.GameTime + Settle;
            return 1;
        }
        Running = false;
        return 2;
    }
}
