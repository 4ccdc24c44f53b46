namespace Game.session.catalogue;

/// <summary>Catalogue definition of a spirit command.</summary>
public class PetSkill
{
    public int id;
    public string name = "";
    public string icon = "";
}
