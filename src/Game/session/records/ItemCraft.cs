using Net.Entities.Data;

namespace Game.session.records;

/// <summary>One crafting recipe: the item made, its tab, its gold for one and the materials it needs.</summary>
public class ItemCraft
{
    public int id;
    public int itemid;
    public ItemCraftCategory itemcraftcategory;
    public int gold;
    public List<ItemCraftReq> itemreq = new();

    /// <summary>The empty recipe: nothing made, nothing needed.</summary>
    public ItemCraft()
    {
    }

    public ItemCraft(ISFSObject obj)
    {
        var reqs = obj.GetSFSArray("cid");
        var list = new List<ItemCraftReq>(reqs.Size());
        for (var i = 0; i < reqs.Size(); i++) list.Add(new ItemCraftReq(reqs.GetSFSObject(i)));
        (id, itemid, itemcraftcategory, gold, itemreq) = (obj.GetInt("ci"), obj.GetInt("it"), (ItemCraftCategory)obj.GetInt("cc"), obj.GetInt("gc"), list);
    }
}
