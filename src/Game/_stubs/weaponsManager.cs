using Shadeborn.Engine;

namespace Shadeborn.Game.Player;

/// <summary>Stand-in until the real weapon manager lands.</summary>
public sealed class weaponsManager : Component
{
    public List<WeaponScript> weapons = new();
    public WeaponScript? currentWeapon;
}
