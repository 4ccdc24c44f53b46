using Engine;
using Game.session.catalogue;
using Game.session.records;
using Game.ui.skills;
using Net.Entities.Data;

namespace Game.session;

// The bag's queries and item use, and the skill-bar entries the server stores with the request that saves one.
public partial class DatabaseManager
{
    public List<ItemInventory> dbitemsinventory = new();

    public ItemInventory? FindItemInventory(int inventoryid) => dbitemsinventory.Find(s => s.id == inventoryid);

    /// <summary>The first stack of the item, whatever its amount.</summary>
    public ItemInventory? FindItemInventoryItemId(int itemid) => dbitemsinventory.Find(s => s.itemid == itemid);

    public ItemInventory? FindItemInventorySerialNo(int serialno) => dbitemsinventory.Find(s => s.serialno == serialno);

    public int GetTotalAmountItemInventory(int itemid)
    {
        var total = 0;
        foreach (var stack in dbitemsinventory)
            if (stack.itemid == itemid) total += stack.amount;
        return total;
    }

    public void UseItemInventoryRequest(int inventoryid)
    {
        Log.Info("use inventoryid " + inventoryid);
        Send(NetMessage.useitem, Ints((NetMessage.id, inventoryid)));
    }

    /// <summary>The auto-potion's use of a stack, without a log line.</summary>
    public void UseItemInventoryRequest(ItemInventory stack) => Send(NetMessage.useitem, Ints((NetMessage.id, stack.id)));

    /// <summary>Starts the used stack's cooldown group: its kind, or for kind None the same item only.</summary>
    public void UpdateCooldownInventory(ItemInventory used)
    {
        foreach (var stack in dbitemsinventory)
            if (used.cooldowntype != ItemCooldownType.None ? stack.cooldowntype == used.cooldowntype : stack.itemid == used.itemid)
                stack.cooldown = used.maxcooldown;
        SkillController.instance?.UpdateCooldownItem(used);
    }

    public CharSkillSlot? FindCharSkillSlot(int slotno) => charskillslots.Find(s => s.slotno == slotno);

    public void UpdateCharSkillSlot(SkillSlot slot)
    {
        if (FindCharSkillSlot(slot.slotno) is not { } entry) return;
        entry.slotid = slot.id;
        entry.slottype = slot.slottype;
        entry.serialno = slot.serialno;
    }

    /// <summary>Saves one bar entry: the local copy first, connected or not, then "usk".</summary>
    public void UpdateCharSlotSkillRequest(SkillSlot slot)
    {
        UpdateCharSkillSlot(slot);
        Send(NetMessage.updatecharskillslot, Ints(("slotid", slot.id), ("slotno", slot.slotno), ("slottype", (int)slot.slottype),
            ("amount", slot.amount), ("serialno", slot.serialno)));
    }

    /// <summary>"uc": the saved bar, read into the entries by position; entries past the array become empty skill entries.</summary>
    void HandleCharSkillSlotData(ISFSObject data)
    {
        var array = data.GetSFSArray(NetMessage.usercharskillslot);
        Log.Info("total skil slot " + array.Size());
        for (var i = 0; i < charskillslots.Count; i++)
        {
            var entry = charskillslots[i];
            if (i < array.Size()) entry.FromSFSObject(array.GetSFSObject(i));
            else
            {
                entry.slotid = 0;
                entry.slottype = SlotType.skill;
            }
        }
    }

    /// <summary>The bar's 40 stored entries, numbered 1 to 40, and the five backed up while a mech page is shown.</summary>
    static List<CharSkillSlot> NewSlots(int count) => Enumerable.Range(1, count).Select(n => new CharSkillSlot { slotno = n }).ToList();
}
