using Shadeborn.Engine;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Creatures;

/// <summary>
/// The "Enemy Defeated" pop-up of one creature, made when the creature starts (or when its name has
/// changed since), so the kill raises it without building a string in the middle of a fight.
/// </summary>
internal sealed class DefeatNotice
{
    public const string Heading = "Enemy Defeated", TextPrefix = "You Have Defeated ";

    private notificationScript.NotificationData? record;
    private string? madeFor;

    public notificationScript.NotificationData For(SceneObject creature)
    {
        if (record == null || !ReferenceEquals(madeFor, creature.Name))
        {
            madeFor = creature.Name;
            record = new notificationScript.NotificationData(null, Heading, TextPrefix + madeFor, 1f, 3f);
        }
        return record;
    }
}
