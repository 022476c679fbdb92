using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Interactions;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// The places that hand the player a weapon: the bow's chest in the ruins, the strength shrine (the
/// spear) and the campfire (the axe). Each gets a child trigger whose event unlocks its weapon; the
/// trigger goes once the player has walked in, the place stays. Runs after the player is spawned,
/// since the events call the player's weapon manager.
/// </summary>
public static class WeaponUnlockStep
{
    public const string TriggerName = "Weapon Unlock Trigger";

    /// <summary>Which place unlocks which weapon (by the weapon's name in the weapon list).</summary>
    public static readonly IReadOnlyList<(string Place, string Weapon)> Unlocks = new[]
    {
        (IslandNames.BowChest, "Bow"),
        (IslandNames.StrengthShrine, "Spear"),
        (IslandNames.Campfire, "Axe"),
    };

    public static void Build(IslandScene scene)
    {
        var weapons = scene.Player?.Controller.WeaponsManager
            ?? throw new InvalidOperationException("The player and its weapons must be spawned before the weapon unlocks are wired.");
        foreach (var (placeName, weaponName) in Unlocks)
        {
            if (!scene.Places.TryGetValue(placeName, out var place))
                throw new InvalidOperationException($"The island has no place '{placeName}' to unlock the {weaponName} at.");
            int index = IndexOf(weapons, weaponName);
            scene.Unlocks[placeName] = AddTrigger(scene, place, place.GetComponent<SphereCollider>()?.Radius ?? 1.5f, () => weapons.weaponUnlocked(index));
        }
        // The strength shrine's attribute boost is a trigger area of its own, added with those areas.
    }

    /// <summary>A trigger volume under <paramref name="place"/> that runs <paramref name="call"/> when the player enters it.</summary>
    public static TriggerEvent AddTrigger(IslandScene scene, SceneObject place, float radius, Action call)
    {
        var o = scene.TriggerChild(place, TriggerName, radius);
        var trigger = o.AddComponent<TriggerEvent>();
        trigger._Event.AddCall(call);
        return trigger;
    }

    private static int IndexOf(weaponsManager weapons, string name)
    {
        for (int i = 0; i < weapons.weapons.Count; i++)
            if (weapons.weapons[i].Name == name) return i;
        throw new InvalidOperationException($"The weapon list has no '{name}' to unlock; it holds {string.Join(", ", weapons.weapons.Select(w => w.Name))}.");
    }
}
