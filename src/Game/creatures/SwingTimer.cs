using Shadeborn.Engine;

namespace Shadeborn.Game.Creatures;

/// <summary>
/// A scripted enemy's swing in game time: the wind-up, the attack delay, the blow, then the
/// recovery. Ticked by the frame rather than run as a routine, so a swing allocates nothing; each
/// stage is timed from the frame the previous one ended, as consecutive waits would be.
/// </summary>
internal struct SwingTimer
{
    public const int None = 0, WindUp = 1, Delay = 2, Recovery = 3;

    private double until;

    public int Stage { get; private set; }
    public bool Running => Stage != None;

    public void Start(World world, float windUp)
    {
        Stage = WindUp;
        until = world.GameTime + windUp;
    }

    public void Stop() => Stage = None;

    /// <summary>Advances the swing by at most one stage. Returns the stage that just ended, else <see cref="None"/>.</summary>
    public int Tick(World world, float delay, float recovery)
    {
        if (!Running || world.GameTime + 1e-9 < until) return None;
        int ended = Stage;
        switch (ended)
        {
            case WindUp: Stage = Delay; until = world.GameTime + delay; break;
            case Delay: Stage = Recovery; until = world.GameTime + recovery; break;
            default: Stage = None; break;
        }
        return ended;
    }
}
