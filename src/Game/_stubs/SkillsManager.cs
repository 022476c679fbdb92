using Shadeborn.Engine;

namespace Shadeborn.Game.Player;

/// <summary>Stand-in until the real skill manager lands.</summary>
public sealed class SkillsManager : Component
{
}
