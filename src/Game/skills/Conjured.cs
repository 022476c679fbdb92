using Shadeborn.Engine;

namespace Shadeborn.Game.Skills;

/// <summary>Marks a creature brought by a conjuration, with the code of the skill that brought it.</summary>
public sealed class Conjured : Component
{
    public string skillCode = "";
}
