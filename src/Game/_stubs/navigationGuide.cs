using Shadeborn.Engine;

namespace Shadeborn.Game.Player;

/// <summary>Stand-in until the real guide lands.</summary>
public sealed class navigationGuide : Component
{
    public bool idle;
}
