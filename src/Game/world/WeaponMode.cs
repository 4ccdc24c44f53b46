/*
 * Lists the stances from which PlayerControl picks those that stop movement during attacks.
 */
namespace Game.world;

/// <summary>The weapon stance of a body model.</summary>
public enum WeaponMode
{
    BareHand,
    TwoHandSword,
    TwoHandAxe,
    TwoHandBlunt,
    TwoHandBow,
    TwoHandGun,
    TwoHandStaff,
    TwoHandSpear,
    OneSwordShield,
    OneAxeShield,
    OneBluntShield,
    OneGunShield,
    OneWandShield,
    OneSpearShield,
    OneBluntGun,
    DualSword,
    DualAxe,
    DualBlunt,
    /// <summary>
    /// Must stay last: its value, 18, counts the stances above.
    /// </summary>
    Total,
}
