namespace Game.session.catalogue;

/// <summary>Area a skill hits.</summary>
public enum HitType
{
    Single = 0,
    Area = 1,
    FrontArea = 2,
}
