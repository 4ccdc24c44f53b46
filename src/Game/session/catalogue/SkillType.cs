namespace Game.session.catalogue;

/// <summary>Kind of a skill.</summary>
public enum SkillType
{
    Physical = 0,
    Magical = 1,
    Buff = 2,
    Heal = 3,
}
