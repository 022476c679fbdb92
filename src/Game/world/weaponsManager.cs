using System.Text;
using Shadeborn.Engine;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Interactions;

/// <summary>
/// The weapon list, which of its weapons are unlocked (saved as one '1' or '0' per weapon), the
/// weapon-selection panel with a box per unlocked weapon, and the weapon the player holds.
/// </summary>
public class weaponsManager : Component
{
    public const float PanelClockSpeed = 0.1f;
    public const float PanelPhysicsStep = 0.01f;
    public const float NormalPhysicsStep = 0.02f;
    public const string UnlockHeading = "Weapon Unlocked";
    public const string UnlockTextPrefix = "You Have Unlocked ";

    public List<WeaponScript> weapons = new();
    /// <summary>Character i is '1' when weapon i is unlocked; anything else is locked.</summary>
    public string weaponsUnlocked = "";
    public List<WeaponsBox> weaponsBoxes = new();
    public int currentWeaponIndex;
    public PlayerController? controller;
    public WeaponScript? currentWeapon;
    public SceneObject? weaponsSelectionPanel;
    /// <summary>Template of one selection box; carries a <see cref="WeaponsBox"/>.</summary>
    public SceneObject? weaponBoxPrefab;
    /// <summary>Parent of the boxes inside the panel.</summary>
    public SceneObject? panelArea;
    public Image? currentWeaponImage;
    public AudioClip? weaponEquipSound;
    public AudioClip? weaponUnlockSound;

    private bool PlayerDead => controller != null && controller.dead;

    protected override void OnStart()
    {
        checkWeaponsUnlock();
        selectWeapon(0);
    }

    /// <summary>Reads the saved string, pads it with locked weapons up to the list, saves it and builds the boxes.</summary>
    public void checkWeaponsUnlock()
    {
        var s = SaveStore.GetString(SavedKeys.UnlockedWeapons, "");
        if (s.Length == 0) s = "1";
        if (s.Length < weapons.Count) s = s.PadRight(weapons.Count, '0');
        weaponsUnlocked = s;
        SaveStore.SetString(SavedKeys.UnlockedWeapons, weaponsUnlocked);
        addWeaponBoxes();
    }

    public void addWeaponBoxes()
    {
        // Characters past the end of the list name no weapon.
        int n = Math.Min(weaponsUnlocked.Length, weapons.Count);
        for (int i = 0; i < n; i++)
            if (weaponsUnlocked[i] == '1') AddBox(i);
        if (currentWeaponImage.Exists()) currentWeaponImage!.sprite = currentWeapon?.weaponIcon;
    }

    /// <summary>A selection box's object is named this followed by its weapon's name ("WeaponBox Bow").</summary>
    public const string BoxNamePrefix = "WeaponBox ";

    public void selectWeapon(int index)
    {
        CheckIndex(index);
        if (PlayerDead) return;
        if (currentWeapon?.inHandModel.Exists() == true) currentWeapon.inHandModel!.SetActive(false);
        if (index != currentWeaponIndex) ServiceCalls.PlaySound(World, weaponEquipSound);
        currentWeaponIndex = index;
        var weapon = weapons[index];
        if (weapon.inHandModel.Exists()) weapon.inHandModel!.SetActive(true);
        currentWeapon = weapon;
        if (controller != null)
        {
            controller.setAnimator(weapon.AnimationsToUse);
            controller.updateStats();
        }
        if (currentWeaponImage.Exists()) currentWeaponImage!.sprite = weapon.weaponIcon;
        if (weaponsSelectionPanel.Exists() && weaponsSelectionPanel!.ActiveSelf) closeWeaponSelectionPanel();
    }

    /// <summary>Unlocks weapon <paramref name="index"/>: sound, pop-up, its box and the saved string. Does not equip it.</summary>
    public void weaponUnlocked(int index)
    {
        CheckIndex(index);
        for (int i = 0; i < weaponsBoxes.Count; i++)
            if (weaponsBoxes[i].weaponIndex == index) return;
        ServiceCalls.PlaySound(World, weaponUnlockSound);
        ServiceCalls.Notify(World, UnlockHeading, UnlockTextPrefix + weapons[index].Name, 3f);
        AddBox(index);

        var s = new StringBuilder(weaponsUnlocked);
        while (s.Length <= index) s.Append('0');
        s[index] = '1';
        weaponsUnlocked = s.ToString();
        SaveStore.SetString(SavedKeys.UnlockedWeapons, weaponsUnlocked);
    }

    public void openWeaponSelectionPanel()
    {
        if (PlayerDead) return;
        ServiceCalls.InPanelMix();
        if (weaponsSelectionPanel.Exists()) weaponsSelectionPanel!.SetActive(true);
        World.ClockSpeed = PanelClockSpeed;
        World.PhysicsStep = PanelPhysicsStep;
    }

    public void closeWeaponSelectionPanel()
    {
        if (PlayerDead) return;
        if (weaponsSelectionPanel.Exists()) weaponsSelectionPanel!.SetActive(false);
        ServiceCalls.GameplayMix();
        World.ClockSpeed = 1f;
        World.PhysicsStep = NormalPhysicsStep;
    }

    /// <summary>Whether weapon <paramref name="index"/> is unlocked in the current string.</summary>
    public bool IsUnlocked(int index) => index >= 0 && index < weaponsUnlocked.Length && weaponsUnlocked[index] == '1';

    private void AddBox(int index)
    {
        if (weaponBoxPrefab == null || !panelArea.Exists()) return;
        var copy = World.Copy(weaponBoxPrefab, panelArea!.Transform);
        // Named after its weapon, so an input script (or the bot) can choose a weapon by name.
        copy.Name = BoxNamePrefix + weapons[index].Name;
        var box = copy.GetComponent<WeaponsBox>()
            ?? throw new InvalidOperationException($"{Name}: the weapon box template '{weaponBoxPrefab.Name}' has no WeaponsBox.");
        weaponsBoxes.Add(box);
        box.setValues(weapons[index].weaponIcon, weapons[index].Name, index);
    }

    private void CheckIndex(int index)
    {
        if (index < 0 || index >= weapons.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{Name}: no weapon number {index}; the list has {weapons.Count}.");
    }
}
