using Engine;
using Game.session.catalogue;
using Game.session.records;
using Game.ui.inventory;
using Game.ui.skills;
using Net.Entities.Data;

namespace Game.session;

// The bag: its replies, queries and item use, the expander requests, and the skill-bar entries the server stores
// with the request that saves one.
public partial class DatabaseManager
{
    public const int BackpackExpander = 13011, SkillShard = 13012, SpiritSlotExpander = 13013;

    public List<ItemInventory> dbitemsinventory = new();

    /// <summary>"iv" (and the shop's replies): one changed stack, found by its id; a stack the bag does not hold changes nothing.</summary>
    void HandleUserInventoryData(ISFSObject data, bool refresh)
    {
        if (FindItemInventory(data.GetInt(NetMessage.id)) is not { } stack) return;
        stack.FromSFSObject(data);
        SkillController.instance?.UpdateAmountItem(stack);
        if (refresh) InventoryDisplay.instance?.SetupInventoryContent();
    }

    /// <summary>"IV": the whole bag, new stacks without cooldowns; the windows read it when next built.</summary>
    void HandleUserInventoryListData(ISFSObject data)
    {
        var array = data.GetSFSArray(NetMessage.useriteminventorylist);
        Log.Info("total inventory item " + array.Size());
        Refill(dbitemsinventory, array, e => new ItemInventory(e));
        if (data.ContainsKey("maxslot")) maxinventoryslot = data.GetInt("maxslot");
    }

    /// <summary>"mdil": picked-up stacks; the line says 1 whatever the amount.</summary>
    void HandleMonsterDropItemListData(ISFSObject data)
    {
        ForEach(data.GetSFSArray(NetMessage.useriteminventorylist), e =>
        {
            if (FindItemInventory(e.GetInt(NetMessage.id)) is not { } stack) return;
            stack.FromSFSObject(e);
            if (GetItemById(stack.itemid) is { } item) AddGreenSystemChat("1 " + item.itemname);
        });
        InventoryDisplay.instance?.SetupInventoryContent();
    }

    /// <summary>Changed stacks with an optional new size, then one refresh of the bag window.</summary>
    internal void HandleUserUpdateInventoryListData(ISFSObject data)
    {
        ForEach(data.GetSFSArray(NetMessage.useriteminventorylist), e => HandleUserInventoryData(e, false));
        if (data.ContainsKey("maxslot")) maxinventoryslot = data.GetInt("maxslot");
        InventoryDisplay.instance?.SetupInventoryContent();
    }

    /// <summary>"umi": the bag grew.</summary>
    void HandleUpdateMaxInventorySlot(ISFSObject data)
    {
        maxinventoryslot = data.GetInt("maxslot");
        if (InventoryDisplay.instance is not { } window) return;
        window.RefreshGold();
        window.SetupPageButton();
    }

    /// <summary>The own record came with its equipment: the equipment table and the window's cells and status follow it.</summary>
    void OwnEquipmentChanged()
    {
        UpdateUserCharEquiptoCharEquipSlot();
        if (InventoryDisplay.instance is not { } window) return;
        window.RefreshEquipContent();
        window.UpdateStatusInfo();
    }

    /// <summary>The first stack of the book that teaches the skill, whatever its amount.</summary>
    public ItemInventory? GetItemInventoryByBookSkillId(int skillid) =>
        dbitemsinventory.Find(s => s.itemid > 0 && GetItemById(s.itemid) is { } item && item.skillid == skillid);

    public bool IsInventoryHasEmpty() => GetTotalEmptyInventory() > 0;

    /// <summary>Empty positions among the first <see cref="maxinventoryslot"/>.</summary>
    public int GetTotalEmptyInventory()
    {
        var count = 0;
        for (var i = 0; i < maxinventoryslot && i < dbitemsinventory.Count; i++)
            if (dbitemsinventory[i].IsEmpty) count++;
        return count;
    }

    public void UpdateMaxInventoryRequest() => UseExpander(BackpackExpander, "Backpack Expander Not Found");

    public void UpdateMaxSkillPoinRequest() => UseExpander(SkillShard, "Skill Shard Not Found");

    public void UpdateMaxPetSlotRequest() => UseExpander(SpiritSlotExpander, "Spirit Slot Expander Not Found");

    void UseExpander(int itemid, string missing)
    {
        if (FindItemInventoryItemId(itemid) is { } stack) UseItemInventoryRequest(stack.id);
        else shell?.ShowInfo(missing);
    }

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
        InventoryDisplay.instance?.UpdateCooldown(used);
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
