namespace Game.session.catalogue;

/// <summary>The catalogue table of <see cref="PetSkill"/> rows, as authored.</summary>
public class DataPetSkillScriptable
{
    public List<PetSkill> petskills = new();
}
