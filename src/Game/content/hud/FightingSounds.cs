/*
 * Gives each reader of a property the same clip instance for the life of the process;
 * FightingSetup reads all four while it configures the stats and weapon components, so synthesis
 * falls in the scene build, not in a fight.
 */
using Shadeborn.Engine.Audio;

namespace Shadeborn.Game.Content.Hud;

/// <summary>The levelling and weapon clips, synthesised once on first use.</summary>
public static class FightingSounds
{
    private static readonly Lazy<AudioClip> levelUp = new(() => ClipSynth.LevelUpChime(7));
    private static readonly Lazy<AudioClip> statRaised = new(() => ClipSynth.Click(11));
    private static readonly Lazy<AudioClip> weaponEquip = new(() => ClipSynth.Swing(5));
    private static readonly Lazy<AudioClip> weaponUnlock = new(() => ClipSynth.LevelUpChime(23));

    public static AudioClip LevelUp => levelUp.Value;
    public static AudioClip StatRaised => statRaised.Value;
    public static AudioClip WeaponEquip => weaponEquip.Value;
    public static AudioClip WeaponUnlock => weaponUnlock.Value;
}
