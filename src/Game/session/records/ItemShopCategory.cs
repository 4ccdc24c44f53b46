/*
 * Numbers the shop tabs; ItemShop casts the server's "ic" integer straight to these values.
 */
namespace Game.session.records;

/// <summary>The shop's tabs.</summary>
public enum ItemShopCategory
{
    General = 0,
    Armor = 1,
    Skill = 2,
    Other = 3,
}
