namespace Game.session.catalogue;

/// <summary>Kind of a monster.</summary>
public enum MonsterType
{
    Normal = 0,
    Tower = 1,
    Elite = 2,
    Boss = 3,
}
