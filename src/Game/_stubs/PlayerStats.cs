using System.Numerics;
using Shadeborn.Engine;

namespace Shadeborn.Game.Player;

/// <summary>Stand-in until the real stats component lands.</summary>
public sealed class PlayerStats : Component
{
    public void showBloodStealEffect(int expAmount, Vector3 position) { }
}
