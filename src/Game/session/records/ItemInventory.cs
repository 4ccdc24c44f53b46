using Game.session.catalogue;
using Net.Entities.Data;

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

    public ItemInventory()
    {
    }

    public ItemInventory(ISFSObject obj) => FromSFSObject(obj);

    /// <summary>Reads the server's stack; the running cooldown is never sent and stays.</summary>
    public void FromSFSObject(ISFSObject obj)
    {
        id = obj.GetInt("i");
        itemid = obj.GetInt("it");
        amount = obj.GetInt("am");
        userid = obj.GetInt("ui");
        serialno = obj.GetInt("sn");
        slotno = obj.GetInt("SN");
        if (itemid > 0 && Catalogue.current.GetItemById(itemid) is { } item)
        {
            cooldowntype = item.itemcooldowntype;
            maxcooldown = item.maxcooldown;
        }
    }
}
