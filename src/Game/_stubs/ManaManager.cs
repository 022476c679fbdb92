using Shadeborn.Engine;

namespace Shadeborn.Game.Player;

/// <summary>Stand-in until the real mana component lands.</summary>
public sealed class ManaManager : Component
{
    public float maxMana = 100f;
    public float regenAmountPerSec = 2f;
}
