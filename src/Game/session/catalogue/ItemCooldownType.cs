namespace Game.session.catalogue;

/// <summary>Items of one group share a cooldown; None shares it only with the same item.</summary>
public enum ItemCooldownType
{
    None = 0,
    HpPotion = 1,
    HpFood = 2,
    HpDrink = 3,
    MpPotion = 4,
    MpFood = 5,
    MpDrink = 6,
    AtkPotion = 7,
    AtkFood = 8,
    DefPotion = 9,
    DefFood = 10,
    DebufPot = 11,
    DebufFood = 12,
}
