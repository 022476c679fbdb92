using Shadeborn.Engine;

namespace Shadeborn.Game.Player;

/// <summary>Stand-in until the real knock-back component lands.</summary>
public sealed class knockbackEffector : Component
{
    public List<string> tagsToEffect = new();
    public float radius;
    public float force;
}
