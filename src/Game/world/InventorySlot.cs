/*
 * Keeps one item's running total and passes each change on: updateSlot claims the slot or adds to
 * it, then refreshes the text, saves the total, notifies the player and has the campfire goal
 * recheck.
 */
using System.Globalization;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Services;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Game.Interactions;

/// <summary>One slot of the inventory bar: an item's icon and its count since the scene was loaded.</summary>
public class InventorySlot : Component
{
    public UiImage? iconImage;
    public Text? quantityText;
    public bool occupied;
    public string occupantName = "";
    public int quantity;

    public void updateSlot(string _occupantName, int _quantity, Sprite? _iconSprite)
    {
        // Once claimed, a slot ignores other names, so its total never mixes items.
        if (occupied && occupantName != _occupantName) return;
        if (occupied) quantity += _quantity;
        else
        {
            occupied = true;
            if (iconImage != null) iconImage.sprite = _iconSprite;
            occupantName = _occupantName;
            quantity = _quantity;
        }
        string count = quantity.ToString(CultureInfo.InvariantCulture);
        if (quantityText != null) quantityText.text = count;
        // Overwrites the stored count with the slot's total: picking up 3, then 2, stores 5. This
        // must precede check(), which reads the wood and stone counts from the store.
        SaveStore.SetInt(SavedKeys.Collected(_occupantName), quantity);
        var notice = new notificationScript.NotificationData(_iconSprite, _occupantName + " Collected",
            "You have collected " + count + " " + _occupantName, 1f, 3f);
        Content.Hud.ServiceCalls.Notify(World, notice);
        World.FindComponent<Level7Controller>()?.check();
    }
}
