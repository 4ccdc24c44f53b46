/*
 * Numbers slots separately from ItemEquipType, so never cast between them: Head is 2 here but 1
 * there.
 */
namespace Game.session.catalogue;

/// <summary>The fifteen equipment slots of a character.</summary>
public enum ItemEquipmentSlot
{
    MainWeapon = 0,
    SubWeapon = 1,
    Head = 2,
    Body = 3,
    Belt = 4,
    Lower = 5,
    Boot = 6,
    Glove = 7,
    Neklace = 8,
    LockSlot1 = 9,
    LockSlot2 = 10,
    Ring1 = 11,
    Ring2 = 12,
    Bracelet1 = 13,
    Bracelet2 = 14,
}
