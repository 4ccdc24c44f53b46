using Net.Entities.Data;

namespace Game.session.records;

/// <summary>One offer of the shop, as the server lists it.</summary>
public class ItemShop
{
    public int id;
    public int itemid;
    public ItemSellType itemselltype;
    public ItemShopCategory itemshopcategory;
    public int gold;
    public int cc;
    public int fame;
    /// <summary>Items per purchase.</summary>
    public int quantity;

    public ItemShop(ISFSObject obj) => FromSFSObject(obj);

    /// <summary>Reads every key before changing anything.</summary>
    public void FromSFSObject(ISFSObject obj) =>
        (id, itemid, itemselltype, itemshopcategory, gold, cc, fame, quantity) = (obj.GetInt("i"), obj.GetInt("it"), (ItemSellType)obj.GetInt("is"),
            (ItemShopCategory)obj.GetInt("ic"), obj.GetInt("gc"), obj.GetInt("cc"), obj.GetInt("f"), obj.GetInt("am"));
}
