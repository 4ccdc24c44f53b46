/*
 * Sorts items into kinds; a row that sets none counts as Potion, the zero value.
 */
namespace Game.session.catalogue;

/// <summary>What an item is.</summary>
public enum ItemType
{
    Potion = 0,
    Equipment = 1,
    SkillBook = 2,
    Material = 3,
    Mecha = 4,
    Pet = 5,
    TeleportScroll = 6,
    Other = 7,
}
