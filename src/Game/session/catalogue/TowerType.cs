namespace Game.session.catalogue;

/// <summary>Kind of a nation tower.</summary>
public enum TowerType
{
    Normal = 0,
    Other = 1,
}
