using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Interactions;

/// <summary>One selection box of the weapon panel; its button equips the weapon it shows.</summary>
public class WeaponsBox : Component
{
    public Text? weaponName;
    public Image? weaponIcon;
    public int weaponIndex;
    public weaponsManager? manager;

    protected override void OnCreate()
    {
        // Wired here rather than on the template so that each copy's button calls its own box.
        GetComponent<Button>()?.onClick.AddListener(selectWeapon);
    }

    public void setValues(Sprite? icon, string name, int index)
    {
        if (weaponIcon.Exists()) weaponIcon!.sprite = icon;
        if (weaponName.Exists()) weaponName!.text = name;
        weaponIndex = index;
        manager = World.FindComponent<weaponsManager>();
    }

    public void selectWeapon() => manager?.selectWeapon(weaponIndex);
}
