/*
 * Holds one authored item row as plain data; ItemInventory.FromSFSObject looks the row up by item
 * id and copies its cooldown group and length into the bag stack.
 */
namespace Game.session.catalogue;

/// <summary>Catalogue definition of an item. Icons, meshes and skinned meshes are named assets.</summary>
public class Item
{
    public int itemid;
    public string itemname = "";
    public string description = "";
    public ItemType itemtype;
    public ItemCooldownType itemcooldowntype;
    /// <summary>
    /// Zero is MainWeapon, not "none", so a potion row that leaves this unset also reads
    /// MainWeapon; check itemtype first.
    /// </summary>
    public ItemEquipType itemequiptype;
    public ItemWeaponType itemweapontype;
    public int chartype;
    public int hpheal;
    public int mpheal;
    public float hphealpercent;
    public float mphealpercent;
    /// <summary>
    /// A whole number here, widened to float when a bag stack takes it over.
    /// </summary>
    public int maxcooldown;
    public int price;
    public int sellprice;
    public int sellfame;
    public int cc;
    public bool itemmall;
    public int regenhpadd;
    public int regenmpadd;
    public int maxhpadd;
    public int maxmpadd;
    public int patkadd;
    public int pdefadd;
    public int matkadd;
    public int mdefadd;
    public float movespeedadd;
    public float atkspeedadd;
    public float criticaladd;
    public float blockadd;
    public int skillid;
    public int mechid;
    public int petid;
    public int spawnid;
    public int buffid;
    public int buffid2;
    public int buffid3;
    /// <summary>
    /// Starts true, so a row has to say false to be disabled.
    /// </summary>
    public bool enable = true;
    public string icon = "";
    public string mesh = "";
    public string skinmesh = "";
    public int skinmeshno;
}
