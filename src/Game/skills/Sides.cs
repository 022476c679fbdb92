using Shadeborn.Engine;

namespace Shadeborn.Game.Skills;

/// <summary>
/// Who fights on whose side: the player and its allies (conjured or tamed companions) on one, the
/// enemies and wild animals on the other. The player's blows, arrows and spells never hurt its own side.
/// </summary>
public static class Sides
{
    public const string Player = "Player", Ally = "Ally";

    /// <summary>Whether the object (or, for a collider on a part, its owner) is the player or an ally.</summary>
    public static bool IsPlayersSide(SceneObject o)
    {
        if (o.CompareTag(Player) || o.CompareTag(Ally)) return true;
        var owner = o.Transform.Parent?.SceneObject;
        return owner != null && (owner.CompareTag(Player) || owner.CompareTag(Ally));
    }

    /// <summary>Whether what a shot of <paramref name="shooterTag"/>'s side strikes, tagged <paramref name="targetTag"/>, is on the shooter's side.</summary>
    public static bool AreFriends(string shooterTag, string targetTag) =>
        (shooterTag == Player || shooterTag == Ally) && (targetTag == Player || targetTag == Ally);
}
