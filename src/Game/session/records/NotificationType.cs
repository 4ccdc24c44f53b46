namespace Game.session.records;

/// <summary>What an invitation asks for.</summary>
public enum NotificationType
{
    Party = 0,
    JoinParty = 1,
    Guild = 2,
    Nation = 3,
    Survival = 4,
    Friend = 5,
    Duel = 6,
}
