using Shadeborn.Engine;
using Shadeborn.Engine.UI;

namespace Shadeborn.Game.Interactions;

/// <summary>The inventory bar: one slot per item name, in order of first pick-up.</summary>
public class CollectablesManager : Component
{
    public SceneObject slotsParent = null!;
    public SceneObject slotPrefab = null!;
    public List<InventorySlot> slots = new();
    public float collectionDistance = 1f;
    public float pullCollectableDistance = 10f;
    public float pullSpeed = 10f;
    /// <summary>Game seconds an item lies about before it vanishes.</summary>
    public float collectableLife = 10f;

    public void itemCollected(string _name, int _quantity, Sprite? _icon)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].occupantName != _name) continue;
            slots[i].updateSlot(_name, _quantity, _icon);
            return;
        }
        var slot = World.Copy(slotPrefab, slotsParent.Transform).GetComponent<InventorySlot>()
            ?? throw new InvalidOperationException($"The slot template '{slotPrefab.Name}' carries no InventorySlot.");
        slot.updateSlot(_name, _quantity, _icon);
        slots.Add(slot);
    }

    /// <summary>The count of an item since the scene was loaded (0 when never picked up).</summary>
    public int CountOf(string name)
    {
        foreach (var s in slots)
            if (s.occupied && s.occupantName == name) return s.quantity;
        return 0;
    }
}
