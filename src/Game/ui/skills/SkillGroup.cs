namespace Game.ui.skills;

/// <summary>One page of the skill bar: its number and its five slots (left, up, centre, right, down).</summary>
public class SkillGroup
{
    public int key;
    public List<SkillSlot> SkillList = new();
}
