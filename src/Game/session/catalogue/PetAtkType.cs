namespace Game.session.catalogue;

/// <summary>How a spirit attacks.</summary>
public enum PetAtkType
{
    Physical = 0,
    Magical = 1,
}
