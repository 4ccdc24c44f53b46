namespace Game.devtools.ui;

/// <summary>A named page of 5 skill entries.</summary>
public class GroupSkill
{
    public const int Size = 5;

    public string key = "";
    public List<SlotSkill> SkillList = Enumerable.Range(0, Size).Select(_ => new SlotSkill()).ToList();
}
