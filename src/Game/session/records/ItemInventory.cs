using Game.session.catalogue;

namespace Game.session.records;

/// <summary>One stack of the bag; its cooldown runs on the client, with group and length from the item's row.</summary>
public class ItemInventory
{
    public int id;
    public int itemid;
    public int amount;
    public int slotno;
    public int serialno;
    public int userid;
    public ItemCooldownType cooldowntype = ItemCooldownType.None;
    public float cooldown;
    public float maxcooldown;
}
