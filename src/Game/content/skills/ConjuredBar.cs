using Shadeborn.Engine;
using Shadeborn.Game.Content.Scene;

namespace Shadeborn.Game.Content.Skills;

/// <summary>Gives a conjured creature the floating health bar the island's own creatures have, once it is in the scene.</summary>
public sealed class ConjuredBar : Component
{
    protected override void OnStart()
    {
        var holder = World.Find(CreatureBars.HolderName);
        if (holder != null && GetComponent<CreatureBarLink>() == null) CreatureBars.Add(holder, SceneObject);
    }
}
