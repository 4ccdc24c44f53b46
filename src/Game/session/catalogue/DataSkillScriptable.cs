namespace Game.session.catalogue;

/// <summary>The catalogue table of <see cref="Skill"/> rows, as authored.</summary>
public class DataSkillScriptable
{
    public List<Skill> dbskills = new();
}
