namespace Game.session.catalogue;

/// <summary>The catalogue table of <see cref="Pet"/> rows, as authored.</summary>
public class DataPetScriptable
{
    public List<Pet> dbpets = new();
}
