using Game.session.catalogue;
namespace Game.session.records;

/// <summary>One slot of the local player's equipment table; the slot it stands for never changes.</summary>
public class CharacterEquipmentData(ItemEquipmentSlot slot)
{
    public int id;
    public int itemid;
    public readonly ItemEquipmentSlot itemequipmentslot = slot;

    public void Empty()
    {
        id = 0;
        itemid = 0;
    }
}
