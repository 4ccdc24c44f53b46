namespace Game.session.records;

/// <summary>What a skill-bar entry holds.</summary>
public enum SlotType
{
    skill = 0,
    emoaction = 1,
    item = 2,
    pet = 3,
    other = 4,
}
