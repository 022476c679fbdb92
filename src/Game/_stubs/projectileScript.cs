using Shadeborn.Engine;

namespace Shadeborn.Game.Skills;

/// <summary>Stand-in until projectile hits land.</summary>
public class projectileScript : Component
{
    public string shotByTag = "";
    public float damage;
}
