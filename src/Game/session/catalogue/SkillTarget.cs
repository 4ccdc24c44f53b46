namespace Game.session.catalogue;

/// <summary>Whom a skill is cast on.</summary>
public enum SkillTarget
{
    Self = 0,
    Ally = 1,
    Party = 2,
    Enemy = 3,
    FreeEnemyTarget = 4,
    FrontEnemyTarget = 5,
}
