/*
 * Loads items.json and mechas.json once, at construction, into dictionaries by id, which the bag,
 * potion and mech code then reads.
 */
using static LocalServer.Combat.CombatCatalogue;

namespace LocalServer.Items;

/// <summary>The item and mech tables the bag is decided by, read from the content's JSON.</summary>
public sealed class ItemCatalogue
{
    public IReadOnlyDictionary<int, ItemRow> Items { get; }
    /// <summary>Each mech's maximum HP and MP.</summary>
    public IReadOnlyDictionary<int, (int hp, int mp)> Mechs { get; }

    public ItemCatalogue(string folder)
    {
        // The arguments are positional and many neighbours are ints, so a swapped pair would still
        // compile. A repeated itemid makes ToDictionary throw.
        Items = Rows(Path.Combine(folder, "items.json"), "dbitems", r => new ItemRow(
            Int(r, "itemid"), Text(r, "itemtype", "Potion"), Text(r, "itemcooldowntype", "None"), Int(r, "maxcooldown"), Int(r, "hpheal"),
            Int(r, "mpheal"), Float(r, "hphealpercent"), Float(r, "mphealpercent"), Int(r, "mechid"), Int(r, "chartype"),
            Text(r, "itemequiptype", "MainWeapon"), Text(r, "itemweapontype", ""), Int(r, "maxhpadd"), Int(r, "maxmpadd"), Int(r, "buffid"),
            Int(r, "spawnid"), Int(r, "skillid"))).ToDictionary(r => r.ItemId);
        // The id becomes the key only; riding a mech copies the pair into the player's current HP
        // and MP.
        Mechs = Rows(Path.Combine(folder, "mechas.json"), "dbmechs", r => (id: Int(r, "mechid"), hp: Int(r, "maxhp"), mp: Int(r, "maxmp")))
            .ToDictionary(m => m.id, m => (m.hp, m.mp));
    }

    /// <summary>
    /// Null for an unknown id, which callers take as unusable.
    /// </summary>
    public ItemRow? Item(int itemid) => Items.GetValueOrDefault(itemid);
}
