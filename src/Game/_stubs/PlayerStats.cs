using Shadeborn.Engine;

namespace Shadeborn.Game.Player;

/// <summary>Stand-in until the real stats component lands.</summary>
public sealed class PlayerStats : Component
{
    public int strength = 1;
    public int intelligence = 1;
    public int agility = 1;
}
