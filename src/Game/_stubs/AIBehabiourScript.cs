using Shadeborn.Engine;

namespace Shadeborn.Game.Creatures;

/// <summary>Stand-in until the real AI combatant lands: the animation events it receives.</summary>
public sealed class AIBehabiourScript : Component
{
    public void playAttackSound() { }
    public void playAttackSound2() { }
    public void dealDamage() { }
    public void dealDamage2() { }
}
