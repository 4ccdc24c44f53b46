namespace Game.session.catalogue;

/// <summary>Kind of an NPC.</summary>
public enum NpcType
{
    Normal = 0,
    Shop = 1,
    PartyTeleporter = 2,
    Other = 3,
}
