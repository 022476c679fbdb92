using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Game.Content.Weapons;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Player;

namespace Shadeborn.Game.Content.Hud;

/// <summary>The player's health, mana, stats and weapons, as one call of the island builder.</summary>
public sealed class FightingParts
{
    public required HealthManager Health;
    public required ManaManager Mana;
    public required PlayerStats Stats;
    public required weaponsManager Weapons;
    public required FightingHud Hud;
}

public static class FightingSetup
{
    /// <summary>Blood orbs made with their template, ready for the first kills.</summary>
    public const int OrbsMadeAhead = 4;

    /// <summary>
    /// Adds the fighting components to <paramref name="player"/> (tagged "Player" by the caller) with
    /// the HUD under <paramref name="canvas"/>. Weapons come from weapons.json; their models go under
    /// <paramref name="weaponSocket"/>, the arrow is launched from <paramref name="projectileSocket"/>;
    /// <paramref name="animations"/> names each weapon's animation set. The caller then sets the
    /// controller's health, mana, stats and weapon-manager references (before the scene build ends).
    /// </summary>
    public static FightingParts AddTo(SceneObject player, SceneObject canvas, PlayerController controller,
        AnimationStateMachine? playerAnim, Transform weaponSocket, SceneObject? projectileSocket,
        Func<string, AnimationSet?>? animations = null, Transform? bowSocket = null, string? weaponListPath = null)
    {
        var world = player.World;
        var hud = FightingHud.Create(canvas);
        var health = player.AddComponent<HealthManager>(h => { h.shouldRegenHealth = true; hud.ApplyTo(h); });
        var mana = player.AddComponent<ManaManager>(m => { m.shouldRegenMana = true; hud.ApplyTo(m); });
        var levelUp = LevelUpEffect.CreateTemplate(world);
        var orb = LevelUpEffect.CreateBloodOrbTemplate(world);
        // A kill sends an orb; several kills close together send several, made now rather than in the fight.
        CopyPool.Of(world).Prewarm(orb, OrbsMadeAhead);
        var glow = LevelUpEffect.CreateBloodGlow(world, player);
        var stats = player.AddComponent<PlayerStats>(s =>
        {
            s.controller = controller;
            s.experienceKey = GameBootstrap.Options.TestKeys;
            s.playerAnim = playerAnim;
            s.levelUpEffect = levelUp;
            s.playerT = player;
            s.effectPrefab = orb;
            s.effectOnPlayer = glow;
            s.levelUpSound = FightingSounds.LevelUp;
            s.increaseStatSound = FightingSounds.StatRaised;
            hud.ApplyTo(s);
        });
        var list = WeaponSet.Build(world, WeaponCatalog.Load(weaponListPath), weaponSocket, projectileSocket, animations, bowSocket);
        var weapons = player.AddComponent<weaponsManager>(w =>
        {
            w.weapons = list;
            w.controller = controller;
            w.weaponEquipSound = FightingSounds.WeaponEquip;
            w.weaponUnlockSound = FightingSounds.WeaponUnlock;
            hud.ApplyTo(w);
        });
        hud.Wire(stats, weapons);
        return new FightingParts { Health = health, Mana = mana, Stats = stats, Weapons = weapons, Hud = hud };
    }
}
