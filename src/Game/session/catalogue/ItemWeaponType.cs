namespace Game.session.catalogue;

/// <summary>How a weapon is held.</summary>
public enum ItemWeaponType
{
    TwoHand = 0,
    Dual = 1,
    Shield = 2,
}
