using Net.Entities.Data;

namespace Game.session.records;

/// <summary>One material a recipe needs, for one crafted item.</summary>
public class ItemCraftReq
{
    public int itemid;
    public int itemquantity;

    public ItemCraftReq()
    {
    }

    public ItemCraftReq(ISFSObject obj) => (itemid, itemquantity) = (obj.GetInt("it"), obj.GetInt("am"));
}
