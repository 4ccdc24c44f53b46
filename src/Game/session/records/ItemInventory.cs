using Engine;
using Game.session.catalogue;
using Net.Entities.Data;

namespace Game.session.records;

/// <summary>One stack of the bag; its cooldown runs on the client, with group and length from the item's row.</summary>
public class ItemInventory
{
    public const int MaxRandomAmount = 99;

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

    /// <summary>A stack of the item with a random amount from 1 to 99.</summary>
    public ItemInventory(int itemid)
    {
        this.itemid = itemid;
        amount = RandomSource.Range(1, MaxRandomAmount + 1);
    }

    /// <summary>Reads a stack of the server, all keys before any change; the running cooldown is the client's and stays.</summary>
    public void FromSFSObject(ISFSObject obj)
    {
        (id, itemid, amount, userid, serialno, slotno) =
            (obj.GetInt("i"), obj.GetInt("it"), obj.GetInt("am"), obj.GetInt("ui"), obj.GetInt("sn"), obj.GetInt("SN"));
        if (itemid > 0 && Catalogue.current.GetItemById(itemid) is { } item)
        {
            cooldowntype = item.itemcooldowntype;
            maxcooldown = item.maxcooldown;
        }
    }

    /// <summary>An empty bag position: no item or no amount.</summary>
    public bool IsEmpty => itemid <= 0 || amount <= 0;
}
