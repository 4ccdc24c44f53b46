namespace Game.session.catalogue;

/// <summary>Where a skill's effect starts.</summary>
public enum SkillStart
{
    Self = 0,
    Target = 1,
}
