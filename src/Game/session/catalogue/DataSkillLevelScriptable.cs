namespace Game.session.catalogue;

/// <summary>The catalogue table of <see cref="SkillLevel"/> rows, as authored.</summary>
public class DataSkillLevelScriptable
{
    public List<SkillLevel> dbskillslevel = new();
}
