using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Interactions;

namespace Shadeborn.Game.Content.Story;

/// <summary>
/// The island's hidden places as trigger areas: the healing spring, the thorn bushes, the strength
/// shrine's blessing and the experience crystals.
/// </summary>
public static class TriggerAreaSetup
{
    public const string BlessingName = "Shrine Blessing";
    public const float SpringHeal = -5f, ThornDamage = 3f, Tick = 1f;
    public const int ShrineStrength = 3, CrystalExp = 100;
    public const float ShrineDuration = 60f, CrystalDelay = 0.5f;

    public static void Build(IslandScene scene)
    {
        foreach (var place in PlacesNamed(scene, IslandNames.HealingSpring))
            place.AddComponent<triggerArea>(a => Stay(a, SpringHeal, "Player", "Ally"));
        foreach (var place in PlacesNamed(scene, IslandNames.ThornBush))
            place.AddComponent<triggerArea>(a => Stay(a, ThornDamage, "Player", "Wild Animal"));
        foreach (var place in PlacesNamed(scene, IslandNames.Crystal))
            place.AddComponent<triggerArea>(a =>
            {
                a.triggerType = triggerArea.TriggerType.onTriggerEnter;
                a.triggerEffectType = triggerArea.TriggerEffectType.giveExp;
                a.expAmount = CrystalExp;
                a.disableOnTriggered = true;
                a.disableDelay = CrystalDelay;
                a.tagsToTriggerBy = ["Player"];
            });

        // The shrine blesses once per visit: the blessing is a trigger of its own that goes once it has fired,
        // so walking in and out cannot stack the boost; the shrine stays.
        var shrine = scene.Places[IslandNames.StrengthShrine];
        var blessing = scene.TriggerChild(shrine, BlessingName, shrine.GetComponent<SphereCollider>()?.Radius ?? 2f);
        blessing.AddComponent<triggerArea>(a =>
        {
            a.triggerType = triggerArea.TriggerType.onTriggerEnter;
            a.triggerEffectType = triggerArea.TriggerEffectType.boosStats;
            a.boostStatsDetail = new triggerArea.BoostStatsDetail { stat = "strength", amount = ShrineStrength, duration = ShrineDuration };
            a.disableOnTriggered = true;
            a.disableDelay = 0f;
            a.tagsToTriggerBy = ["Player"];
        });
    }

    private static void Stay(triggerArea a, float amount, params string[] tags)
    {
        a.triggerType = triggerArea.TriggerType.onTriggerStay;
        a.triggerEffectType = triggerArea.TriggerEffectType.dealDamage;
        a.damageDetails = new triggerArea.DamageDetails { amount = amount, tickDelay = Tick };
        a.tagsToTriggerBy = [.. tags];
    }

    /// <summary>Every place of that name (several crystals and thorn bushes share one).</summary>
    private static IEnumerable<SceneObject> PlacesNamed(IslandScene scene, string name)
    {
        var list = new List<SceneObject>();
        foreach (var child in scene.Group("Landmarks").Transform.Children)
            if (child.SceneObject.Name == name) list.Add(child.SceneObject);
        return list;
    }
}
