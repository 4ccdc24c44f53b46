namespace Game.session.catalogue;

/// <summary>What a spirit does.</summary>
public enum PetType
{
    Healing = 0,
    Attack = 1,
    Defense = 2,
}
