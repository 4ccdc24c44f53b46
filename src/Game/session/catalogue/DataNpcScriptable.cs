namespace Game.session.catalogue;

/// <summary>The catalogue table of <see cref="Npc"/> rows, as authored.</summary>
public class DataNpcScriptable
{
    public List<Npc> dbnpcs = new();
}
