namespace Game.session.records;

/// <summary>A player's job; a catalogue row of Total belongs to every job.</summary>
public enum JobType
{
    Guardian = 0,
    Healer = 1,
    Shooter = 2,
    Sorcerer = 3,
    Warrior = 4,
    Total = 5,
}
