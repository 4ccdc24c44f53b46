namespace Game.session.catalogue;

/// <summary>Where an equipment item is worn.</summary>
public enum ItemEquipType
{
    MainWeapon = 0,
    Head = 1,
    Body = 2,
    Belt = 3,
    Lower = 4,
    Boot = 5,
    Glove = 6,
    Neklace = 7,
    LockSlot = 8,
    Ring = 9,
    Bracelet = 10,
}
